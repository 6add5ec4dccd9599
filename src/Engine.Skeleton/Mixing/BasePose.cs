/*
 * Keeps flat copies of bone transforms and slot colours. AnimationState captures once per track,
 * so all entries of a crossfade chain get the same base.
 */
using Halvane.Engine;

namespace Halvane.Skeleton;

/// <summary>The pose under a track, captured before the track is applied, so its blends are relative to it.</summary>
internal sealed class BasePose
{
    /// <summary>
    /// Five floats per bone in the order Capture writes them; bone 2 fills 10 to 14.
    /// </summary>
    private float[] bones = [];
    private Color[] slots = [];

    public void Capture(Skeleton skeleton)
    {
        var bs = skeleton.Bones;
        // Arrays only grow, so repeated captures allocate nothing; entries past the current count
        // may be stale.
        if (bones.Length < bs.Count * 5) bones = new float[bs.Count * 5];
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            int o = i * 5;
            bones[o] = b.X;
            bones[o + 1] = b.Y;
            bones[o + 2] = b.Rotation;
            bones[o + 3] = b.ScaleX;
            bones[o + 4] = b.ScaleY;
        }
        var ss = skeleton.Slots;
        if (slots.Length < ss.Count) slots = new Color[ss.Count];
        for (int i = 0; i < ss.Count; i++) slots[i] = ss[i].Color;
    }

    public float X(int bone) => bones[bone * 5];
    public float Y(int bone) => bones[(bone * 5) + 1];
    public float Rotation(int bone) => bones[(bone * 5) + 2];
    public float ScaleX(int bone) => bones[(bone * 5) + 3];
    public float ScaleY(int bone) => bones[(bone * 5) + 4];
    public Color SlotColor(int slot) => slots[slot];
}
