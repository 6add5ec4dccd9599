using System.Globalization;
using System.Text;
using Halvane.Engine;
using Halvane.Engine.Raylib;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// Testing aids of the windowed runner, all off unless asked for on the command line:
/// <c>--dump-rects FILE</c> rewrites FILE about ten times a real second with what is on screen (every
/// shown UI object with its screen rect, scale, alpha and text; the music's state; level, stage and
/// status), so a test driving the real window with real clicks knows where to click and what happened;
/// <c>--shot-requests FILE</c> takes a screenshot whenever FILE appears (its content is the PNG's path)
/// and then deletes it, with the dump of that same frame beside the PNG (its path + <see cref="ShotRectsSuffix"/>),
/// so what a test reads off the picture and where it looks for it are of one moment even while things move; <c>--time-scale X</c> runs game time X times faster, so long flows fit a test run.
/// </summary>
/// <remarks>
/// The dump lines: <c>time GAME REAL FRAMES</c>, <c>screen W H</c>, <c>music playing|paused|stopped|none</c>,
/// <c>game LEVEL STAGE STATUS</c>, then one <c>obj</c> line per shown UI object, tab-separated:
/// path, sibling index, x y w h (screen pixels, origin bottom-left, y up), scale x, effective alpha,
/// interactable (1/0/-, for buttons), option clip type (for option buttons, else -), text (or -).
/// Written to a side file and moved over FILE, so a reader never sees half a dump.
/// </remarks>
public sealed class DesktopDebugDump
{
    private const double Interval = 0.1;

    /// <summary>Added to a requested screenshot's path for the dump of its frame.</summary>
    public const string ShotRectsSuffix = ".rects.txt";

    private readonly string? rectsFile;
    private readonly string? shotRequests;
    private readonly float timeScale;
    private readonly ILogger logger;
    private readonly StringBuilder text = new();
    private double nextDumpAt;
    private bool scaleApplied;

    private DesktopDebugDump(string? rectsFile, string? shotRequests, float timeScale, ILogger logger)
    {
        this.rectsFile = rectsFile;
        this.shotRequests = shotRequests;
        this.timeScale = timeScale;
        this.logger = logger;
    }

    /// <summary>The aids the command line asks for, or null when it asks for none (or names them wrongly, which is logged).</summary>
    public static DesktopDebugDump? Create(CaddowOptions options, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        string? rects = null, shots = null;
        float scale = 1f;
        List<string> extra = options.Extra;
        for (int i = 0; i < extra.Count; i++)
        {
            string? value = i + 1 < extra.Count && !extra[i + 1].StartsWith("--", StringComparison.Ordinal) ? extra[i + 1] : null;
            switch (extra[i])
            {
                case "--dump-rects":
                    rects = value is null ? null : Path.GetFullPath(value);
                    break;
                case "--shot-requests":
                    shots = value is null ? null : Path.GetFullPath(value);
                    break;
                case "--time-scale":
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out scale) || !(scale > 0 && scale <= 20))
                    {
                        logger.LogWarning("--time-scale takes a factor above 0 and up to 20, not '{Value}'; running at normal speed", value);
                        scale = 1f;
                    }
                    break;
                default:
                    continue;
            }
            if (value is null)
            {
                logger.LogWarning("{Switch} needs a value; ignored", extra[i]);
            }
        }
        if (rects is null && shots is null && scale == 1f)
        {
            return null;
        }
        logger.LogInformation("Debug aids: rects to {Rects}, screenshots on {Shots}, time scale {Scale}", rects ?? "-", shots ?? "-", scale);
        return new DesktopDebugDump(rects, shots, scale, logger);
    }

    /// <summary>Called after the frame is drawn and before it is shown: takes a requested screenshot and dumps the screen when due.</summary>
    public void AfterRender(DesktopHost host, World world)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(world);
        if (!scaleApplied)
        {
            // Set once the game has started: the game itself never changes the world's scale.
            world.Time.TimeScale = timeScale;
            scaleApplied = true;
        }
        if (shotRequests is not null && File.Exists(shotRequests))
        {
            TakeRequestedShot(host, world);
        }
        if (rectsFile is not null && world.Time.RealTimeAsDouble >= nextDumpAt)
        {
            nextDumpAt = world.Time.RealTimeAsDouble + Interval;
            Dump(world, host.Viewport, rectsFile);
        }
    }

    private void TakeRequestedShot(DesktopHost host, World world)
    {
        try
        {
            string target = File.ReadAllText(shotRequests!).Trim();
            File.Delete(shotRequests!);
            if (target.Length > 0 && host.Screenshot(target))
            {
                // Written before the line that tells the reader both are there.
                Dump(world, host.Viewport, target + ShotRectsSuffix);
                logger.LogInformation("Requested screenshot written to {File}", target);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("Screenshot request not read: {Problem}", ex.Message);
        }
    }

    private void Dump(World world, ViewportLayout viewport, string file)
    {
        StringBuilder s = text.Clear();
        var c = CultureInfo.InvariantCulture;
        s.Append(c, $"time {world.Time.TimeAsDouble:0.000} {world.Time.RealTimeAsDouble:0.000} {world.Time.FrameCount}\n");
        s.Append(c, $"screen {viewport.Width} {viewport.Height}\n");
        s.Append("music ").Append(MusicState()).Append('\n');
        GamePlayController? flow = GamePlayController.instance;
        LevelController? level = flow?.currentLevel;
        s.Append(c, $"game {(level is { IsDestroyed: false } ? level.LevelId : -1)} {(level is { IsDestroyed: false } ? level.currentStageId : -1)} {flow?.gameStatus.ToString() ?? "-"}\n");
        IReadOnlyList<SceneObject> roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Walk(s, roots[i].Transform, 0, level);
        }
        string temp = file + ".tmp";
        try
        {
            File.WriteAllText(temp, s.ToString());
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("Rects not written: {Problem}", ex.Message);
        }
    }

    private static string MusicState()
    {
        AudioSource? music = SoundController.instance is { IsDestroyed: false } sound ? sound.bgSoundSource : null;
        if (music is null)
        {
            return "none";
        }
        return music.IsPaused ? "paused" : music.IsPlaying ? "playing" : "stopped";
    }

    private static void Walk(StringBuilder s, Transform t, int index, LevelController? level)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }
        if (obj.RectTransform is { } rect && UIGeometry.RootCanvasOf(rect) is not null)
        {
            Line(s, obj, rect, index, level);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Walk(s, t.GetChild(i), i, level);
        }
    }

    private static void Line(StringBuilder s, SceneObject obj, RectTransform rect, int index, LevelController? level)
    {
        var c = CultureInfo.InvariantCulture;
        Rect r = UIGeometry.ScreenRect(rect);
        Button? button = obj.GetComponent<Button>();
        string interactable = button is null ? "-" : button.IsInteractable ? "1" : "0";
        string clip = obj.GetComponent<ItemChooseButton>() is { } option ? ClipTypeOf(option, level) : "-";
        string text = obj.GetComponent<Text>() is { } label ? label.Content.Replace('\n', ' ').Replace('\t', ' ') : "-";
        s.Append(c, $"obj\t{obj.Path}\t{index}\t{r.X:0.0} {r.Y:0.0} {r.Width:0.0} {r.Height:0.0}\t{obj.Transform.LocalScale.X:0.000}\t{CanvasGroup.EffectiveAlpha(rect):0.000}\t{interactable}\t{clip}\t{(text.Length == 0 ? "-" : text)}\n");
    }

    // The option's clip type as the stage's authored list gives it (a player reads it off the picture).
    private static string ClipTypeOf(ItemChooseButton button, LevelController? level)
    {
        StageController? stage = level?.FindStage(level.currentStageId);
        if (stage is not null)
        {
            List<ChooseItem> items = stage.lstChooseItem;
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i]?.clipControl is { } clip && clip.id == button.ID)
                {
                    return clip.clipType.ToString();
                }
            }
        }
        return button.chooseItem?.clipControl?.clipType.ToString() ?? "-";
    }
}
