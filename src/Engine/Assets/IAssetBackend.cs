namespace Halvane.Engine;

/// <summary>Turns image and sound files into backend handles.</summary>
public interface IAssetBackend
{
    /// <summary>Loads an image file (.svg, .png); null when missing or unreadable.</summary>
    Sprite? LoadSprite(string file);

    /// <summary>Loads a sound file (.wav, .ogg); null when missing or unreadable.</summary>
    AudioClip? LoadAudio(string file);

    /// <summary>Frees a handle previously returned in a sprite or clip.</summary>
    void Release(object handle);

    /// <summary>True when sprites and clips may be loaded on another thread than the frames' (one load at a time; the
    /// store sees to that), so a template can be built ahead on the thread pool; false by default.</summary>
    bool LoadsOffMainThread => false;

    /// <summary>Told when a tree of objects has been read from content (a scene's root, a template), before any of it
    /// is drawn, so a backend can get its pictures ready meanwhile; nothing by default.</summary>
    void Prepare(SceneObject root)
    {
    }
}
