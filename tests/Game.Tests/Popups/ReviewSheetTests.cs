/*
 * Runs the in-app review with ReviewSheetService, which shows a sheet in the scene and writes the
 * answer to a log in the app's data folder. Each test loads PopupScene, puts the sheet service in
 * place of its recording double, and requests a review through the game manager. PopupScene's
 * Dispose restores the service from before the scene, so the tests need no cleanup of their own.
 */
using System.Text.Json;
using Halvane.Services;
using Xunit;

namespace Halvane.Caddow.Tests.Popups;

public class ReviewSheetTests
{
    [Theory]
    [InlineData("Star4", "rated", 4)]
    [InlineData("NotNow", "dismissed", 0)]
    public void Review_request_shows_the_sheet_and_records_the_answer(string press, string outcome, int stars)
    {
        using var scene = PopupScene.Load();
        PlatformServices.InAppReview = new ReviewSheetService();
        ReviewClient client = scene.Host.Get<ReviewClient>("GameManager");

        scene.Game.RequestInAppReview();
        scene.Host.Step(2);
        // The information is held while the sheet waits for an answer.
        Assert.NotNull(client.playReviewInfo);
        // Submit stays disabled until a star is chosen, which is why the rated case clicks the
        // star first; NotNow ends the flow alone.
        Assert.False(scene.Host.Get<Halvane.Engine.Button>("ReviewSheet/Panel/Submit").Interactable);

        scene.Host.Click("ReviewSheet/Panel/" + press);
        if (outcome == "rated")
        {
            scene.Host.Click("ReviewSheet/Panel/Submit");
        }
        scene.Host.Step(2);

        Assert.Null(scene.Host.World.Find("ReviewSheet"));
        Assert.Null(client.playReviewInfo);
        string path = Path.Combine(scene.Host.World.App.DataFolder, ReviewSheetLog.RelativePath);
        string[] lines = File.ReadAllLines(path);
        Assert.Single(lines);
        // Plain UTF-8: the file starts with the record, not a byte-order mark.
        Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]);
        using JsonDocument line = JsonDocument.Parse(lines[0]);
        Assert.Equal(outcome, line.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(stars, line.RootElement.GetProperty("stars").GetInt32());
        Assert.StartsWith("desktop-review-", line.RootElement.GetProperty("flow").GetString());
    }

    [Fact]
    public void Sheet_removed_without_an_answer_still_ends_the_flow()
    {
        using var scene = PopupScene.Load();
        PlatformServices.InAppReview = new ReviewSheetService();
        ReviewClient client = scene.Host.Get<ReviewClient>("GameManager");
        scene.Game.RequestInAppReview();
        scene.Host.Step(2);

        // Destroys the sheet with no button pressed; the flow must still finish, clear its
        // information and log "closed", or the client would wait forever.
        scene.Host.World.Destroy(scene.Host.Find("ReviewSheet"));
        scene.Host.Step(2);

        Assert.Null(client.playReviewInfo);
        string text = File.ReadAllText(Path.Combine(scene.Host.World.App.DataFolder, ReviewSheetLog.RelativePath));
        Assert.Contains("\"outcome\":\"closed\"", text);
    }
}
