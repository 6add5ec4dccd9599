namespace Halvane.Caddow.App;

/// <summary>How the autoplay bot picks among a stage's options.</summary>
public enum AutoplayPolicy
{
    /// <summary>Always the option whose clip passes the stage.</summary>
    Right,

    /// <summary>A failing option first in every stage that has one, then the right one.</summary>
    WrongFirst,

    /// <summary>Uniformly among the options, from the seed.</summary>
    Random,
}
