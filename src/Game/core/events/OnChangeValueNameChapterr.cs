namespace Halvane.Caddow;

/// <summary>The episode scroller snapped to the given page.</summary>
public sealed class OnChangeValueNameChapterr : AVexoEvent<int>
{
}
