namespace Halvane.Caddow;

/// <summary>One entry of the level catalogue.</summary>
public class Level
{
    public int id = -1;
    public bool passed;
    public bool inProgress;
    public bool unlocked;

    public void Win() => passed = true;

    public void Unlock() => unlocked = true;
}
