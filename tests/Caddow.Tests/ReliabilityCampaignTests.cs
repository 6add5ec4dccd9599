using Halvane.Caddow.App.Tests.Campaign;
using Xunit;

namespace Halvane.Caddow.App.Tests;

[CollectionDefinition(nameof(ReliabilityCampaignTests), DisableParallelization = true)]
public sealed class ReliabilityCampaignCollection
{
}

/// <summary>The short forms of the reliability campaign (the long ones are bench/reliability/run.sh).</summary>
[Collection(nameof(ReliabilityCampaignTests))]
public sealed class ReliabilityCampaignTests : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), "caddow-tests", Guid.NewGuid().ToString("N"));

    public ReliabilityCampaignTests() => Directory.CreateDirectory(work);

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void A_game_killed_at_random_moments_keeps_a_sound_store_and_every_win_it_printed()
    {
        var outcomes = KillCampaign.Run(kills: 20, seed: 14, work);

        Assert.All(outcomes, o => Assert.True(o.Problem is null, $"run {o.Run} killed after {o.KilledAfterSeconds:0.000} s: {o.Problem}"));
        var killed = outcomes.Where(o => !o.Exited).ToList();
        // The kills must land in the play, some of them after wins were printed, or the check proves nothing.
        Assert.True(killed.Count >= 20, string.Join("\n", outcomes));
        Assert.Contains(killed, o => o.WinsPrinted > 0);
    }

    [Fact]
    public void Readers_of_outside_text_answer_mutated_input_only_in_their_documented_ways()
    {
        var findings = new List<FuzzCampaign.Finding>();

        var figures = FuzzCampaign.Run(FuzzCampaign.Readers(CaddowProcess.ContentRoot, work), inputs: 600, seed: 14, findings);

        Assert.True(findings.Count == 0, string.Join("\n", findings.Take(10).Select(f => $"{f.Reader} input {f.Input}: {f.Problem}")));
        Assert.Equal(5, figures.Count); // scenes, templates, remote configuration, records, pending notifications
    }
}
