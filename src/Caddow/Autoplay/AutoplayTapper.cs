using System.Numerics;
using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// The bot's finger: taps an object through the world's pointer input (press one frame, release the
/// next, at the centre of its rect on screen), the same way the mouse and the test host do. Each new
/// target waits a seeded, human-like delay first, and the same target is not tapped again within a
/// short cooldown, so an impatient double tap never happens by accident.
/// </summary>
public sealed class AutoplayTapper
{
    /// <summary>Shortest wait between seeing a target and tapping it, in game seconds.</summary>
    public const double MinDelay = 0.35;

    /// <summary>Longest wait between seeing a target and tapping it, in game seconds.</summary>
    public const double MaxDelay = 1.1;

    /// <summary>Game seconds before the same object is tapped again.</summary>
    public const double Cooldown = 1.5;

    private readonly RandomStream rng;
    private SceneObject? offered;
    private double dueAt;
    private Vector2? releaseAt;
    private SceneObject? lastTapped;
    private double lastTapAt = double.NegativeInfinity;

    /// <summary>A tapper whose delays come from <paramref name="seed"/>.</summary>
    public AutoplayTapper(int seed) => rng = new RandomStream(seed);

    /// <summary>Where the last press went, in screen pixels.</summary>
    public Vector2 LastPoint { get; private set; }

    /// <summary>Number of taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Sends the release of the last press, if one is due; true when it did (nothing else should be done this frame).</summary>
    public bool Release(World world)
    {
        if (releaseAt is not { } at)
        {
            return false;
        }
        world.Input.Enqueue(new PointerInput(PointerAction.Up, at));
        releaseAt = null;
        return true;
    }

    /// <summary>
    /// Offers <paramref name="target"/> as what the player wants to tap now; true once the press has been
    /// queued (after its delay). A different target restarts the wait.
    /// </summary>
    public bool Offer(World world, SceneObject target, double now)
    {
        if (!ReferenceEquals(target, offered))
        {
            offered = target;
            dueAt = now + MinDelay + (rng.Value * (MaxDelay - MinDelay));
            if (ReferenceEquals(target, lastTapped))
            {
                dueAt = Math.Max(dueAt, lastTapAt + Cooldown);
            }
        }
        if (now < dueAt || ScreenPoint(target) is not { } point)
        {
            return false;
        }
        world.Input.Enqueue(new PointerInput(PointerAction.Move, point));
        world.Input.Enqueue(new PointerInput(PointerAction.Down, point));
        releaseAt = point;
        LastPoint = point;
        lastTapped = target;
        lastTapAt = now;
        offered = null;
        Taps++;
        return true;
    }

    /// <summary>Nothing to tap this frame: the next target waits its own delay.</summary>
    public void Withdraw() => offered = null;

    /// <summary>Where a UI object sits on screen (pixels, y up), or null for an object without a rect.</summary>
    public static Vector2? ScreenPoint(SceneObject target) =>
        target.RectTransform is { } rect ? UIGeometry.ScreenRect(rect).Center : null;
}
