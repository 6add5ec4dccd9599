namespace Halvane.Engine;

/// <summary>A sound loaded from content: its length and the backend's handle.</summary>
public sealed class AudioClip
{
    /// <summary>Makes a clip; <paramref name="handle"/> is whatever the asset backend keeps for it.</summary>
    public AudioClip(string path, float length, object? handle = null)
    {
        Path = path;
        Length = length;
        Handle = handle;
    }

    /// <summary>The file it came from.</summary>
    public string Path { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }
    /// <summary>The backend's object; null once released.</summary>
    public object? Handle { get; internal set; }
}
