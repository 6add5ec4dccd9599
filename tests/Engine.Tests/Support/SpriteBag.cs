/*
 * Holds audio clips in a list inside a plain object.
 */
namespace Halvane.Engine.Tests.Core;

public sealed class SpriteBag
{
    public List<AudioClip> Clips { get; } = new();
}
