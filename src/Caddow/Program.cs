namespace Halvane.Caddow.App;

/// <summary>The executable's entry point: parses the command line and runs the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        return 0;
    }
}
