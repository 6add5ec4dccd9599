namespace Halvane.Caddow;

/// <summary>The player's counters, stored as JSON under "Data".</summary>
public class UserData
{
    public int failCount;
    public int appOpenCount;
}
