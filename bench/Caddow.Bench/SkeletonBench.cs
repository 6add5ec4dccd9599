using System.Numerics;
using BenchmarkDotNet.Attributes;
using Halvane.Engine;
using Halvane.Skeleton;

namespace Halvane.Bench;

// Inside Halvane.*, the name Skeleton would mean the namespace.
using Skeleton = Halvane.Skeleton.Skeleton;

/// <summary>
/// A frame of 100 skeletons of 20 bones and 20 slots: advance the state, apply it, compute world transforms
/// (and, in the draw rows, build the draw list). Each row reports time per skeleton (100 operations per
/// invoke); allocated bytes per operation should be 0. Floor in the same run: world transforms alone.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBench
{
    private const int Count = 100;
    private const int Bones = 20;
    private const float Frame = 1f / 60f;

    private readonly Skeleton[] skeletons = new Skeleton[Count];
    private readonly AnimationState[] states = new AnimationState[Count];
    private readonly SkeletonDrawList drawList = new();
    private Matrix4x4 toWorld = Matrix4x4.CreateScale(0.01f);

    [Params(false, true)]
    public bool Crossfading { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var data = BuildData();
        for (int i = 0; i < Count; i++)
        {
            skeletons[i] = new Skeleton(data);
            states[i] = new AnimationState(data);
            states[i].SetAnimation(0, "sway", true).TrackTime = i * 0.01f;
            // A second track over part of the body, as the game layers track 1 over track 0.
            states[i].SetAnimation(1, "wave", true);
            if (Crossfading)
            {
                // A mix that never ends keeps both animations blending on every frame.
                states[i].SetAnimation(0, "wave", true).MixDuration = 1e9f;
            }
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public void WorldTransformsOnly()
    {
        for (int i = 0; i < Count; i++) skeletons[i].UpdateWorldTransform();
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void UpdateApplyPose()
    {
        for (int i = 0; i < Count; i++)
        {
            states[i].Update(Frame);
            states[i].Apply(skeletons[i]);
            skeletons[i].UpdateWorldTransform();
        }
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public int UpdateApplyPoseDraw()
    {
        int drawn = 0;
        for (int i = 0; i < Count; i++)
        {
            states[i].Update(Frame);
            states[i].Apply(skeletons[i]);
            skeletons[i].UpdateWorldTransform();
            drawList.Build(skeletons[i], toWorld);
            drawn += drawList.Items.Length;
        }
        return drawn;
    }

    // A branching body: a spine of 6 bones and two limbs-like chains from it, every bone with a slot and a sprite.
    private static SkeletonData BuildData()
    {
        var bones = new BoneData[Bones];
        bones[0] = new BoneData(0, "root", null);
        for (int i = 1; i < Bones; i++)
        {
            var parent = i < 6 ? bones[i - 1] : bones[(i % 2 == 0 ? i - 2 : i - 1) < 6 ? 5 : i - 2];
            bones[i] = new BoneData(i, "b" + i, parent, x: 10f, y: 40f, rotation: i * 3f, length: 40f);
        }
        var slots = new SlotData[Bones];
        var skin = new Skin(Skin.DefaultName, Bones);
        var sprite = new Sprite("bench", 64, 64);
        for (int i = 0; i < Bones; i++)
        {
            slots[i] = new SlotData(i, "s" + i, bones[i], "part", Color.White);
            skin.Add(i, new SpriteAttachment("part", "bench", sprite, 0, 20, 0, 1, 1, 64, 64, new Vector2(0.5f, 0.5f)));
        }
        return new SkeletonData("bench", bones, slots, [skin], [Sway(), Wave()]);
    }

    private static Animation Sway()
    {
        var timelines = new List<Timeline>();
        var ease = KeyCurve.Bezier(0.42f, 0f, 0.58f, 1f);
        for (int i = 1; i < Bones; i++)
        {
            timelines.Add(new BoneRotateTimeline(i, [0f, 0.5f, 1f], [0f, 10f + i, 0f], [ease, ease, ease]));
        }
        timelines.Add(new BoneTranslateTimeline(0, [0f, 0.5f, 1f], [0f, 0f, 0f, 12f, 0f, 0f], [KeyCurve.Linear, KeyCurve.Linear, KeyCurve.Linear]));
        timelines.Add(new SlotAttachmentTimeline(3, [0f, 0.9f], ["part", null]));
        return new Animation("sway", [.. timelines]);
    }

    private static Animation Wave()
    {
        var timelines = new List<Timeline>();
        for (int i = 10; i < Bones; i++)
        {
            timelines.Add(new BoneRotateTimeline(i, [0f, 0.4f, 0.8f], [0f, -30f, 0f], [KeyCurve.Linear, KeyCurve.Linear, KeyCurve.Linear]));
            timelines.Add(new BoneScaleTimeline(i, [0f, 0.8f], [1f, 1f, 1.1f, 1.1f], [KeyCurve.Linear, KeyCurve.Linear]));
        }
        timelines.Add(new SlotColorTimeline(12, [0f, 0.8f], [1f, 1f, 1f, 1f, 1f, 0.8f, 0.8f, 1f], [KeyCurve.Linear, KeyCurve.Linear]));
        return new Animation("wave", [.. timelines]);
    }
}
