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
