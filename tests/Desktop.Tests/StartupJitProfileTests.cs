/*
 * Starts the game five times over one data folder: once to get a real profile, then once over each
 * of four damaged replacements. Every start must exit with 0 and leave a screenshot, and
 * afterwards the profile must again exceed 1024 bytes.
 */
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>The start-up JIT profile a windowed start keeps in its data folder, and what the next start makes of a damaged one.</summary>
[Collection(DisplayCollection.Name)]
public sealed class StartupJitProfileTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(40);
    private readonly string dir = Directory.CreateTempSubdirectory("jit-profile-tests").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DesktopFact]
    public void A_start_leaves_its_profile_and_one_damaged_in_any_way_is_replaced_without_harm()
    {
        string data = Path.Combine(dir, "data");
        string profile = Path.Combine(data, "cache", "jit", "start.jitprofile");
        Run(data, "first start");
        // Read before the loop, which overwrites this same file.
        byte[] written = File.ReadAllBytes(profile);
        Assert.True(written.Length > 1024, $"the profile holds {written.Length} bytes");

        var random = new Random(15);
        byte[] noise = new byte[written.Length];
        random.NextBytes(noise);
        byte[] scrambledBody = (byte[])written.Clone();
        // The first 64 bytes stay as written; from there every seventh byte (64, 71, 78 and so on)
        // is sure to change, since XOR with 1 to 255 always alters it.
        for (int i = 64; i < scrambledBody.Length; i += 7)
            scrambledBody[i] ^= (byte)random.Next(1, 256);
        var damaged = new (string Kind, byte[] Bytes)[]
        {
            ("noise", noise),
            ("cut in half", written[..(written.Length / 2)]),
            ("a scrambled body behind its header", scrambledBody),
            ("empty", []),
        };
        foreach ((string kind, byte[] bytes) in damaged)
        {
            File.WriteAllBytes(profile, bytes);
            Run(data, "a start over a profile " + kind);
            Assert.True(new FileInfo(profile).Length > 1024, $"no fresh profile after the one {kind}");
        }
    }

    private static void Run(string data, string what)
    {
        // Lands beside the data folder, inside dir, so Dispose removes it if a failed assertion
        // skips the delete below.
        string shot = Path.Combine(data, "..", "shot.png");
        using var game = GameProcess.Start(data, "--ads-fill", "0", "--screenshot", shot, "--at", "0.5", "--exit-after", "1");
        Assert.True(game.WaitForExit(Timeout) == 0, what + ": " + game.Output);
        Assert.True(File.Exists(shot), what + ": no first frames shown");
        // A picture left here would satisfy the next start's existence check.
        File.Delete(shot);
    }
}
