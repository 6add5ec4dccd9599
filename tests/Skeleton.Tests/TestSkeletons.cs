/*
 * Gives the skeleton tests one YAML rig and the steps to run it. Read parses text into
 * SkeletonData, ChainData does so for the shared rig, and Playing builds a Skeleton and an
 * AnimationState on top of it. Pose then moves such a pair on by one frame. The rig is parsed anew
 * for each request, so tests have only the constant text in common.
 */
using Halvane.Engine;

namespace Halvane.Skeleton.Tests;

/// <summary>Small skeletons written in the authoring format, read without a world.</summary>
internal static class TestSkeletons
{
    // root → arm (10 px right, 90°) → hand (10 px along the arm); a hat slot with a winter variant.
    public const string Chain = """
        name: chain
        bones:
          - { name: root }
          - { name: arm, parent: root, x: 10, rotation: 90 }
          - { name: hand, parent: arm, x: 10 }
        slots:
          - { name: body, bone: root, attachment: body, color: "#FFFFFFCC" }
          - { name: hat, bone: hand, attachment: hat }
          - { name: scarf, bone: arm, attachment: scarf }
        skins:
          default:
            body: { body: { width: 20, height: 40 } }
            hat:
              hat: { image: hat_red, y: 5 }
              hat_off: { image: hat_red, scaleX: 0 }
          winter:
            hat: { hat: { image: hat_wool, y: 6 } }
            scarf: { scarf: { image: scarf } }
        animations:
          lift:
            bones:
              arm:
                rotate: [ { time: 0, angle: 0 }, { time: 1, angle: 10 } ]
          hop:
            bones:
              arm:
                rotate: [ { time: 0, angle: 0, curve: stepped }, { time: 1, angle: 10 } ]
          ease:
            bones:
              arm:
                rotate: [ { time: 0, angle: 0, curve: [0.42, 0, 0.58, 1] }, { time: 1, angle: 10 } ]
          pose40:
            duration: 1
            bones:
              arm:
                rotate: [ { angle: 40 } ]
                translate: [ { x: 4, y: 0 } ]
              hand:
                scale: [ { x: 2, y: 2 } ]
          pose80:
            duration: 1
            bones:
              arm:
                rotate: [ { angle: 80 } ]
                translate: [ { x: 8, y: 0 } ]
          tip:
            slots:
              hat:
                attachment: [ { time: 0, name: hat }, { time: 0.5, name: ~ }, { time: 1, name: hat_off } ]
                color: [ { time: 0, color: "#FFFFFF" }, { time: 1, color: "#00000000" } ]
          general/win3:
            duration: 2
        """;

    /// <summary>
    /// The text comes from yaml through a StringReader; file is only handed on to the reader, and
    /// nothing is opened under that name here.
    /// </summary>
    public static SkeletonData Read(string yaml, string file = "test.skel.yaml")
    {
        // The lambda turns a path into a Sprite in memory, so names such as hat_red need no image
        // file.
        var reader = new SkeletonFileReader(file, path => new Sprite(path, 100, 50), "Parts");
        return reader.Read(new StringReader(yaml));
    }

    public static SkeletonData ChainData() => Read(Chain);

    /// <summary>A state already playing <paramref name="animation"/> on track 0 (so later sets crossfade).</summary>
    public static (Skeleton Skeleton, AnimationState State) Playing(string animation, bool loop = true)
    {
        // Skeleton and state share one SkeletonData instance, so the animations the state plays
        // refer to bones and slots this skeleton has.
        var data = ChainData();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, animation, loop);
        return (skeleton, state);
    }

    /// <summary>
    /// The order matters: Update moves the tracks' time by dt, Apply writes the resulting pose to
    /// the skeleton, and only then can world transforms follow from it. With lift, keyed at 0 and
    /// 1, a first call with dt 0.5 lands halfway between the two keys.
    /// </summary>
    public static void Pose(Skeleton skeleton, AnimationState state, float dt)
    {
        state.Update(dt);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }
}
