/*
 * Gives cloning tests one field for each shape of data they compare between a source and its copy,
 * and counts the callbacks an instance has received. The two private ints differ in the
 * [Serialized] attribute, and the properties over them let a test set and read both from outside.
 */
namespace Halvane.Engine.Tests.Core;

/// <summary>Fields of every kind Instantiate copies.</summary>
public sealed class CloneProbe : Behaviour
{
    public int Number;
    public string Text = "";
    public Color Tint;
    public int[] Numbers = [];
    public List<float> Floats = new();
    public SceneObject? Inside;
    public Transform? InsideTransform;
    public Host? InsideHost;
    public SceneObject? Outside;
    public CloneData? Data;
    public CloneSpot Spot;
    public SharedAsset? Asset;
    public ListenerList OnFire = new();
    public List<SceneObject> Objects = new();
    [Serialized] private int hidden;
    private int notSerialized;

    public int Hidden
    {
        get => hidden;
        set => hidden = value;
    }

    public int NotSerialized
    {
        get => notSerialized;
        set => notSerialized = value;
    }

    /// <summary>
    /// Starts at zero on a new instance and has a private setter, so a test can read but not alter
    /// it.
    /// </summary>
    public int CreatedCalls { get; private set; }

    public int EnabledCalls { get; private set; }

    public int StartCalls { get; private set; }

    protected override void OnCreate() => CreatedCalls++;

    protected override void OnEnable() => EnabledCalls++;

    protected override void OnStart() => StartCalls++;
}
