using System.Globalization;

namespace Halvane.Engine;

/// <summary>Moves a damaged database file and its journal siblings aside, so a fresh one can start and the old one stays for inspection.</summary>
internal static class DamagedFileQuarantine
{
    // The siblings keep their suffix after the new name, so SQLite still pairs them if someone opens the copy.
    private static readonly string[] Siblings = ["-wal", "-shm", "-journal"];

    /// <summary>Moves <paramref name="path"/> to <c>path.corrupt-yyyyMMddTHHmmssZ</c> (with siblings) and returns the new path.</summary>
    public static string MoveAside(string path, TimeProvider time)
    {
        string stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 2; TakenByAny(target); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        if (File.Exists(path))
        {
            File.Move(path, target);
        }

        // A stale WAL left beside a fresh file would be replayed into it, so every sibling must go.
        foreach (string suffix in Siblings)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }

        return target;
    }

    private static bool TakenByAny(string target)
    {
        if (File.Exists(target))
        {
            return true;
        }

        foreach (string suffix in Siblings)
        {
            if (File.Exists(target + suffix))
            {
                return true;
            }
        }

        return false;
    }
}
