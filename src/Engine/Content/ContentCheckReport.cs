namespace Halvane.Engine;

/// <summary>What <see cref="ContentCheck"/> found: every problem, and how many files of each kind it read.</summary>
public sealed class ContentCheckReport
{
    internal ContentCheckReport(IReadOnlyList<ContentError> problems, int scenes, int templates, int skipped)
    {
        Problems = problems;
        Scenes = scenes;
        Templates = templates;
        Skipped = skipped;
    }

    /// <summary>Errors and warnings of every file, file by file.</summary>
    public IReadOnlyList<ContentError> Problems { get; }

    /// <summary>Scene files read.</summary>
    public int Scenes { get; }

    /// <summary>Template files read.</summary>
    public int Templates { get; }

    /// <summary>Data files not read (only the game knows their types).</summary>
    public int Skipped { get; }
}
