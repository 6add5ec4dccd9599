namespace Halvane.Engine;

/// <summary>Preferences kept in memory only, for tests and headless runs; same rules as <see cref="SqlitePrefs"/>.</summary>
public sealed class MemoryPrefs : Prefs
{
    private protected override void Persist(string key, in PrefValue value)
    {
    }
}
