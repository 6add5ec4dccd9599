namespace Halvane.Desktop.Tests;

/// <summary>Where the built game is, found from this test assembly's folder (same configuration).</summary>
public static class Paths
{
    /// <summary>The repository root (the folder holding Caddow.slnx).</summary>
    public static string Repo { get; } = FindRepo();

    /// <summary>The game's main assembly, built next to the tests by the project reference.</summary>
    public static string GameDll
    {
        get
        {
            // .../tests/Desktop.Tests/bin/<Configuration>/net10.0/
            var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string configuration = testDir.Parent?.Name ?? "Debug";
            string dll = Path.Combine(Repo, "src", "Caddow", "bin", configuration, testDir.Name, "Caddow.dll");
            return File.Exists(dll) ? dll : throw new FileNotFoundException("build src/Caddow first", dll);
        }
    }

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Caddow.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("Caddow.slnx not found above " + AppContext.BaseDirectory);
    }
}
