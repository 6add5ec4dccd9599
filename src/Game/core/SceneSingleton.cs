using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>
/// The claim on a scene manager's static <c>instance</c>, kept in one place: a manager claims it when it is
/// created and releases it when it is destroyed. One left behind by a world that has ended (tests run many in
/// turn), or already destroyed, does not count as holding it.
/// </summary>
public static class SceneSingleton
{
    /// <summary>True when <paramref name="holder"/> is another live component of the running world.</summary>
    public static bool IsLiveOther<T>(T? holder, T self)
        where T : Component =>
        holder is not null && holder != self && !holder.IsDestroyed && holder.SceneObject.World == World.Current;

    /// <summary>Makes <paramref name="self"/> the instance unless a live other holds it; false when one does.</summary>
    public static bool TryClaim<T>(ref T? instance, T self)
        where T : Component
    {
        if (IsLiveOther(instance, self))
        {
            return false;
        }
        instance = self;
        return true;
    }

    /// <summary>As <see cref="TryClaim"/>, but a second one destroys its own object, so the first runs on alone.</summary>
    public static bool ClaimOrLeave<T>(ref T? instance, T self)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(self);
        if (TryClaim(ref instance, self))
        {
            return true;
        }
        World.Current?.Destroy(self.SceneObject);
        return false;
    }

    /// <summary>Clears <paramref name="instance"/> when <paramref name="self"/> holds it.</summary>
    public static void Release<T>(ref T? instance, T self)
        where T : class
    {
        if (instance == self)
        {
            instance = null;
        }
    }
}
