using System.Numerics;
using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// Plays an <see cref="InputScript"/> into a world's input as game time passes: call <see cref="Step"/>
/// before each frame. A target path is aimed at the centre of its rect on screen (UI) or at its
/// position through the main camera (world objects). Works the same in a window and headless.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript script;
    private readonly ILogger logger;
    private int next;
    private Drag? drag;
    private Key releaseKey = Key.None;
    private Vector2? releaseAt;

    /// <summary>Plays the given script, logging targets it cannot find.</summary>
    public InputScriptPlayer(InputScript script, ILogger logger)
    {
        this.script = script;
        this.logger = logger;
    }

    /// <summary>
    /// The player for the script file the command line names, or null when it names none. Every problem
    /// goes to <paramref name="errors"/> whatever the game's logger says: a file that cannot be read
    /// gives null with <paramref name="failed"/> set; a bad line is named with its number and skipped.
    /// </summary>
    public static InputScriptPlayer? Open(string? file, TextWriter errors, ILogger logger, out bool failed)
    {
        ArgumentNullException.ThrowIfNull(errors);
        failed = false;
        if (file is null)
        {
            return null;
        }
        if (!File.Exists(file))
        {
            errors.WriteLine($"error: --script {file}: no such file");
            failed = true;
            return null;
        }
        var problems = new List<string>();
        InputScript script = InputScript.Load(file, problems);
        foreach (string problem in problems)
        {
            errors.WriteLine($"error: {problem}");
        }
        if (problems.Count > 0 && script.Steps.Count == 0)
        {
            errors.WriteLine($"error: --script {file}: nothing to play");
            failed = true;
            return null;
        }
        return new InputScriptPlayer(script, logger);
    }

    /// <summary>True once every step has been played out.</summary>
    public bool Finished => next >= script.Steps.Count && drag is null && releaseAt is null && releaseKey == Key.None;

    /// <summary>Feeds the input due by <paramref name="now"/> game seconds into the world, for its next frame.</summary>
    public void Step(World world, double now)
    {
        InputState input = world.Input;
        // A click's release and a key's release go one frame after the press, so the frame sees both.
        if (releaseAt is { } up)
        {
            input.Enqueue(new PointerInput(PointerAction.Up, up));
            releaseAt = null;
        }
        if (releaseKey != Key.None)
        {
            input.SetKey(releaseKey, false);
            releaseKey = Key.None;
        }
        if (this.drag is { } drag)
        {
            float t = drag.Duration <= 0 ? 1f : (float)Math.Clamp((now - drag.Start) / drag.Duration, 0, 1);
            Vector2 at = drag.From + (drag.Offset * t);
            input.Enqueue(new PointerInput(PointerAction.Move, at));
            if (t >= 1f)
            {
                input.Enqueue(new PointerInput(PointerAction.Up, at));
                drag = null;
            }
            return;
        }
        if (releaseAt is not null || next >= script.Steps.Count || script.Steps[next].Time > now)
            return;

        InputScriptStep step = script.Steps[next++];
        if (step.Action == InputScriptAction.Key)
        {
            input.SetKey(step.Key, true);
            releaseKey = step.Key;
            return;
        }
        if (Locate(world, step) is not { } point)
            return;
        input.Enqueue(new PointerInput(PointerAction.Move, point));
        input.Enqueue(new PointerInput(PointerAction.Down, point));
        if (step.Action == InputScriptAction.Click)
            releaseAt = point;
        else
            this.drag = new Drag(point, step.Offset, now, step.Duration);
    }

    /// <summary>Where a step's target is on screen (engine screen pixels, y up), or null when the path names nothing.</summary>
    public Vector2? Locate(World world, InputScriptStep step)
    {
        // Points are written as read off a --screenshot picture: viewport pixels from the top-left, y down.
        if (step.Point is { } p)
            return new Vector2(p.X, world.Screen.Height - p.Y);
        SceneObject? target = world.Find(step.Path!);
        if (target is null)
        {
            logger.LogWarning("{File}:{Line}: no object at '{Path}'", script.Name, step.Line, step.Path);
            return null;
        }
        if (target.RectTransform is { } rect)
            return UIGeometry.ScreenRect(rect).Center;
        if (Camera.MainOf(world) is { } camera)
            return camera.WorldToScreen(target.Transform.Position);
        logger.LogWarning("{File}:{Line}: '{Path}' is a world object and there is no camera", script.Name, step.Line, step.Path);
        return null;
    }

    private sealed record Drag(Vector2 From, Vector2 Offset, double Start, float Duration);
}
