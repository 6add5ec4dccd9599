/*
 * Checks when an action may run, finish or be cut short, with all tests on the Rules fixture
 * scene. Actions are started by path, stopped or reset either directly or through another action
 * of the scene, and then judged by hasStopped, by whether their sequence or tweener is still
 * active, and by the finishes the probe counted. What a stop does depends on the kind: some snap
 * to the end and finish, others are cancelled or run on. The stop times matter, as each must fall
 * inside the delay or run it is meant to interrupt.
 */
using System.Numerics;
using Halvane.Engine;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Caddow.Tests.Actions;

/// <summary>Stop and reset, kinds that do nothing without their references, and bad names in scene data.</summary>
public class ActionRulesTests
{
    /// <summary>
    /// Doing nothing means three things here: no sequence is created, no finish is reported and
    /// nothing is logged at warning level or above. The probe label is "idle" whatever the case, so
    /// an action added to this list must report under it, or the count of 0 proves nothing.
    /// </summary>
    [Theory]
    [InlineData("StopWithoutTarget")]
    [InlineData("ResetWithoutTarget")]
    [InlineData("BgLoopWithoutContainer")]
    [InlineData("SoundWithoutClip")]
    [InlineData("RepeatWithoutClip")]
    [InlineData("MusicWithoutClip")]
    [InlineData("SkinWithoutSkeleton")]
    [InlineData("FadeSpineWithoutSkeleton")]
    [InlineData("InitWithoutTargets")]
    [InlineData("ShakeWithoutObject")]
    [InlineData("ZoomWithoutCamera")]
    public void Without_its_reference_a_kind_does_nothing_at_all(string name)
    {
        using var scene = ActionScene.Load("Rules");
        var action = scene.Action("Idle/" + name);
        action.OnAction();
        // Read before any frame runs, so that even a very short sequence would be caught.
        Assert.False(action.sequence.IsActive);
        scene.Host.Advance(2f);
        Assert.Equal(0, scene.Probe.Count("idle"));
        Assert.DoesNotContain(scene.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Taken from the enum itself, so a new kind is tested as soon as it exists and fails until it
    /// carries a rule.
    /// </summary>
    public static TheoryData<ActionType> EveryKind() => new(Enum.GetValues<ActionType>());

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void Every_kind_carries_its_rule_and_finishes_without_its_reference_exactly_when_the_rule_says(ActionType kind)
    {
        Assert.True(ActionRules.Has(kind), $"{kind} has no [ActionRule]");
        var rule = ActionRules.Of(kind);
        using var scene = ActionScene.Load("Rules");
        // Built in code so that the component has no references at all. Its fields are set before
        // it joins the world, and one frame runs before OnAction so that it has started.
        var bare = new SceneObject("Bare");
        var action = bare.AddComponent<ActionController>();
        action.actionType = kind;
        action.timeAction = 0.1f;
        int finished = 0;
        action.CallBackEvent.AddListener(() => finished++);
        scene.Host.World.AddRoot(bare);
        scene.Host.Step();

        action.OnAction();
        scene.Host.Advance(1f);

        // A kind finishes bare if it needs nothing or if its rule says so; one that needs a camera
        // and lacks the flag, for example, must finish 0 times.
        bool expected = rule.Needs == ActionReference.None || rule.FinishesWithoutTarget;
        // The comparison > binds tighter than ==, so this reads expected == (finished > 0). It
        // asks for more than zero, not exactly one, because a kind such as Init can finish once
        // per target.
        Assert.True(expected == finished > 0, $"{kind} (needs {rule.Needs}) finished {finished} times without it");
        Assert.False(rule.Needs == ActionReference.None && rule.FinishesWithoutTarget, $"{kind}: a kind that needs nothing has nothing to finish without");

        // With everything a kind can act on, every kind runs and finishes: none is left out of OnAction.
        var full = new SceneObject("Full");
        var complete = full.AddComponent<ActionController>();
        complete.actionType = kind;
        complete.timeAction = 0.1f;
        complete.valueIntTo = 1;
        complete.valueFloatTo = 1f;
        complete.goTarget.Add(scene.Host.Find("Targets/A"));
        complete.LstSprite.Add(scene.Host.Get<SpriteRenderer>("Stage/Box"));
        complete.animationGO = scene.Host.Get<Halvane.Skeleton.SkeletonAnimator>("Stage/Puppet");
        complete.nameAnim = "walk";
        complete.nameSkin = "red";
        complete.currentCamera = scene.Host.Get<Camera>("Stage/Main Camera");
        complete.goCamera = scene.Host.Find("Tiles");
        // The bare action from the first half serves as the target for kinds that act on another
        // action.
        complete.targetAction = action;
        complete.audioClip = Resources.Load<AudioClip>("Sound/Short");
        int done = 0;
        complete.CallBackEvent.AddListener(() => done++);
        scene.Host.World.AddRoot(full);
        scene.Host.Step();

        complete.OnAction();
        scene.Host.Advance(2f);

        Assert.True(done > 0, $"{kind} with every reference never finished");
    }

    /// <summary>
    /// The error must quote the bad name and give the path of the object, so that a mistake in
    /// scene data can be found from the log.
    /// </summary>
    [Theory]
    [InlineData("UnknownAnimation", "fly")]
    [InlineData("UnknownTrack1", "sneeze")]
    [InlineData("UnknownSkin", "blue")]
    [InlineData("UnknownComboLoop", "fly")]
    [InlineData("UnknownComboEnd", "fly")]
    public void An_unknown_name_is_logged_and_the_action_never_finishes_while_the_game_runs_on(string name, string badName)
    {
        using var scene = ActionScene.Load("Rules");
        var puppet = scene.Host.Find("Stage/Puppet").Transform;
        scene.Start("Broken/" + name);
        // Started after the broken action: its finish shows that the error did not stop the other
        // actions from being updated.
        scene.Start("Broken/StillRunning");

        scene.Host.Advance(2f);

        Assert.Equal(0, scene.Probe.Count("broken"));
        Assert.Equal(1, scene.Probe.Count("alive"));
        Assert.Contains(scene.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"'{badName}'") && e.Message.Contains("Broken/" + name));
        Near(Vector3.Zero, puppet.LocalPosition); // an abandoned MoveCombo does not move on either
        Assert.False(scene.Action("Broken/" + name).sequence.IsActive);
    }

    /// <summary>
    /// A full run of Mover takes 1.5 s, so a finish seen by 0.8 s can only come from the stop. It
    /// must carry the same game time as StopMover's own finish, with both targets already at their
    /// end point and Next started.
    /// </summary>
    [Fact]
    public void Stopping_mid_sequence_snaps_the_targets_finishes_and_the_chain_goes_on()
    {
        using var scene = ActionScene.Load("Rules");
        var mover = scene.Action("Chain/Mover");
        scene.Start("Chain/Mover");
        scene.Start("Chain/StopMover");

        scene.Host.Advance(0.8f);
        Assert.True(mover.hasStopped);
        Assert.Equal(1, scene.Probe.Count("Mover"));
        Assert.Equal(1, scene.Probe.Count("Next"));
        Assert.Equal(scene.Probe.First("StopMover"), scene.Probe.First("Mover"));
        Near(new Vector3(4, 0, 0), scene.Host.Find("Targets/A").Transform.LocalPosition);
        Near(new Vector3(4, 0, 0), scene.Host.Find("Targets/B").Transform.LocalPosition);
        Assert.False(mover.sequence.IsActive);

        // Runs past the moment when Mover would have ended by itself, to show that the finish is
        // not reported twice.
        scene.Host.Advance(2f);
        Assert.Equal(1, scene.Probe.Count("Mover"));
    }

    /// <summary>
    /// The component has already started when the scene loads, so this stop holds until a reset.
    /// The reset is tried both through a ResetMover action and by a direct call.
    /// </summary>
    [Fact]
    public void A_stopped_component_ignores_OnAction_until_reset()
    {
        using var scene = ActionScene.Load("Rules");
        var mover = scene.Action("Chain/Mover");
        mover.StopAction();

        mover.OnAction();
        Assert.False(mover.sequence.IsActive);
        scene.Host.Advance(2f);
        Assert.Equal(0, scene.Probe.Count("Mover"));

        scene.Start("Chain/ResetMover");
        scene.Host.Step();
        Assert.False(mover.hasStopped);
        double start = scene.Start("Chain/Mover");
        scene.Host.Advance(2f);
        Assert.Equal(1, scene.Probe.Count("Mover"));
        // The run lasts 1.5 s; the extra 0.02 s leaves room for the finish to land on a frame.
        Assert.InRange(scene.Probe.First("Mover")!.Value - start, 1.5, 1.52);

        // No frame passes between these calls, so the reset has to take effect at once.
        mover.StopAction();
        mover.ResetAction();
        mover.OnAction();
        Assert.True(mover.sequence.IsActive);
    }

    /// <summary>
    /// Sleeper is stopped before its object is switched on. Its first active frame clears the flag,
    /// which is checked before OnAction so that the start and not the action gets the credit.
    /// </summary>
    [Fact]
    public void Starting_clears_a_stop_made_before_the_start()
    {
        using var scene = ActionScene.Load("Rules");
        var sleeper = scene.Action("Sleeper");
        sleeper.StopAction();
        scene.Host.Find("Sleeper").SetActive(true);
        scene.Host.Step();
        Assert.False(sleeper.hasStopped);
        sleeper.OnAction();
        scene.Host.Step();
        Assert.Equal(1, scene.Probe.Count("Sleeper"));
    }

    /// <summary>
    /// The runs begin at 0 s and 0.2 s and last 1.5 s each, so at 1.55 s the first is over and the
    /// second has 0.15 s left. If the end of the first run cleared the tracked sequence, the stop
    /// would find nothing and the count would stay at 1.
    /// </summary>
    [Fact]
    public void A_restart_is_still_tracked_after_the_earlier_sequence_completes()
    {
        using var scene = ActionScene.Load("Rules");
        var mover = scene.Action("Chain/Mover");
        scene.Start("Chain/Mover");
        scene.Host.Advance(0.2f);
        scene.Start("Chain/Mover");
        scene.Host.Advance(1.35f); // the first run has finished, the second is still moving
        Assert.Equal(1, scene.Probe.Count("Mover"));
        Assert.True(mover.sequence.IsActive);

        mover.StopAction();
        // Checked without advancing time: StopAction reports the finish before it returns.
        Assert.Equal(2, scene.Probe.Count("Mover"));
        Near(new Vector3(4, 0, 0), scene.Host.Find("Targets/A").Transform.LocalPosition);
    }

    /// <summary>
    /// Unlike Mover, which finishes when stopped, this action is cut off with steps still to come
    /// and must never report a finish.
    /// </summary>
    [Fact]
    public void Stopping_cancels_pending_steps_so_they_never_finish()
    {
        using var scene = ActionScene.Load("Rules");
        scene.Start("Chain/Looper");
        scene.Host.Advance(0.5f);
        scene.Action("Chain/Looper").StopAction();
        scene.Host.Advance(2f);
        Assert.Equal(0, scene.Probe.Count("Looper"));
    }

    /// <summary>
    /// The finish is reported by the stop itself, 0.2 s in. The further second shows that the sound
    /// is not merely late: no audio source ever appears.
    /// </summary>
    [Fact]
    public void Stopping_in_the_delay_skips_the_effect_but_still_finishes()
    {
        using var scene = ActionScene.Load("Rules");
        scene.Start("Chain/Delayed");
        scene.Host.Advance(0.2f);
        scene.Action("Chain/Delayed").StopAction();
        Assert.Equal(1, scene.Probe.Count("Delayed"));
        scene.Host.Advance(1f);
        Assert.Empty(scene.Host.Get<SoundController>("Stage/Sound").audioSources);
    }

    /// <summary>
    /// The scroll stays where the stop caught it instead of snapping to an end, hence the exact
    /// comparison. The single finish must not be joined by another when it is stopped.
    /// </summary>
    [Fact]
    public void Stopping_an_endless_scroll_kills_it_without_a_second_finish()
    {
        using var scene = ActionScene.Load("Rules");
        var tiles = scene.Host.Find("Tiles").Transform;
        scene.Start("Chain/Endless");
        scene.Host.Advance(0.7f);
        scene.Action("Chain/Endless").StopAction();
        Vector3 at = tiles.LocalPosition;
        scene.Host.Advance(1f);
        Assert.Equal(at, tiles.LocalPosition);
        Assert.Equal(1, scene.Probe.Count("Endless"));
    }

    /// <summary>
    /// A shake is held in tweener, not in sequence. Stopping it returns the object to (2, 0, 0)
    /// within the call and drops the finish, where a stopped move would report one.
    /// </summary>
    [Fact]
    public void Stopping_a_shake_puts_the_object_back_and_cancels_its_finish()
    {
        using var scene = ActionScene.Load("Rules");
        var target = scene.Host.Find("Targets/C").Transform;
        var action = scene.Action("Chain/Shaker");
        scene.Start("Chain/Shaker");
        scene.Host.Advance(0.3f);
        Assert.NotEqual(new Vector3(2, 0, 0), target.LocalPosition);
        action.StopAction();
        Near(new Vector3(2, 0, 0), target.LocalPosition);
        Assert.False(action.tweener.IsActive);
        scene.Host.Advance(1.5f);
        Assert.Equal(0, scene.Probe.Count("Shaker"));
    }

    /// <summary>
    /// The fade is not among the things StopAction ends, so it still reaches alpha 0 and finishes
    /// once after the stop.
    /// </summary>
    [Fact]
    public void Stopping_leaves_the_untracked_skeleton_fade_running()
    {
        using var scene = ActionScene.Load("Rules");
        scene.Start("Chain/Dimmer");
        scene.Host.Advance(0.3f);
        scene.Action("Chain/Dimmer").StopAction();
        scene.Host.Advance(1f);
        Assert.Equal(1, scene.Probe.Count("Dimmer"));
        Assert.Equal(0f, scene.Host.Get<Halvane.Skeleton.SkeletonAnimator>("Stage/Puppet").Skeleton!.Alpha, 3);
    }

    /// <summary>
    /// One start with three targets gives three finishes, so whatever listens to an Init action is
    /// called three times.
    /// </summary>
    [Fact]
    public void Init_finishes_once_per_target()
    {
        using var scene = ActionScene.Load("Rules");
        scene.Start("Chain/Init3");
        scene.Host.Advance(1f);
        Assert.Equal(3, scene.Probe.Count("Init3"));
        Near(new Vector3(0, -1, 0), scene.Host.Find("Targets/B").Transform.LocalPosition);
    }

    /// <summary>
    /// Destroying the object in mid-run sets hasStopped, as a stop does, but reports no finish, so
    /// Next is not started in a scene that is being torn down. The component is fetched beforehand
    /// because its path is gone afterwards.
    /// </summary>
    [Fact]
    public void A_destroyed_action_stops_without_finishing_into_the_dying_scene()
    {
        using var scene = ActionScene.Load("Rules");
        var mover = scene.Action("Chain/Mover");
        scene.Start("Chain/Mover");
        scene.Host.Advance(0.7f);
        scene.Host.World.Destroy(scene.Host.Find("Chain/Mover"));
        scene.Host.Advance(2f);
        Assert.True(mover.hasStopped);
        Assert.Equal(0, scene.Probe.Count("Mover"));
        Assert.Equal(0, scene.Probe.Count("Next"));
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
