/*
 * Runs the level popup content check over the fixture's world and compares the collected problems,
 * as text, with the exact lines expected. The bare template yields seven problems and the full one
 * two, each with its file and line. Order does not matter, because each expected line is looked up
 * anywhere in the result.
 */
using Halvane.Caddow.Check;
using Halvane.Engine;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests.Popups;

public sealed class LevelPopupCheckTests
{
    [Fact]
    public void Popup_templates_are_held_to_their_references_and_every_unlockable_episode_to_a_cover_and_description()
    {
        using var host = TestHost.Create(contentRoot: LevelPopupScene.ContentRoot);
        var problems = new List<ContentError>();

        LevelPopupCheck.Run(host.World, host.ContentRoot, problems);

        var lines = problems.Select(p => p.ToString()).ToList();
        const string bare = "content/UI/LevelPopupBare.yaml", full = "content/UI/LevelPopup.yaml";
        // Range takes a start and a count, so Range(1, 25) names levels 1 to 25 and Range(2, 24)
        // names 2 to 25: in the full template level 1 alone has a cover.
        string[] expected =
        [
            $"{bare}:11: LevelPopup: goItemLevel: no level button template; the pages would stay empty",
            $"{bare}:11: LevelPopup: CoverEpisodeLock: no lock cover; episodes not reached would show an empty frame",
            $"{bare}:11: LevelPopup: ListCoverLevel: no cover for level " + string.Join(", ", Enumerable.Range(1, 25)),
            $"{bare}:21: LevelPopup: ListNameEpisode: episode 3 has no title",
            $"{bare}:11: LevelPopup: ListCoverEpisode: episode 1 can be unlocked but has no cover",
            $"{bare}:11: LevelPopup: ListCoverEpisode: episode 2 can be unlocked but has no cover",
            $"{bare}:11: LevelPopup: ListCoverEpisode: episode 3 can be unlocked but has no cover",
            $"{full}:24: LevelPopup: ListNameEpisode: episode 3 has no title",
            $"{full}:27: LevelPopup: ListCoverLevel: no cover for level " + string.Join(", ", Enumerable.Range(2, 24)),
        ];
        foreach (string e in expected)
        {
            Assert.True(lines.Contains(e), $"missing: {e}{Environment.NewLine}got:{Environment.NewLine}{string.Join(Environment.NewLine, lines)}");
        }
        // With the lookups above, the equal count rules out any extra problem.
        Assert.Equal(expected.Length, lines.Count);
    }
}
