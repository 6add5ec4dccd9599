using System.Globalization;

namespace Halvane.Services;

/// <summary>How the simulated services behave: the ad network's fill, latency and faults, the ads'
/// countdowns, the network state, and the interstitial start delay a test run may shorten.</summary>
public sealed class DesktopServiceOptions
{
    /// <summary>Share of ad loads that succeed (0 to 1).</summary>
    public double FillRate { get; set; } = 0.9;

    /// <summary>Seconds an ad load takes.</summary>
    public double LoadLatencySeconds { get; set; } = 1.0;

    /// <summary>Share of shows of a loaded full-screen ad that fail to display (0 to 1).</summary>
    public double DisplayFailRate { get; set; }

    /// <summary>No network: ad loads and remote-configuration fetches fail.</summary>
    public bool Offline { get; set; }

    /// <summary>Seconds the analytics dependency check and the remote-configuration calls take to answer.</summary>
    public double AnswerLatencySeconds { get; set; } = 0.1;

    /// <summary>
    /// Where answers come from: null follows the world's clock (worker threads in a window, the main
    /// thread at a frame's end under a virtual clock, so a headless run repeats); true forces worker
    /// threads, for tests of the hand-over to the main thread.
    /// </summary>
    public bool? WorkerThreads { get; set; }

    /// <summary>Seconds the ad network takes to start.</summary>
    public double StartDelaySeconds { get; set; } = 0.5;

    /// <summary>Countdown of an interstitial before it can be closed.</summary>
    public double InterstitialSeconds { get; set; } = 5;

    /// <summary>Countdown of a rewarded video; its reward is granted when it ends.</summary>
    public double RewardedSeconds { get; set; } = 8;

    /// <summary>Countdown of an app-open ad before it can be closed.</summary>
    public double AppOpenSeconds { get; set; } = 3;

    /// <summary>Seconds between a failed banner load and the network's next try, and between banner refreshes.</summary>
    public double BannerRetrySeconds { get; set; } = 10;

    /// <summary>Seconds a visible banner stays before it is refreshed (and paid again).</summary>
    public double BannerRefreshSeconds { get; set; } = 30;

    /// <summary>The country the ad network reports having detected.</summary>
    public string CountryCode { get; set; } = "US";

    /// <summary>Seed of the network's fill, fault and revenue draws; null picks one.</summary>
    public int? Seed { get; set; }

    /// <summary>When set, replaces the configured seconds before the first interstitial (0 in test runs).</summary>
    public int? InterstitialStartDelay { get; set; }

    /// <summary>The switches that set these options; printed with the usage text.</summary>
    public const string Usage =
        """
          --ads-fill RATE         share of ad loads that fill, 0 to 1 (default 0.9)
          --ads-latency SECONDS   time an ad load takes (default 1)
          --ads-display-fail [RATE]  share of shows that fail to display (1 when no rate is given)
          --ads-country CODE      the country the ad network reports (default US)
          --ads-seed N            seed of the ad network's draws
          --inters-start SECONDS  seconds before the first interstitial (tests use 0)
        """;

    /// <summary>Reads the switches above out of <paramref name="args"/> (others are left alone);
    /// <paramref name="error"/> says what is wrong when the result is null.</summary>
    public static DesktopServiceOptions? Parse(IReadOnlyList<string> args, bool offline, out string? error)
    {
        var o = new DesktopServiceOptions { Offline = offline };
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string? value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;
            switch (name)
            {
                case "--ads-fill":
                    if (!Rate(name, value, ref error, out double fill))
                    {
                        return null;
                    }
                    o.FillRate = fill;
                    i++;
                    break;
                case "--ads-latency":
                    if (!Seconds(name, value, ref error, out double latency))
                    {
                        return null;
                    }
                    o.LoadLatencySeconds = latency;
                    i++;
                    break;
                case "--ads-display-fail":
                    if (value is null)
                    {
                        o.DisplayFailRate = 1;
                        break;
                    }
                    if (!Rate(name, value, ref error, out double fail))
                    {
                        return null;
                    }
                    o.DisplayFailRate = fail;
                    i++;
                    break;
                case "--ads-country":
                    if (value is null || value.Length != 2 || !value.All(char.IsAsciiLetter))
                    {
                        error = $"{name} takes a two-letter country code, not '{value}'";
                        return null;
                    }
                    o.CountryCode = value.ToUpperInvariant();
                    i++;
                    break;
                case "--ads-seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"{name} takes a whole number, not '{value}'";
                        return null;
                    }
                    o.Seed = seed;
                    i++;
                    break;
                case "--inters-start":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int start))
                    {
                        error = $"{name} takes whole seconds from 0, not '{value}'";
                        return null;
                    }
                    o.InterstitialStartDelay = start;
                    i++;
                    break;
            }
        }
        return o;
    }

    private static bool Rate(string name, string? text, ref string? error, out double rate)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out rate) || !(rate >= 0 && rate <= 1))
        {
            error = $"{name} takes a share from 0 to 1, not '{text}'";
            return false;
        }
        return true;
    }

    private static bool Seconds(string name, string? text, ref string? error, out double seconds)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !double.IsFinite(seconds) || seconds < 0)
        {
            error = $"{name} takes seconds from 0, not '{text}'";
            return false;
        }
        return true;
    }
}
