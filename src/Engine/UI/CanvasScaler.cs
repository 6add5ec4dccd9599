namespace Halvane.Engine;

/// <summary>
/// Decides how many screen pixels one canvas unit covers, so a layout authored at the reference
/// resolution fits any viewport. Sits next to a root <see cref="Canvas"/>, which applies it.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [Serialized] float referenceWidth = 1080f;
    [Serialized] float referenceHeight = 1920f;
    [Serialized] float matchWidthOrHeight;
    [Serialized] float referencePixelsPerUnit = 100f;

    /// <summary>Width of the layout as authored, in canvas units.</summary>
    public float ReferenceWidth { get => referenceWidth; set => referenceWidth = value; }

    /// <summary>Height of the layout as authored, in canvas units.</summary>
    public float ReferenceHeight { get => referenceHeight; set => referenceHeight = value; }

    /// <summary>0 fits the reference width to the screen, 1 the height; between blends in log space.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }

    /// <summary>Sprite pixels that make one canvas unit at a sprite's own pixels-per-unit (native size).</summary>
    public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set => referencePixelsPerUnit = value; }

    /// <summary>Screen pixels per canvas unit for a viewport of the given size; 1 when either is unusable.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0f || screenHeight <= 0f || referenceWidth <= 0f || referenceHeight <= 0f)
        {
            return 1f;
        }

        // Blending the two ratios in log space keeps a 2x-wide and a 2x-tall screen symmetric.
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float logWidth = MathF.Log2(screenWidth / referenceWidth);
        float logHeight = MathF.Log2(screenHeight / referenceHeight);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }

    protected override void OnEnable() => GetComponent<Canvas>()?.Refresh();
}
