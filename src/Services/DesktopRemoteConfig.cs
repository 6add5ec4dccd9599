/*
 * Serves numeric settings from two layers of text values: the activated remote values first, then
 * the defaults the game supplied. Values move in one direction, from the fetch file into a pending
 * set, then on activation into the current set and its own file, which the constructor loads on
 * the next run. The getters read only the current set and the defaults, so a fetch alone changes
 * no answer. Fetch, activation and setting defaults run through the answers object, which may
 * complete them later, so one lock guards the shared state while file work stays outside it.
 */
using System.Globalization;
using Halvane.Caddow;
using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>The desktop remote-configuration service: a fetch reads remote-config.json in the data
/// folder (missing, unreadable or offline: a failed fetch), activation makes the fetched values current
/// and keeps them in remote-config.active.json for later runs, as a real service keeps its activated
/// values. A value that does not convert to a number is reported and the default answers.</summary>
public sealed class DesktopRemoteConfig : IRemoteConfigService
{
    public const string FetchFile = "remote-config.json";
    public const string ActiveFile = "remote-config.active.json";

    private readonly Lock gate = new();
    private readonly string dataFolder;
    private readonly bool offline;
    private readonly ILogger logger;
    /// <summary>
    /// Keys already warned about, so a getter polled often logs a bad value once; activation
    /// empties it because the new values deserve their own warnings.
    /// </summary>
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Replaced as a whole and not edited in place, which is why Persist can read the dictionary
    /// after the lock is released.
    /// </summary>
    private Dictionary<string, string> active;
    /// <summary>
    /// Null means nothing is waiting to be activated: no fetch yet, the last one failed, or its
    /// values were already activated.
    /// </summary>
    private Dictionary<string, string>? fetched;
    private RemoteConfigFetchInfo info = new(RemoteConfigFetchStatus.Pending, null);

    private readonly ServiceAnswers answers;

    public DesktopRemoteConfig(string dataFolder, bool offline, ILogger logger, ServiceAnswers? answers = null)
    {
        this.answers = answers ?? ServiceAnswers.Immediate;
        this.dataFolder = dataFolder;
        this.offline = offline;
        this.logger = logger;
        // Must come after the folder and logger are assigned, since LoadActive uses both.
        active = LoadActive();
    }

    public RemoteConfigFetchInfo Info
    {
        get
        {
            lock (gate)
            {
                return info;
            }
        }
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> given)
    {
        // The defaults are copied before the answer is scheduled, so changes the caller makes to
        // its dictionary afterwards have no effect. The new set replaces the old one and is not
        // merged with it.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in given)
        {
            // Invariant text matches the invariant parsing in AsLong and AsDouble: 1.5 is stored
            // as "1.5" on a machine that writes decimals with a comma too.
            texts[pair.Key] = Convert.ToString(pair.Value, CultureInfo.InvariantCulture) ?? "";
        }
        return answers.Later(() =>
        {
            lock (gate)
            {
                defaults = texts;
            }
        });
    }

    public Task FetchAsync()
        => answers.Later(() =>
        {
            string path = Path.Combine(dataFolder, FetchFile);
            (Dictionary<string, string>? values, string? problem) = offline ? (null, "offline") : Read(path);
            // Being offline is a chosen state, so it is not logged, though Info still reports it
            // as a failure.
            if (problem is not null && !offline)
            {
                logger.LogWarning("Remote configuration fetch failed: {Problem}", problem);
            }
            lock (gate)
            {
                // A failed fetch stores null here and so drops values fetched earlier but not
                // activated; the active values stay as they are.
                fetched = values;
                info = values is null
                    ? new RemoteConfigFetchInfo(RemoteConfigFetchStatus.Failure, problem)
                    : new RemoteConfigFetchInfo(RemoteConfigFetchStatus.Success, null);
            }
        });

    /// <summary>
    /// The result tells whether the current values changed. It is false when nothing was waiting or
    /// when the fetched set equals the active one.
    /// </summary>
    public Task<bool> ActivateAsync()
        => answers.Later(() =>
        {
            Dictionary<string, string> now;
            lock (gate)
            {
                if (fetched is null)
                {
                    return false;
                }
                // Equal counts plus every fetched pair found in the active set prove equality.
                // With {a=1, b=2} against {a=1, c=2} the counts match, but b is missing, so the
                // sets differ.
                bool same = fetched.Count == active.Count && fetched.All(p => active.TryGetValue(p.Key, out string? v) && v == p.Value);
                active = fetched;
                fetched = null;
                reported.Clear();
                if (same)
                {
                    return false;
                }
                now = active;
            }
            // Writing outside the lock keeps the getters from waiting on the disk. If the write
            // fails, the new values still apply for this run.
            Persist(now);
            return true;
        });

    /// <summary>
    /// A remote value that does not convert falls through to the default. The result is null when
    /// the default is missing or not a number either.
    /// </summary>
    public long? GetLong(string key)
    {
        if (Current(key, out string? text, out string? fallback))
        {
            if (AsLong(text) is { } value)
            {
                return value;
            }
            Report(key, text!);
        }
        return AsLong(fallback);
    }

    public double? GetDouble(string key)
    {
        if (Current(key, out string? text, out string? fallback))
        {
            if (AsDouble(text) is { } value)
            {
                return value;
            }
            Report(key, text!);
        }
        return AsDouble(fallback);
    }

    /// <summary>
    /// Both layers are read under one lock, so a getter sees them from the same moment. The result
    /// only says whether the active set has the key; the default is looked up in either case.
    /// </summary>
    private bool Current(string key, out string? activeText, out string? defaultText)
    {
        lock (gate)
        {
            defaults.TryGetValue(key, out defaultText);
            return active.TryGetValue(key, out activeText);
        }
    }

    private static long? AsLong(string? text)
    {
        if (text is null)
        {
            return null;
        }
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long whole))
        {
            return whole;
        }
        // Accepts fractions and exponents that the whole-number parse rejects, dropping the
        // fraction: "2.9" gives 2 and "1e3" gives 1000. NaN, infinities and numbers outside the
        // range yield no value.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) && double.IsFinite(number)
            && number >= long.MinValue && number <= long.MaxValue)
        {
            return (long)number;
        }
        return text switch { "true" => 1, "false" => 0, _ => null };
    }

    private static double? AsDouble(string? text)
    {
        if (text is null)
        {
            return null;
        }
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) && double.IsFinite(number))
        {
            return number;
        }
        return text switch { "true" => 1, "false" => 0, _ => null };
    }

    private void Report(string key, string text)
    {
        lock (gate)
        {
            // Add returns false for a key already present, which ends the repeat call before it
            // logs.
            if (!reported.Add(key))
            {
                return;
            }
        }
        logger.LogWarning("Remote value '{Key}' = '{Text}' is not a number; the default answers", key, text);
    }

    /// <summary>
    /// Turns a missing file or an access error into a problem text, so the fetch ends as a failure
    /// and not as an exception.
    /// </summary>
    private (Dictionary<string, string>? Values, string? Problem) Read(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return (null, "no " + FetchFile + " in the data folder");
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "cannot read " + path + ": " + e.Message);
        }
        Dictionary<string, string>? values = RemoteConfigFile.Parse(text, FetchFile, logger, out string? problem);
        return (values, problem);
    }

    private Dictionary<string, string> LoadActive()
    {
        string path = Path.Combine(dataFolder, ActiveFile);
        try
        {
            if (!File.Exists(path))
            {
                return new Dictionary<string, string>(StringComparer.Ordinal);
            }
            Dictionary<string, string>? values = RemoteConfigFile.Parse(File.ReadAllText(path), ActiveFile, logger, out string? problem);
            // Content that does not parse is set aside and the run starts with an empty set,
            // leaving the defaults to answer.
            if (values is null)
            {
                // Kept aside like an unreadable record, so the next activation does not overwrite it unseen.
                string kept = RecoveredFiles.KeepFile(dataFolder, path, TimeProvider.System);
                logger.LogWarning("The activated remote values are unreadable ({Problem}); kept the file as {Kept}; the defaults answer until the next activation", problem, kept);
            }
            return values ?? new Dictionary<string, string>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An access failure, also one while setting the file aside, must not stop
            // construction, so the set starts empty.
            logger.LogWarning("Cannot read {Path}: {Reason}", path, e.Message);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    // Written beside and moved over, so a killed run leaves the old values or the new ones, never half.
    private void Persist(Dictionary<string, string> values)
    {
        string path = Path.Combine(dataFolder, ActiveFile);
        try
        {
            Directory.CreateDirectory(dataFolder);
            // The temporary file sits in the same folder, so the move stays on one volume and
            // replaces the old file in one step.
            string temp = path + ".tmp";
            File.WriteAllText(temp, RemoteConfigFile.Write(values));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("Cannot keep the activated remote values in {Path}: {Reason}", path, e.Message);
        }
    }
}
