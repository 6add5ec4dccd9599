using Halvane.Engine;

namespace Halvane.Caddow.Check;

/// <summary>What the check found: the loader's report with the game's own problems added, and how many
/// levels were held to the game's rules.</summary>
public sealed class GameCheckReport
{
    /// <summary>Wraps the loader's <paramref name="content"/> report; <paramref name="problems"/> holds its
    /// problems and the game's.</summary>
    public GameCheckReport(ContentCheckReport content, IReadOnlyList<ContentError> problems, int levels)
    {
        Content = content;
        Problems = problems;
        Levels = levels;
    }

    /// <summary>The loader's own check of every scene and template.</summary>
    public ContentCheckReport Content { get; }

    /// <summary>Errors and warnings, file by file: the loader's first, then the game's.</summary>
    public IReadOnlyList<ContentError> Problems { get; }

    /// <summary>Scene files read.</summary>
    public int Scenes => Content.Scenes;

    /// <summary>Template files read (levels included).</summary>
    public int Templates => Content.Templates;

    /// <summary>Level templates held to the game's rules.</summary>
    public int Levels { get; }
}
