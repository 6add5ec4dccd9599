namespace Halvane.Engine;

/// <summary>One pending delayed call; a null action marks a cancelled or spent entry.</summary>
internal struct InvokeEntry
{
    public Behaviour Owner;
    public Action? Action;
    public double Due;
    public float Interval;
    public bool Repeat;
}
