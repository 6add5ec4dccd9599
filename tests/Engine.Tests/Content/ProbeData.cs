namespace Halvane.Engine.Tests.Content;

/// <summary>A data asset read from a YAML file.</summary>
public sealed class ProbeData
{
    public int coins;
    public float speed;
    public List<string> names = [];
    public Color tint;
    public Sprite? icon;
    [Serialized] private int secret = -1;

    public int Secret => secret;
}
