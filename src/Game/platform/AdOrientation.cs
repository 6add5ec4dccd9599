namespace Halvane.Caddow;

/// <summary>The screen orientation an app-open advertisement is loaded for.</summary>
public enum AdOrientation
{
    Portrait = 0,
    Landscape = 1,
}
