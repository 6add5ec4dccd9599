using Halvane.Engine;
using Halvane.Services;

namespace Halvane.Caddow.App;

/// <summary>
/// What a player can see, read from the scene: whether a control is shown and done with its entry,
/// where the advertisement card, the review sheet and their buttons are, which button of a popup does what (from the
/// designer's wiring). Every read walks the tree by index and allocates nothing, so the bot can look
/// every frame.
/// </summary>
public static class AutoplayScreen
{
    /// <summary>A control counts as ready once it is shown and has grown to at least this share of its size.</summary>
    public const float ReadyScale = 0.99f;

    /// <summary>True when the object is shown and done growing in (its entry animation has ended).</summary>
    public static bool IsShown(SceneObject? obj) =>
        obj is { IsDestroyed: false, ActiveInHierarchy: true } && obj.Transform.LocalScale.X >= ReadyScale;

    /// <summary>True when the object is shown, done growing and fully faded in (a UI group at alpha 1, if it has one).</summary>
    public static bool IsShownOpaque(SceneObject? obj) =>
        IsShown(obj) && (obj!.GetComponent<CanvasGroup>() is not { } group || group.Alpha >= ReadyScale);

    /// <summary>The advertisement card on screen (full-screen or app-open), or null. The ad overlay is a root and its cards are its children.</summary>
    public static AdCard? FindAdCard(World world)
    {
        IReadOnlyList<SceneObject> roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject root = roots[i];
            if (!root.ActiveSelf || root.IsDestroyed)
            {
                continue;
            }
            Transform t = root.Transform;
            for (int c = 0; c < t.ChildCount; c++)
            {
                if (t.GetChild(c).SceneObject.GetComponent<AdCard>() is { IsShowing: true } card)
                {
                    return card;
                }
            }
        }
        return null;
    }

    /// <summary>The card's close button once it is shown (the ad may be closed), or null while the ad still runs.</summary>
    public static SceneObject? FindCloseButton(AdCard card) =>
        card.close is { } close && IsShown(close) && close.GetComponent<Button>() is { IsInteractable: true } ? close : null;

    /// <summary>The review sheet the in-app review service laid over the game, or null.</summary>
    public static ReviewSheet? FindReviewSheet(World world)
    {
        IReadOnlyList<SceneObject> roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i] is { ActiveSelf: true, IsDestroyed: false } root && root.GetComponent<ReviewSheet>() is { } sheet)
            {
                return sheet;
            }
        }
        return null;
    }

    /// <summary>The descendant with the given name, shown and (when it is a button) pressable, or null.</summary>
    public static SceneObject? FindShownButton(SceneObject root, string name)
    {
        if (FindActive(root.Transform, name) is not { } found || !IsShown(found))
        {
            return null;
        }
        return found.GetComponent<Button>() is { IsInteractable: false } ? null : found;
    }

    /// <summary>A button under <paramref name="root"/> whose click (directly or after its press animation) calls <paramref name="method"/>, or null.</summary>
    public static SceneObject? FindButtonCalling(SceneObject root, string method)
    {
        Transform t = root.Transform;
        if (Calls(root.GetComponent<Button>()?.OnClick, method) || Calls(root.GetComponent<BaseButton>()?.completedAnimCallback, method))
        {
            return root;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FindButtonCalling(t.GetChild(i).SceneObject, method) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static bool Calls(ListenerList? list, string method)
    {
        if (list is null)
        {
            return false;
        }
        IReadOnlyList<ListenerCall> calls = list.Calls;
        for (int i = 0; i < calls.Count; i++)
        {
            if (string.Equals(calls[i].Method, method, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private static SceneObject? FindActive(Transform t, string name)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return null;
        }
        if (string.Equals(obj.Name, name, StringComparison.Ordinal))
        {
            return obj;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FindActive(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
