namespace Halvane.Desktop.Tests;

/// <summary>One shown UI object of the game's rect dump: where it is on screen (pixels, origin bottom-left, y up) and how it looks.</summary>
public sealed record GameScreenObject(string Path, int Index, float X, float Y, float Width, float Height, float Scale, float Alpha, bool? Interactable, string? ClipType, string? Text)
{
    /// <summary>The middle of its rect, in screen pixels (y up).</summary>
    public (float X, float Y) Centre => (X + (Width / 2), Y + (Height / 2));

    /// <summary>Shown, grown in and faded in: what a player can press with confidence.</summary>
    public bool Ready => Scale >= 0.99f && Alpha >= 0.99f && Interactable != false;

    /// <summary>The object's name (last part of its path).</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
}
