using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>The raylib key behind each engine key.</summary>
internal static class KeyMap
{
    private static readonly KeyboardKey[] Keys = Build();

    /// <summary>Every engine key in enum order (None excluded), for polling.</summary>
    public static ReadOnlySpan<KeyboardKey> All => Keys;

    /// <summary>The raylib key for an engine key (Null for None or unknown).</summary>
    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)Keys.Length ? Keys[(int)key] : KeyboardKey.Null;

    /// <summary>The engine key for a raylib key (None when the engine has no such key).</summary>
    public static Key FromRaylib(KeyboardKey key)
    {
        if (key == KeyboardKey.Null)
            return Key.None;
        for (int i = 1; i < Keys.Length; i++)
        {
            if (Keys[i] == key)
                return (Key)i;
        }
        return Key.None;
    }

    private static KeyboardKey[] Build()
    {
        Key[] values = Enum.GetValues<Key>();
        var keys = new KeyboardKey[values.Length];
        foreach (Key k in values)
        {
            string name = k.ToString();
            // Names shared by both enums map directly; the rest are listed.
            keys[(int)k] = k switch
            {
                Key.None => KeyboardKey.Null,
                Key.Escape => KeyboardKey.Escape,
                Key.Enter => KeyboardKey.Enter,
                Key.Space => KeyboardKey.Space,
                Key.Backspace => KeyboardKey.Backspace,
                Key.Tab => KeyboardKey.Tab,
                _ => Enum.TryParse(name, out KeyboardKey rk) ? rk : KeyboardKey.Null,
            };
        }
        return keys;
    }
}
