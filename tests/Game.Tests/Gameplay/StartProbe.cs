using Halvane.Engine;

namespace Halvane.Caddow.Tests.Gameplay;

/// <summary>Put first in a level's start list: records the level's current stage id as the list begins.</summary>
public sealed class StartProbe : Behaviour
{
    public LevelController? level;
    [NonSerialized]
    public List<int> seen = new();

    public void Record() => seen.Add(level?.currentStageId ?? int.MinValue);
}
