using Halvane.Engine;

namespace Halvane.Caddow.Check;

/// <summary>Follows listener lists the way they run: a call of an action's <c>OnAction</c> goes on through that
/// action's <c>CallBackEvent</c>. Answers whether a start list reaches a given call.</summary>
public static class CheckChains
{
    /// <summary>True when running <paramref name="start"/> ends in a call of <paramref name="method"/> on <paramref name="target"/>.</summary>
    public static bool Reaches(ListenerList start, object target, string method)
    {
        var seen = new HashSet<ActionController>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<ListenerList>();
        pending.Push(start);
        while (pending.Count > 0)
        {
            foreach (var call in pending.Pop().Calls)
            {
                if (ReferenceEquals(call.Target, target) && call.Method == method)
                {
                    return true;
                }
                if (call.Target is ActionController action && call.Method == nameof(ActionController.OnAction)
                    && CheckActions.Finishes(action) && seen.Add(action))
                {
                    pending.Push(action.CallBackEvent);
                }
            }
        }
        return false;
    }

    /// <summary>Every listener list of the game's kinds under <paramref name="root"/> (inactive objects too): the level's,
    /// story stages', stages', clips', actions' and loops' lists.</summary>
    public static List<ListenerList> ListsOf(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var lists = new List<ListenerList>();
        foreach (var l in All<LevelController>(root))
        {
            lists.Add(l.eventStartCallStage);
        }
        foreach (var s in All<StoryStageController>(root))
        {
            lists.Add(s.storyStartEvent);
            lists.Add(s.levelStartEvent);
        }
        foreach (var s in All<StageController>(root))
        {
            lists.Add(s.eventStartClip);
        }
        foreach (var c in All<ClipController>(root))
        {
            lists.Add(c.eventStartCall);
        }
        foreach (var a in All<ActionController>(root))
        {
            lists.Add(a.CallBackEvent);
        }
        foreach (var l in All<ActionLoopController>(root))
        {
            lists.Add(l.CallBackEvent);
        }
        return lists;
    }

    /// <summary>The actions whose <c>OnAction</c> <paramref name="list"/> calls, in call order.</summary>
    public static IEnumerable<ActionController> ActionsCalledBy(ListenerList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var call in list.Calls)
        {
            if (call.Target is ActionController action && call.Method == nameof(ActionController.OnAction))
            {
                yield return action;
            }
        }
    }

    private static List<T> All<T>(SceneObject root)
        where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>Every component that some call in <paramref name="lists"/> targets with <paramref name="method"/>.</summary>
    public static HashSet<object> Targets(IEnumerable<ListenerList> lists, string method)
    {
        var found = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var list in lists)
        {
            foreach (var call in list.Calls)
            {
                if (call.Target is not null && call.Method == method)
                {
                    found.Add(call.Target);
                }
            }
        }
        return found;
    }
}
