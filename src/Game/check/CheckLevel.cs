/*
 * Checks one built level in a single pass, driven by the private Run: it gathers stages, clips,
 * actions and listener lists from the root, inactive objects included, then applies the rules from
 * stages down to actions. The methods share a set named started, which holds the clips something
 * plays; it is filled from listener calls, stage fields and the story clip before CheckClip reads
 * it. Questions about what a listener list leads to go to CheckChains, and the rules for single
 * actions to CheckActions. Problems go through Report, which looks up the line of the object
 * concerned.
 */
using Halvane.Engine;

namespace Halvane.Caddow.Check;

/// <summary>The game's rules for one level template: stages and their ids, options and the type of the clip
/// each plays, clips that are started and that reach their <c>OnEndClip</c>, and every action in it.</summary>
public sealed class CheckLevel
{
    private readonly SceneObject root;
    private readonly CheckLines lines;
    private readonly CheckContext context;

    private CheckLevel(CheckedTemplate level, CheckContext context)
    {
        root = level.Root;
        lines = level.Lines;
        this.context = context;
    }

    /// <summary>Checks <paramref name="level"/>, adding problems to <paramref name="context"/>.</summary>
    public static void Run(CheckedTemplate level, CheckContext context)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(context);
        new CheckLevel(level, context).Run();
    }

    private void Run()
    {
        var level = root.GetComponent<LevelController>();
        // Without a LevelController there are no level fields to compare against, so the remaining
        // rules are skipped.
        if (level is null)
        {
            Report(root, "a level's root needs a LevelController");
            return;
        }
        var stages = All<StageController>();
        var clips = All<ClipController>();
        var actions = All<ActionController>();
        var lists = CheckChains.ListsOf(root);

        CheckStages(level, stages);
        // Holds only clips called by a listener at this point. CheckOptions and the
        // storyActionClip step add those played through fields, so both must come before the
        // CheckClip loop, or it would report such clips as never started.
        var started = CheckChains.Targets(lists, nameof(ClipController.OnPlayClip));
        foreach (var s in stages)
        {
            CheckOptions(s, started);
        }
        if (level.storyActionClip is { } storyAction)
        {
            started.Add(storyAction);
            if (storyAction.clipType != ClipType.StoryAction)
            {
                Report(level.SceneObject, $"storyActionClip '{PathOf(storyAction)}' is of type {storyAction.clipType} (expected StoryAction)");
            }
        }
        foreach (var c in clips)
        {
            CheckClip(c, started);
        }
        CheckStageStarts(stages, clips);
        foreach (var a in actions)
        {
            // The callback ties each message to the action's own object, since CheckActions knows
            // nothing of files or lines.
            CheckActions.Check(a, context.SkeletonOf, message => Report(a.SceneObject, message));
        }
    }

    /// <summary>
    /// With no id out of range and none repeated, the ids are exactly 0 to count - 1 in some order.
    /// For three stages with ids 0, 1 and 3, the last is reported as out of range.
    /// </summary>
    private void CheckStages(LevelController level, List<StageController> stages)
    {
        if (stages.Count == 0)
        {
            Report(level.SceneObject, "the level has no stage (StageController)");
            return;
        }
        var byId = new Dictionary<int, StageController>();
        foreach (var s in stages)
        {
            if (s.id < 0 || s.id >= stages.Count)
            {
                Report(s.SceneObject, $"stage id {s.id} is out of range: with {stages.Count} stages the ids are 0 to {stages.Count - 1}");
            }
            if (byId.TryGetValue(s.id, out var other))
            {
                Report(s.SceneObject, $"stage id {s.id} is also the id of '{PathOf(other)}'");
            }
            else
            {
                // The first stage with an id keeps the entry, so each later duplicate is reported
                // against that same stage.
                byId[s.id] = s;
            }
        }
        if (level.countStageShowInLevel != stages.Count)
        {
            Report(level.SceneObject, $"countStageShowInLevel is {level.countStageShowInLevel} but the level has {stages.Count} stages");
        }
    }

    /// <summary>
    /// Also adds the stage's intro and option clips to started, even those of the wrong type, so
    /// that a clip with a type problem is not reported as unstarted too.
    /// </summary>
    private void CheckOptions(StageController stage, HashSet<object> started)
    {
        if (stage.stageIntroClip is null)
        {
            Report(stage.SceneObject, "stage has no stageIntroClip: its options would never be offered");
        }
        else
        {
            started.Add(stage.stageIntroClip);
            if (stage.stageIntroClip.clipType != ClipType.StageIntro)
            {
                Report(stage.SceneObject, $"stageIntroClip '{PathOf(stage.stageIntroClip)}' is of type {stage.stageIntroClip.clipType} (expected StageIntro)");
            }
        }
        if (stage.lstChooseItem.Count == 0)
        {
            Report(stage.SceneObject, "stage has no options (lstChooseItem is empty)");
        }
        // Options are numbered from 0 in the messages, following their position in lstChooseItem.
        for (int i = 0; i < stage.lstChooseItem.Count; i++)
        {
            var item = stage.lstChooseItem[i];
            if (item.spriteItem is null)
            {
                Report(stage.SceneObject, $"option {i} has no picture (spriteItem)");
            }
            if (item.clipControl is not { } clip)
            {
                Report(stage.SceneObject, $"option {i} has no clip (clipControl)");
                continue;
            }
            started.Add(clip);
            if (clip.clipType is not (ClipType.Pass or ClipType.Fail))
            {
                Report(stage.SceneObject, $"option {i} plays '{PathOf(clip)}' of type {clip.clipType} (expected Pass or Fail)");
            }
            // Only the direct parent counts: a clip under a grouping object inside the stage is
            // reported, and so is a clip with no parent, where the left side is null.
            if (clip.SceneObject.Transform.Parent?.SceneObject.GetComponent<StageController>() != stage)
            {
                Report(stage.SceneObject, $"option {i} plays '{PathOf(clip)}', which is not a child of this stage");
            }
        }
    }

    // Only the stage current when play begins gets its intro played by the level (StartPlayLevel); a stage
    // reached through a pass clip's nextStage, or again through a continue after a failure, runs only its
    // eventStartClip, which must play the intro or the level stops there.
    private void CheckStageStarts(List<StageController> stages, List<ClipController> clips)
    {
        foreach (var s in stages)
        {
            // CheckOptions has already reported a missing intro or one of the wrong type, so a
            // second message about the same field is avoided.
            if (s.stageIntroClip is not { } intro || intro.clipType != ClipType.StageIntro)
            {
                continue;
            }
            // The first matching clip is enough, as it serves only to show the designer one way
            // in.
            ClipController? from = clips.FirstOrDefault(c => c.clipType == ClipType.Pass && c.nextStage == s);
            // Continuing is offered at every stage but the first (a current stage id above 0).
            bool continued = s.id > 0;
            if (from is null && !continued)
            {
                continue;
            }
            // Either call will do: OnPlayClip on the intro itself, or StartIntroClip on the stage.
            // Both may sit behind actions, provided each action on the way can finish.
            if (CheckChains.Reaches(s.eventStartClip, intro, nameof(ClipController.OnPlayClip))
                || CheckChains.Reaches(s.eventStartClip, s, nameof(StageController.StartIntroClip)))
            {
                continue;
            }
            // At least one way in exists by now, so the text is never empty. With both it reads
            // "through 'X' (its nextStage) and through a continue after a failure".
            string how = from is not null ? $"through '{PathOf(from)}' (its nextStage)" : "";
            how += continued ? (how.Length > 0 ? " and " : "") + "through a continue after a failure" : "";
            // The suggested call is written relative to the root, so the root's name and the slash
            // after it are cut: for root "Level1", "Level1/Stage0/Intro" becomes "Stage0/Intro".
            Report(s.SceneObject, $"stage is reached {how}, but its eventStartClip never plays its stageIntroClip " +
                $"'{PathOf(intro)}': the level stops there (add a call of \"{intro.SceneObject.Path[(root.Name.Length + 1)..]}#ClipController.OnPlayClip\" to eventStartClip)");
        }
    }

    private void CheckClip(ClipController clip, HashSet<object> started)
    {
        if (!started.Contains(clip))
        {
            Report(clip.SceneObject, "clip is never started: no option, stage, story stage or listener plays it");
        }
        // An action that can never finish breaks the chain, so one bad action can bring a message
        // here as well as its own.
        if (!CheckChains.Reaches(clip.eventStartCall, clip, nameof(ClipController.OnEndClip)))
        {
            Report(clip.SceneObject, "clip never ends: no chain from its eventStartCall reaches its OnEndClip (wire the last action's CallBackEvent to it)");
        }
        bool onStage = clip.SceneObject.Transform.Parent?.SceneObject.GetComponent<StageController>() is not null;
        // The "or" parts form one pattern, so !onStage applies to all three types and not just to
        // Fail.
        if (clip.clipType is ClipType.StageIntro or ClipType.Pass or ClipType.Fail && !onStage)
        {
            Report(clip.SceneObject, $"a {clip.clipType} clip must be a child of its stage");
        }
        if (clip.nextStage is not null && clip.clipType != ClipType.Pass)
        {
            Report(clip.SceneObject, $"a {clip.clipType} clip has a nextStage; only Pass clips lead on");
        }
    }

    /// <summary>
    /// Includes inactive objects, so rules also cover stages and clips that are switched off in the
    /// template.
    /// </summary>
    private List<T> All<T>()
        where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    private static string PathOf(Component c) => c.SceneObject.Path;

    private void Report(SceneObject at, string message) => context.Report(lines, at, message);
}
