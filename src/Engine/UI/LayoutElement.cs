namespace Halvane.Engine;

/// <summary>Overrides how a layout measures this child, or leaves it out of the layout.</summary>
public sealed class LayoutElement : Behaviour
{
    [Serialized] bool ignoreLayout;
    [Serialized] float preferredWidth = -1f;
    [Serialized] float preferredHeight = -1f;

    /// <summary>True makes layouts skip this child and leave its rect alone.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set => ignoreLayout = value; }

    /// <summary>Width a layout gives this child; negative keeps its current width.</summary>
    public float PreferredWidth { get => preferredWidth; set => preferredWidth = value; }

    /// <summary>Height a layout gives this child; negative keeps its current height.</summary>
    public float PreferredHeight { get => preferredHeight; set => preferredHeight = value; }
}
