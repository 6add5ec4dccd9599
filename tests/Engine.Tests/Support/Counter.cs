/*
 * Gives listener calls a target for a plain call, a float, a string and a settable property, and
 * keeps the results readable.
 */
namespace Halvane.Engine.Tests.Core;

/// <summary>A target for authored listener calls.</summary>
public sealed class Counter : Behaviour
{
    public int Hits;
    public float Total;
    public string Last = "";

    public float Step { get; set; }

    public void Hit() => Hits++;

    /// <summary>
    /// Sums rather than overwrites, so repeated calls show.
    /// </summary>
    public void Add(float amount) => Total += amount;

    public void Say(string text) => Last = text;
}
