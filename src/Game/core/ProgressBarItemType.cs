namespace Halvane.Caddow;

/// <summary>The mark a stage gets on the main menu's progress bar.</summary>
public enum ProgressBarItemType
{
    Normal = 0,
    Pass = 1,
    Fail = 2,
}
