using System.Globalization;
using Halvane.Engine;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvane.Engine.PrefsKillChild;

/// <summary>
/// Writes preferences in a loop until killed: args are the data folder and a round number (1..3).
/// After each write returns it prints "key=value;" — the line is the acknowledgement the test holds
/// the store to. Write number n of round r carries the sequence number r * 1_000_000 + n in its value.
/// </summary>
public static class Program
{
    public const string StringTail = "|'); DROP TABLE prefs;--|é";

    public static int Main(string[] args)
    {
        string folder = args[0];
        int round = int.Parse(args[1], CultureInfo.InvariantCulture);
        using var prefs = SqlitePrefs.Open(folder, NullLogger.Instance);
        if (!prefs.IsPersistent)
        {
            Console.Error.WriteLine("store is not on disk");
            return 2;
        }

        var output = Console.Out;
        for (int n = 0; ; n++)
        {
            int seq = round * 1_000_000 + n;
            switch (n % 3)
            {
                case 0:
                    string intKey = "i" + (n % 37).ToString(CultureInfo.InvariantCulture);
                    prefs.SetInt(intKey, seq);
                    output.WriteLine(intKey + "=" + seq.ToString(CultureInfo.InvariantCulture) + ";");
                    break;
                case 1:
                    string floatKey = "f" + (n % 29).ToString(CultureInfo.InvariantCulture);
                    float f = seq + 0.5f;
                    prefs.SetFloat(floatKey, f);
                    output.WriteLine(floatKey + "=" + f.ToString("R", CultureInfo.InvariantCulture) + ";");
                    break;
                default:
                    string stringKey = "s" + (n % 31).ToString(CultureInfo.InvariantCulture);
                    string s = seq.ToString(CultureInfo.InvariantCulture) + StringTail;
                    prefs.SetString(stringKey, s);
                    output.WriteLine(stringKey + "=" + s + ";");
                    break;
            }
        }
    }
}
