using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>Keeps a world's delayed and repeating calls and runs those that are due, on the game clock.</summary>
internal sealed class InvokeRunner
{
    // A repeat interval shorter than this would spin; it means "every frame" in practice.
    private const float MinInterval = 1e-4f;

    private readonly World world;
    // Room for a level start's delayed calls (its resets schedule one each): a level with more than any before grew it there.
    private readonly List<InvokeEntry> entries = new(512);

    public InvokeRunner(World world) => this.world = world;

    public void Add(Behaviour owner, Action action, float delay, float interval, bool repeat)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (owner.Owner is not { Live: true })
        {
            world.Logger.LogWarning("Delayed call not scheduled on {Type} of '{Object}': the object is not active", owner.GetType().Name, owner.Owner?.Path);
            return;
        }
        owner.InvokeCount++;
        entries.Add(new InvokeEntry
        {
            Owner = owner,
            Action = action,
            Due = world.Time.TimeAsDouble + Math.Max(0f, delay),
            Interval = Math.Max(MinInterval, interval),
            Repeat = repeat,
        });
    }

    public void Cancel(Behaviour owner, Action action)
    {
        if (owner.InvokeCount == 0)
        {
            return;
        }
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Owner == owner && e.Action != null && e.Action.Equals(action))
            {
                Kill(i);
            }
        }
    }

    public void CancelAll(Behaviour owner)
    {
        if (owner.InvokeCount == 0)
        {
            return;
        }
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Owner == owner && entries[i].Action != null)
            {
                Kill(i);
            }
        }
    }

    /// <summary>Cancels every pending call of the world (its end).</summary>
    public void CancelEverything()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Action != null)
            {
                Kill(i);
            }
        }
        entries.Clear();
    }

    public bool IsInvoking(Behaviour owner, Action action)
    {
        if (owner.InvokeCount == 0)
        {
            return false;
        }
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Owner == owner && e.Action != null && e.Action.Equals(action))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Runs every call due at the current game time; calls added meanwhile wait for the next frame.</summary>
    public void RunDue()
    {
        var now = world.Time.TimeAsDouble;
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Action == null || now < e.Due)
            {
                continue;
            }
            var action = e.Action;
            if (e.Repeat)
            {
                e.Due += e.Interval;
                entries[i] = e;
            }
            else
            {
                Kill(i);
            }
            try
            {
                action();
            }
            catch (Exception ex)
            {
                world.Logger.LogError(ex, "A delayed call on {Type} of '{Object}' failed", e.Owner.GetType().Name, e.Owner.Owner?.Path);
            }
        }
        Compact();
    }

    private void Kill(int index)
    {
        var e = entries[index];
        e.Owner.InvokeCount--;
        e.Action = null;
        entries[index] = e;
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Action != null)
            {
                entries[kept++] = e;
            }
        }
        if (kept < entries.Count)
        {
            entries.RemoveRange(kept, entries.Count - kept);
        }
    }
}
