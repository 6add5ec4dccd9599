using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>Plugs the windowed runner into the entry point.</summary>
public static partial class Program
{
    static partial void UseWindowRunner(CaddowOptions options, ILogger logger, ref Func<Func<WorldOptions, World?>, int>? run) =>
        run = new DesktopRunner(options, logger).Run;
}
