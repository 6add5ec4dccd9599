/*
 * Copies a sound level into a CheckFolder, changes its YAML text with Patch, runs the game's
 * checks and compares the problem lines. LineOf finds the expected line number in the patched
 * text, so the tests hold when the fixture gains or loses lines. The fixture itself must pass
 * every check, since the other tests put what they see down to their own patch. Two small checks
 * at the end test how checks are plugged in and how a throwing one is handled.
 */
using Halvane.Caddow.Check;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests.Check;

/// <summary>
/// Levels that load and used to pass the check but stop in play, and backdrops that leave bars at the sides:
/// each is the sound fixture (Fixtures/Check) broken one way, and the check names the file, the line and the fix.
/// </summary>
public sealed class GameCheckTests : IDisposable
{
    /// <summary>
    /// Inside this class the name hides System.IO.File, hence the full names in the helpers below.
    /// </summary>
    private const string File = "content/LevelNormal/Level1.yaml";
    private readonly CheckFolder content = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so a case starts from an unpatched copy.
    /// </summary>
    public GameCheckTests() => CopyFixture();

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_fixture_level_passes_every_check()
    {
        Assert.Empty(content.Check());
    }

    /// <summary>
    /// A row holds the text to find, its replacement, the path below Level1 of the object to blame,
    /// and the message. The whole message is compared, with the advice in brackets, because it has
    /// to tell a level author what to change.
    /// </summary>
    [Theory]
    // A stage reached through a pass clip's nextStage (and by a continue) must start its own intro.
    [InlineData(
        """
                eventStartClip:
                  - call: "Stage1/Intro1#ClipController.OnPlayClip"
        """,
        "",
        "Stage1", "stage is reached through 'Level1/Stage0/Pass0' (its nextStage) and through a continue after a failure, " +
        "but its eventStartClip never plays its stageIntroClip 'Level1/Stage1/Intro1': the level stops there " +
        "(add a call of \"Stage1/Intro1#ClipController.OnPlayClip\" to eventStartClip)")]
    // An animation played to its end at time scale 0 never gets there.
    [InlineData(
        "timeScaleAnim: 1", "timeScaleAnim: 0",
        "Stage0/Pass0/Wave", "Anim action of animType End has timeScaleAnim 0: its animation never plays to the end, so it never finishes " +
        "(give timeScaleAnim a value above 0, or use animType Loop with a timeAction)")]
    [InlineData(
        "actionType: Anim\n                animationGO: { ref: \"Blob#SkeletonAnimator\" }\n                nameAnim: idle\n                animType: End\n                timeScaleAnim: 1",
        "actionType: MoveCombo\n                animationGO: { ref: \"Blob#SkeletonAnimator\" }\n                nameAnim: idle\n                animType: End\n                timeScaleAnim: -1",
        "Stage0/Pass0/Wave", "MoveCombo action of animType End has timeScaleAnim -1: its animation never plays to the end, so it never finishes " +
        "(give timeScaleAnim a value above 0, or use animType Loop with a timeAction)")]
    // Turning off the object that holds the action refuses the delayed call that would finish it.
    [InlineData(
        "goTarget: [{ ref: \"Prop\" }]", "goTarget: [{ ref: \"Stage0/Pass0/HideProp\" }]",
        "Stage0/Pass0/HideProp", "Active action turns off its own object: the step that runs its CallBackEvent is then refused and the chain stops " +
        "(put the action on an object that stays active, e.g. outside what it hides)")]
    [InlineData(
        "goTarget: [{ ref: \"Prop\" }]", "goTarget: [{ ref: \"Prop\" }, { ref: \"Stage0\" }]",
        "Stage0/Pass0/HideProp", "Active action turns off 'Level1/Stage0', which holds it: the step that runs its CallBackEvent is then refused and the chain stops " +
        "(put the action on an object that stays active, e.g. outside what it hides)")]
    public void A_level_that_stops_in_play_is_an_error_with_file_line_and_fix(string find, string replace, string at, string message)
    {
        // The line has to be counted in the patched text: the first row removes two lines, which
        // moves all later objects up.
        string text = Patch(find, replace);

        var problems = content.Check();

        string expected = $"{File}:{LineOf(text, at)}: Level1/{at}: {message}";
        // Looks for the one line among the problems, so further problems caused by the same break
        // do not fail the case.
        Assert.True(problems.Contains(expected), $"missing: {expected}{Environment.NewLine}got:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}");
    }

    /// <summary>
    /// These rows sit one value away from the errors above: valueBoolTo true in place of false,
    /// Loop in place of End. They keep the rules from reporting levels that do finish.
    /// </summary>
    [Theory]
    // Turning its own object on does not stop the action.
    [InlineData(
        "goTarget: [{ ref: \"Prop\" }]\n                valueBoolTo: false",
        "goTarget: [{ ref: \"Stage0/Pass0/HideProp\" }]\n                valueBoolTo: true")]
    // A looping animation finishes after its timeAction whatever its time scale.
    [InlineData("animType: End\n                timeScaleAnim: 1", "animType: Loop\n                timeScaleAnim: 0")]
    public void Near_misses_that_finish_pass(string find, string replace)
    {
        Patch(find, replace);

        Assert.Empty(content.Check());
    }

    [Fact]
    public void A_zoom_out_past_the_backdrop_is_reported_at_the_zoom()
    {
        // valueFloatTo is added to the starting camera size: 9.6 + 0.8 = 10.4. Half the width of a
        // 9:16 view is then 10.4 * 9 / 16 = 5.85, which is 0.45 more than the backdrop's 5.4 on
        // either side.
        string text = Patch("valueFloatTo: -2", "valueFloatTo: 0.8");

        var problems = content.Check();

        Assert.Equal(
            [$"{File}:{LineOf(text, "Stage1/Pass1/Zoom")}: Level1/Stage1/Pass1/Zoom: the backdrop is narrower than the view at camera size 10.4: " +
             "a 9:16 screen shows x -5.85 to 5.85, the backdrop covers only -5.4 to 5.4, so the camera's background shows at the sides " +
             "(widen the backdrop art or zoom out less)"],
            problems);
    }

    [Fact]
    public void A_backdrop_off_centre_is_reported_at_the_camera_even_without_a_zoom()
    {
        // At size 9.6 the view is exactly as wide as the backdrop, 5.4 either side, so there is no
        // slack: a shift of 0.5 puts the backdrop at -4.9 to 5.9 and opens a gap at the left.
        string text = Patch("  - name: Sky\n", "  - name: Sky\n    position: [0.5, 0, 0]\n");

        var problems = content.Check();

        Assert.Equal(
            [$"{File}:{LineOf(text, "Camera")}: Level1/Camera: the backdrop is narrower than the view at camera size 9.6: " +
             "a 9:16 screen shows x -5.4 to 5.4, the backdrop covers only -4.9 to 5.9, so the camera's background shows at the left " +
             "(widen the backdrop art)"],
            problems);
    }

    [Fact]
    public void Side_by_side_tiles_cover_the_view_together()
    {
        Patch(
            "  - name: Sky\n    components:\n      SpriteRenderer: { sprite: { sprite: Art/Sky }, sortingOrder: 0 }\n",
            "  - name: Left\n    position: [-3, 0, 0]\n    components:\n      SpriteRenderer: { sprite: { sprite: Art/Tile } }\n" +
            "  - name: Right\n    position: [3, 0, 0]\n    components:\n      SpriteRenderer: { sprite: { sprite: Art/Tile } }\n");
        // The same zoom fails with the single Sky above, so passing here shows that the tiles'
        // extents are joined before they are held against -5.85 to 5.85.
        Patch("valueFloatTo: -2", "valueFloatTo: 0.8");

        Assert.Empty(content.Check());
    }

    /// <summary>
    /// On the way back in the second row, about 0.36 of the time in, the zoom has done 0.59 of its
    /// way (size 7.6 + 2 * 0.59 = 8.78, half width 4.94) but the slower-starting move still leaves
    /// the camera at x 0.74, so the right edge is at 5.68. In step, after a share p of the way, the
    /// edge is at (1 - p) + 4.275 + 1.125p = 5.275 + 0.125p, which ends at 5.4 and never passes it.
    /// A null path means that no problem is expected.
    /// </summary>
    [Theory]
    // Zoomed in by 2 (size 7.6, 4.275 either side) and moved 1.5 right: the view ends past the backdrop.
    [InlineData(1.5, "OutQuad", "OutQuad", "Pan", "the backdrop is narrower than the view at camera size 7.6: a 9:16 screen shows x -2.78 to 5.78, " +
        "the backdrop covers only -5.4 to 5.4, so the camera's background shows at the right where this Move takes the camera, zoomed by 'Level1/Stage1/Pass1/Zoom'")]
    // Moved 1 right the ends are covered, but coming back on another ease than the zoom's passes the edge on the way.
    [InlineData(1.0, "OutQuad", "InOutQuad", "PanHome", "the backdrop is narrower than the view at camera size 8.78: a 9:16 screen shows x -4.2 to 5.68, " +
        "the backdrop covers only -5.4 to 5.4, so the camera's background shows at the right on the way there (the move's easeType is InOutQuad, a zoom's is OutQuad), " +
        "zoomed by 'Level1/Stage1/Pass1/ZoomHome'")]
    // The same moves in step with the zoom (OutQuad both ways) stay on the backdrop all along.
    [InlineData(1.0, "OutQuad", "OutQuad", null, null)]
    public void A_camera_move_that_runs_with_a_zoom_is_held_to_the_backdrop_at_its_end_and_on_the_way(
        float x, string easeOut, string easeBack, string? at, string? message)
    {
        // Pan is called from the same event as Zoom, so the two run together.
        string text = Patch(
            "              - call: \"Stage1/Pass1/Zoom#ActionController.OnAction\"\n",
            "              - call: \"Stage1/Pass1/Zoom#ActionController.OnAction\"\n" +
            "              - call: \"Stage1/Pass1/Pan#ActionController.OnAction\"\n");
        // A culture with a decimal comma would write "1,5" and turn the YAML list of three numbers
        // into four.
        string px = x.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Builds on the file as the first patch left it. Zoom no longer ends the clip but starts
        // ZoomHome and PanHome together, and ZoomHome ends it, so the chain stays whole and no
        // other rule reports it. A valueFloatTo of 0 brings the size back to 9.6.
        text = Patch(
            "                CallBackEvent:\n                  - call: \"Stage1/Pass1#ClipController.OnEndClip\"\n",
            "                CallBackEvent:\n" +
            "                  - call: \"Stage1/Pass1/ZoomHome#ActionController.OnAction\"\n" +
            "                  - call: \"Stage1/Pass1/PanHome#ActionController.OnAction\"\n" +
            "          - name: Pan\n" +
            $"            components: {{ ActionController: {{ actionType: Move, goTarget: [{{ ref: Camera }}], valueVectorTo: [{px}, 0, -10], timeAction: 0.5, easeType: {easeOut} }} }}\n" +
            "          - name: ZoomHome\n" +
            "            components:\n" +
            "              ActionController:\n" +
            "                actionType: ZoomCamera\n" +
            "                currentCamera: { ref: \"Camera#Camera\" }\n" +
            "                valueFloatTo: 0\n" +
            "                timeAction: 0.5\n" +
            "                CallBackEvent:\n" +
            "                  - call: \"Stage1/Pass1#ClipController.OnEndClip\"\n" +
            "          - name: PanHome\n" +
            $"            components: {{ ActionController: {{ actionType: Move, goTarget: [{{ ref: Camera }}], valueVectorTo: [0, 0, -10], timeAction: 0.5, easeType: {easeBack} }} }}\n");

        var problems = content.Check();

        if (at is null)
        {
            Assert.Empty(problems);
            return;
        }
        string expected = $"{File}:{LineOf(text, at)}: Level1/Stage1/Pass1/{at}: {message} " +
            "(widen the backdrop art, keep the camera nearer the middle, or let the move and the zoom run together: the same delay and time, easeType OutQuad)";
        // Demands this one problem and no other, so the PanHome row also shows that the outward
        // Pan is not reported.
        Assert.True(problems.SequenceEqual([expected]), $"expected:{Environment.NewLine}{expected}{Environment.NewLine}got:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}");
    }

    [Fact]
    public void A_check_that_throws_is_reported_and_the_other_checks_still_run()
    {
        Patch("timeScaleAnim: 1", "timeScaleAnim: 0");

        // The throwing check comes first, so the level rules can run only if its exception was
        // caught.
        var problems = content.Check([new ThrowingCheck(), new LevelRulesCheck()]);

        Assert.Equal("content: ThrowingCheck stopped: InvalidOperationException: broken check", problems[0]);
        Assert.Contains(problems, p => p.Contains("Level1/Stage0/Pass0/Wave: Anim action of animType End has timeScaleAnim 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_plugged_in_check_sees_every_content_file_and_reports_where_it_points()
    {
        var problems = content.Check([new SvgListCheck()]);

        Assert.Equal(["content/Art/Item.svg: seen", "content/Art/Sky.svg: seen", "content/Art/Tile.svg: seen", $"{File}:{LineOf(LevelText(), "Prop")}: Level1/Prop: found"], problems);
    }

    // Reports every picture, and the Prop object of the level file through the file's lines.
    private sealed class SvgListCheck : IGameCheck
    {
        public void Run(CheckContext context)
        {
            foreach (string svg in context.Files("*.svg"))
            {
                context.Report(context.Display(svg), 0, "", "seen");
            }
            // Throws if the level file is missing, which cannot happen after CopyFixture.
            string level = context.Files("Level1.yaml")[0];
            context.Report(context.Display(level), context.Lines(level).Of("Level1/Prop"), "Level1/Prop", "found");
        }
    }

    private sealed class ThrowingCheck : IGameCheck
    {
        public void Run(CheckContext context) => throw new InvalidOperationException("broken check");
    }

    /// <summary>
    /// Works on a copy so that patches never reach the fixture in the repository. Relative paths
    /// are kept, because the level names its pictures by folder, such as Art/Sky.
    /// </summary>
    private void CopyFixture()
    {
        string from = RepoContent.Resolve("tests/Game.Tests/Fixtures/Check");
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            content.Write(Path.GetRelativePath(from, file), System.IO.File.ReadAllText(file));
        }
    }

    private string LevelPath => Path.Combine(content.Root, "LevelNormal", "Level1.yaml");

    /// <summary>
    /// Read from disk at each call, so a second Patch sees the first one's result.
    /// </summary>
    private string LevelText() => System.IO.File.ReadAllText(LevelPath);

    // Edits the fixture level once; the text must be there.
    private string Patch(string find, string replace)
    {
        string text = LevelText();
        // Without this, text that has gone from the fixture would leave the level sound, and a
        // test that expects no problems would pass without testing anything.
        Assert.Contains(find, text, StringComparison.Ordinal);
        // Replaces every occurrence, so the text to find has to be long enough to hit just the
        // intended place.
        text = text.Replace(find, replace, StringComparison.Ordinal);
        System.IO.File.WriteAllText(LevelPath, text);
        return text;
    }

    // The line of the `name:` of the object at `path` (the last name of the path, which the fixture keeps unique).
    private static int LineOf(string text, string path)
    {
        // "Stage0/Pass0/Wave" gives "Wave"; a path without a slash is taken whole, since
        // LastIndexOf then returns -1.
        string name = path[(path.LastIndexOf('/') + 1)..];
        string[] lines = text.Split('\n');
        // The whole line must match, so "Pan" does not stop at "PanHome". Just the indent is
        // trimmed: a line that ended in a carriage return would not match.
        int index = Array.FindIndex(lines, l => l.TrimStart() == "- name: " + name);
        Assert.True(index >= 0, $"no object {name}");
        return index + 1;
    }
}
