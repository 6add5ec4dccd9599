namespace Halvane.Engine;

/// <summary>
/// The preferences store: integers, floats and strings by key. Values are held in memory, so reads
/// never touch the backing store; writes go through to it at once.
/// Each key keeps the type of its last write: reading it as another type returns the default
/// (a key written with <see cref="SetInt"/> and read with <see cref="GetString"/> gives the
/// default string), and writing it as another type replaces both type and value.
/// Keys are never deleted. Use from one thread (the main thread).
/// </summary>
public abstract class Prefs
{
    // With room for every key a game stores (a few dozen): a key first written in play (the rating asked once, a revenue
    // mark) then grows no table on the frames' thread.
    private readonly Dictionary<string, PrefValue> values = new(64, StringComparer.Ordinal);
    private readonly Dictionary<string, PrefText> texts = new(StringComparer.Ordinal);

    private protected Prefs()
    {
    }

    /// <summary>True when the key has a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>The integer stored under the key, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.IntValue : defaultValue;
    }

    /// <summary>The float stored under the key, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.FloatValue : defaultValue;
    }

    /// <summary>The string stored under the key, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.StringValue! : defaultValue;
    }

    /// <summary>Stores an integer under the key; durable once this returns.</summary>
    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    /// <summary>Stores a float under the key (exactly: both zeros, infinities and NaN included); durable once this returns.</summary>
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    /// <summary>Stores a string under the key; durable once this returns.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        PrefText text = TextOf(key);
        text.Set(value);
        Set(key, PrefValue.Of(text));
    }

    /// <summary>Stores the text of <paramref name="value"/> under the key, as <see cref="SetString(string, string)"/> does;
    /// the text goes into a buffer the key keeps for its later writes, so once it has grown a write allocates nothing in
    /// memory (the backing store may still copy the text on its way to disk). Durable once this returns.</summary>
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        PrefText text = TextOf(key);
        text.Set(value);
        Set(key, PrefValue.Of(text));
    }

    /// <summary>Writes one value to the backing store; called after the in-memory copy is updated.</summary>
    private protected abstract void Persist(string key, in PrefValue value);

    /// <summary>Fills the in-memory copy from the backing store without writing back.</summary>
    private protected void Restore(string key, in PrefValue value)
    {
        if (value.Kind == PrefKind.String)
        {
            PrefText text = TextOf(key);
            text.Set(value.StringValue!);
            values[key] = PrefValue.Of(text);
            return;
        }
        values[key] = value;
    }

    private PrefText TextOf(string key)
    {
        if (!texts.TryGetValue(key, out var text))
        {
            text = new PrefText();
            texts.Add(key, text);
        }
        return text;
    }

    private void Set(string key, in PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        Persist(key, value);
    }
}
