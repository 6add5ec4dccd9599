namespace Halvane.Caddow;

/// <summary>Build flavour: shipped, or the level-authoring build.</summary>
public enum RunningMode
{
    Production = 0,
    StageBuilding = 1,
}
