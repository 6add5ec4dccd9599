using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>What the check found: every problem, and how many scenes, templates and levels it read.</summary>
public sealed class GameCheckReport
{
    /// <summary>Wraps the findings of one check.</summary>
    public GameCheckReport(IReadOnlyList<ContentError> problems, int scenes, int templates, int levels)
    {
        Problems = problems;
        Scenes = scenes;
        Templates = templates;
        Levels = levels;
    }

    /// <summary>Errors and warnings, file by file.</summary>
    public IReadOnlyList<ContentError> Problems { get; }

    /// <summary>Scene files read.</summary>
    public int Scenes { get; }

    /// <summary>Template files read (levels included).</summary>
    public int Templates { get; }

    /// <summary>Level templates held to the game's rules.</summary>
    public int Levels { get; }
}
