/*
 * Builds content twice, first from YAML text and then from the cache files which that first build
 * left behind, and compares the two results as text. ParsedYaml.ForgetInMemory between the builds
 * plays the part of a new process, and the TextParses counter shows whether text was scanned.
 * ParsedYaml's folder and memory are static, so the class points the folder at a temporary one and
 * puts the old one back afterwards; tests running at the same time would disturb the counter.
 */
using Halvane.Engine;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests.Content;

/// <summary>
/// Every shipped scene and template builds the same world from the parse cache (a later process, replaying
/// the cache files) as from its YAML text, with the same problems reported.
/// </summary>
public sealed class ContentCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvane-content-cache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this still reads the earlier folder.
    /// </summary>
    private readonly string? savedFolder = ParsedYaml.Folder;

    public ContentCacheTests() => ParsedYaml.Folder = folder;

    public void Dispose()
    {
        ParsedYaml.Folder = savedFolder;
        // Drops what was parsed here, so that later tests do not start with it in memory.
        ParsedYaml.ForgetInMemory();
        // A test that fails before anything was cached may leave no folder, and Delete would then
        // throw and hide the real failure.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<string> ShippedContent()
    {
        string root = RepoContent.Find();
        var paths = new TheoryData<string>();
        foreach (string sub in new[] { "Scenes", "LevelNormal", "UI" })
        {
            // Sorted by ordinal, since GetFiles promises no order and the cases should be listed
            // alike on every machine.
            foreach (string file in Directory.GetFiles(Path.Combine(root, sub), "*.yaml").Order(StringComparer.Ordinal))
            {
                paths.Add(sub + "/" + Path.GetFileNameWithoutExtension(file));
            }
        }
        return paths;
    }

    [Theory]
    [MemberData(nameof(ShippedContent))]
    public void A_shipped_file_builds_the_same_tree_from_its_cache_file_as_from_its_text(string path)
    {
        // With memory empty and a new cache folder for this case, the first build has to read the
        // text.
        ParsedYaml.ForgetInMemory();
        long parses = ParsedYaml.TextParses;
        string fromText = Build(path);
        Assert.True(ParsedYaml.TextParses > parses, "the first build scans the text");

        // Only the cache files are left to build from now.
        ParsedYaml.ForgetInMemory();
        parses = ParsedYaml.TextParses;
        string fromCache = Build(path);

        // An unchanged counter proves that the second build scanned no text; equal trees alone
        // would not show it.
        Assert.Equal(parses, ParsedYaml.TextParses);
        // Guards against two equal but empty dumps, as two failed loads might give.
        Assert.Contains("component Halvane", fromText, StringComparison.Ordinal);
        Assert.Equal(fromText, fromCache);
    }

    [Fact]
    public void A_broken_template_reports_the_same_problems_with_file_and_line_from_the_cache()
    {
        using var content = new FolderCopyScope();
        string level = Path.Combine(content.Root, "LevelNormal", "Level1.yaml");
        // A component type that does not exist, a field name the level has not and a call to an object that is not there: all found after parsing.
        string text = File.ReadAllText(level)
            .Replace("  LevelController:\n", "  NoSuchComponent: {}\n  LevelController:\n", StringComparison.Ordinal)
            .Replace("countStageShowInLevel:", "countStageShownInLevel:", StringComparison.Ordinal)
            .Replace("Resets/HeroHome#", "Resets/NoSuchObject#", StringComparison.Ordinal);
        File.WriteAllText(level, text);

        ParsedYaml.ForgetInMemory();
        string fromText = Problems(content.Root, "LevelNormal/Level1");
        ParsedYaml.ForgetInMemory();
        long parses = ParsedYaml.TextParses;
        string fromCache = Problems(content.Root, "LevelNormal/Level1");

        Assert.Contains("LevelNormal/Level1.yaml:6:", fromText, StringComparison.Ordinal);
        // Replace does nothing when its text is missing, so these checks also prove that the
        // breaks really got into the file.
        Assert.Contains("countStageShownInLevel", fromText, StringComparison.Ordinal);
        Assert.Contains("NoSuchObject", fromText, StringComparison.Ordinal);
        Assert.Equal(parses, ParsedYaml.TextParses);
        Assert.Equal(fromText, fromCache);
    }

    /// <summary>
    /// Starts a new host per build, so no world carries over. A load that fails gives its errors
    /// and an empty tree, so a failure becomes part of the compared text.
    /// </summary>
    private static string Build(string path)
    {
        using var host = TestHost.Create();
        if (path.StartsWith("Scenes/", StringComparison.Ordinal))
        {
            SceneLoadResult scene = host.TryLoadScene(path);
            return Listed(scene.Errors, scene.Warnings) + ContentTreeDump.Of(scene.Ok ? scene.Roots : []);
        }
        ContentLoadResult<Template> template = host.TryLoadTemplate(path);
        return Listed(template.Errors, template.Warnings) + ContentTreeDump.Of(template.Value is { } t ? [t.Root] : []);
    }

    private static string Problems(string root, string path)
    {
        using var host = TestHost.Create(root);
        ContentLoadResult<Template> result = host.TryLoadTemplate(path);
        return Listed(result.Errors, result.Warnings);
    }

    /// <summary>
    /// Errors come before warnings, in the order they were reported, so a cached build that
    /// reorders them counts as different.
    /// </summary>
    private static string Listed(IReadOnlyList<ContentError> errors, IReadOnlyList<ContentError> warnings) =>
        string.Concat(errors.Select(e => "error " + e + "\n")) + string.Concat(warnings.Select(w => "warning " + w + "\n"));

    /// <summary>A copy of the shipped content to break, removed afterwards.</summary>
    private sealed class FolderCopyScope : IDisposable
    {
        /// <summary>
        /// Copies the whole content tree, so the level's references to other files still resolve
        /// while the shipped files stay untouched.
        /// </summary>
        public FolderCopyScope()
        {
            Root = Path.Combine(Path.GetTempPath(), "halvane-content-copy-" + Guid.NewGuid().ToString("N"));
            FolderCopy.Tree(RepoContent.Find(), Root);
        }

        public string Root { get; }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
