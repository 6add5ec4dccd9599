using Halvane.Engine;
using Halvane.Tweening;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// Runs autoplay without a window on a <see cref="HeadlessHost"/>: a virtual clock advanced 1/60 s per
/// frame as fast as the machine goes, until the bot is done.
/// </summary>
public static class AutoplayHeadless
{
    /// <summary>Builds the world through <paramref name="makeWorld"/> and lets <paramref name="bot"/> play it; gives the game seconds played, or null when the start scene was refused.</summary>
    public static double? Run(Func<WorldOptions, PreparedWorld?> makeWorld, AutoplayBot bot, AutoplayFrameStats stats, ILogger logger, bool countTweens = false)
    {
        ArgumentNullException.ThrowIfNull(makeWorld);
        ArgumentNullException.ThrowIfNull(bot);
        ArgumentNullException.ThrowIfNull(stats);
        var host = new HeadlessHost(logger);
        stats.Start();
        using World? world = makeWorld(host.CreateOptions())?.Start();
        if (world is null)
        {
            stats.Stop();
            return null;
        }
        world.Frame();
        stats.StartupDone();
        TweenRunner tweens = Tweens.For(world);
        while (true)
        {
            // With the figures on, a frame in which a tween starts counts as one where an action started
            // (scripted actions and popups move through tweens), like the bot's input frames; counting
            // starts rather than running tweens also catches a tween that ends and hands over to the next.
            // A frame that reads content (a level template, its sprites) is a load, counted apart.
            long started = tweens.StartedCount;
            long reads = world.Resources.Reads;
            stats.BeginFrame();
            if (!bot.Step(world))
            {
                break;
            }
            host.Step(world);
            stats.EndFrame(bot.ActedLastStep || (countTweens && tweens.StartedCount > started), world.Time.TimeAsDouble,
                loaded: world.Resources.Reads > reads);
        }
        stats.Stop();
        return world.Time.TimeAsDouble;
    }
}
