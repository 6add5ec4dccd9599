namespace Halvane.Engine.Tests.Core;

/// <summary>Holds assets the way renderers and sound sources do: a private field and a nested plain object.</summary>
public sealed class SpriteHolder : Behaviour
{
    private Sprite? sprite;

    public SpriteBag Bag { get; } = new();

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }
}
