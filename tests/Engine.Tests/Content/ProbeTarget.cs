/*
 * Keeps traces of listener calls: Hit and Add accumulate, so repeated calls show, while Say and
 * Point keep only the latest argument.
 */
namespace Halvane.Engine.Tests.Content;

/// <summary>Receives listener calls and counts them.</summary>
public sealed class ProbeTarget : Behaviour
{
    public int hits;
    public int total;
    public string lastText = "";
    public SceneObject? lastObject;

    public void Hit() => hits++;

    public void Add(int amount) => total += amount;

    public void Say(string text) => lastText = text;

    public void Point(SceneObject obj) => lastObject = obj;
}
