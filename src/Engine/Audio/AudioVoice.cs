namespace Halvane.Engine;

/// <summary>One sound an <see cref="AudioSource"/> has started: its backend voice and when it began on the source's clock.</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    public int Id;
    public double StartedAt;
    public float Scale;
    public bool Loop;
    public bool Playing;
}
