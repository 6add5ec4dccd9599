using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>Booleans in the preferences store, written as the integers 1 and 0.</summary>
public static class PrefsUtil
{
    /// <summary>Writes 1 or 0 under <paramref name="name"/>; false when the store refused the write.</summary>
    public static bool SetBool(string name, bool value)
    {
        try
        {
            App.Prefs.SetInt(name, value ? 1 : 0);
            return true;
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
    }
}
