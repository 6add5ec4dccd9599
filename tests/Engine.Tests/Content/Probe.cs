/*
 * Offers the loader fields of many kinds, several with telling defaults, so a test can see whether
 * a field was written or left alone.
 */
using System.Numerics;

namespace Halvane.Engine.Tests.Content;

/// <summary>A component with a field of every kind the loader writes.</summary>
public sealed class Probe : Behaviour
{
    public int count;
    public float speed;
    public long big;
    public byte small;
    public bool flag;
    public string label = "";
    /// <summary>
    /// Starts non-null, so a written null can be told from an untouched field.
    /// </summary>
    public string? nothing = "set";
    public ProbeMood mood;
    public Vector2 offset;
    public Vector3 point;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color tint2;
    public int[] numbers = [];
    public List<string> names = [];
    public ProbeInner? inner;
    /// <summary>
    /// With only x written, y should still be 9.
    /// </summary>
    public ProbeSpot spot = new() { x = 9, y = 9 };
    public List<ProbeInner> others = [];
    public SceneObject? target;
    public ProbeTarget? targetProbe;
    public Behaviour? anyBehaviour;
    public Transform? targetTransform;
    public Sprite? sprite;
    public Template? template;
    public ProbeData? data;
    public ListenerList onFire = new();
    /// <summary>
    /// Private, so tests read it through Hidden.
    /// </summary>
    [Serialized] private int hidden = -1;

    public int Hidden => hidden;
}
