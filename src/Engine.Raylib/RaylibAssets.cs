using Microsoft.Extensions.Logging;

namespace Halvane.Engine.Raylib;

/// <summary>The desktop asset backend: SVG/PNG sprites (textures made lazily at draw size), WAV/OGG clips on the audio device.</summary>
public sealed class RaylibAssets : IAssetBackend, IDisposable
{
    private readonly ILogger logger;
    private readonly RaylibAudio? audio;
    private readonly List<IDisposable> live = new();

    /// <summary>Loads against the given audio device (null: clips only carry their length).</summary>
    public RaylibAssets(ILogger logger, RaylibAudio? audio)
    {
        this.logger = logger;
        this.audio = audio;
    }

    /// <summary>Where SVG rasters made in earlier runs are kept (none: each run makes its own).</summary>
    public RasterCache? Rasters { get; init; }

    /// <inheritdoc />
    public Sprite? LoadSprite(string file)
    {
        // Missing and broken images still give a sprite: it draws the checker, so the fault is visible on screen.
        SpriteImage image = SpriteImage.Open(file, logger, Rasters);
        lock (live)
            live.Add(image);
        return new Sprite(file, image.Width, image.Height, image);
    }

    /// <inheritdoc />
    public AudioClip? LoadAudio(string file)
    {
        if (!File.Exists(file))
        {
            logger.LogWarning("Sound {File} is missing", file);
            return null;
        }
        Raylib_cs.Wave wave = Raylib_cs.Raylib.LoadWave(file);
        if (wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0)
        {
            logger.LogWarning("Sound {File} could not be decoded", file);
            Raylib_cs.Raylib.UnloadWave(wave);
            return null;
        }
        float length = (float)(wave.SampleCount / wave.Channels) / wave.SampleRate;
        Raylib_cs.Sound? sound = audio is { IsAvailable: true } ? Raylib_cs.Raylib.LoadSoundFromWave(wave) : null;
        Raylib_cs.Raylib.UnloadWave(wave);
        var clip = new ClipSounds(file, length, sound);
        lock (live)
            live.Add(clip);
        return new AudioClip(file, length, clip);
    }

    /// <inheritdoc />
    public void Release(object handle)
    {
        bool held;
        lock (live)
            held = handle is IDisposable d && live.Remove(d);
        if (held && handle is SpriteImage image)
            image.Release();
        else if (held)
            ((IDisposable)handle).Dispose();
    }

    /// <inheritdoc />
    /// <remarks>Reading an image or a sound touches no GL state, and the audio device takes buffers from any thread.</remarks>
    public bool LoadsOffMainThread => true;

    /// <inheritdoc />
    public void Prepare(SceneObject root) => Preparing?.Invoke(root);

    /// <summary>Where trees read from content go to have their pictures made ahead (the host's warm-up).</summary>
    internal Action<SceneObject>? Preparing { get; set; }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (live)
        {
            foreach (IDisposable d in live)
                d.Dispose();
            live.Clear();
        }
    }
}
