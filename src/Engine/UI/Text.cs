namespace Halvane.Engine;

/// <summary>A caption drawn in its rect with the display font; the backend lays it out.</summary>
public sealed class Text : Graphic
{
    [Serialized] string content = "";
    [Serialized] float fontSize = 40f;
    [Serialized] TextAnchor alignment = TextAnchor.MiddleCenter;
    [Serialized] bool wrap = true;
    [Serialized] bool richText;
    [Serialized] float lineSpacing = 1f;

    /// <summary>The words shown; never null.</summary>
    public string Content { get => content ?? ""; set => content = value ?? ""; }

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get => fontSize; set => fontSize = value; }

    /// <summary>Where the block of lines sits inside the rect.</summary>
    public TextAnchor Alignment { get => alignment; set => alignment = value; }

    /// <summary>True breaks lines at the rect's width; false lets them overflow.</summary>
    public bool Wrap { get => wrap; set => wrap = value; }

    /// <summary>True lets the renderer read simple markup (colour, bold) in the content.</summary>
    public bool RichText { get => richText; set => richText = value; }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }
}
