namespace Halvane.Engine.Tests.Core;

/// <summary>A nested plain serializable class: copied member by member.</summary>
[Serializable]
public sealed class CloneData
{
    public int Score;
    public List<int> History = new();
    public SceneObject? Pointer;
}
