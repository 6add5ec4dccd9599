namespace Halvane.Engine.Tests.Core;

/// <summary>An asset backend that hands out numbered handles and records releases.</summary>
public sealed class FakeAssets : IAssetBackend
{
    private int next;

    public List<object> Released { get; } = new();

    public Sprite? LoadSprite(string file) => new(file, 10, 10, ++next);

    public AudioClip? LoadAudio(string file) => new(file, 1f, ++next);

    public void Release(object handle) => Released.Add(handle);
}
