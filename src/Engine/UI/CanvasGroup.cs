namespace Halvane.Engine;

/// <summary>
/// Fades, disables or makes click-through a whole subtree at once. Effects multiply down the
/// hierarchy: a graphic's alpha is the product of every enabled group above it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Serialized] float alpha = 1f;
    [Serialized] bool interactable = true;
    [Serialized] bool blocksRaycasts = true;

    /// <summary>Opacity multiplier for everything below, clamped to 0..1.</summary>
    public float Alpha { get => Math.Clamp(alpha, 0f, 1f); set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>False makes every button and slider below refuse input and show as disabled.</summary>
    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>False lets the pointer pass through the whole group to whatever lies beneath.</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }

    /// <summary>Product of the alphas of all enabled groups on the component's object and above.</summary>
    public static float EffectiveAlpha(Component component)
    {
        float result = 1f;
        for (Transform? t = component.Transform; t != null; t = t.Parent)
        {
            if (t.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                result *= Math.Clamp(group.alpha, 0f, 1f);
            }
        }

        return result;
    }

    /// <summary>False when an enabled group on the component's object or above is not interactable.</summary>
    public static bool AllowsInteraction(Component component)
    {
        for (Transform? t = component.Transform; t != null; t = t.Parent)
        {
            if (t.GetComponent<CanvasGroup>() is { Enabled: true, interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>False when an enabled group on the object or above lets the pointer through.</summary>
    public static bool AllowsRaycasts(Transform transform)
    {
        for (Transform? t = transform; t != null; t = t.Parent)
        {
            if (t.GetComponent<CanvasGroup>() is { Enabled: true, blocksRaycasts: false })
            {
                return false;
            }
        }

        return true;
    }
}
