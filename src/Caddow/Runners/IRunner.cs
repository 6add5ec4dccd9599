using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// Runs the game on some backend: it supplies the clock, assets, audio and screen size, lets the
/// composition root build the world from them, then drives frames. Returns the process exit code.
/// </summary>
public interface IRunner
{
    /// <summary>Builds the world through <paramref name="prepareWorld"/> (null: the start failed, exit 1), starts it on the thread that runs its frames, and runs it.</summary>
    int Run(Func<WorldOptions, PreparedWorld?> prepareWorld);
}
