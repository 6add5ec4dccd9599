/*
 * Subscribes to a fixed set of hub signals on construction and turns each dispatch into a text
 * entry stamped with GameTime.Time, so that a test can assert on order and delays. The Listen
 * overloads cover signals with one argument and with none; the two-argument bar signal is wired by
 * hand. Each subscription leaves an undo action in a shared list that Dispose runs, so a log holds
 * what was dispatched between its construction and its disposal.
 */
using System.Globalization;
using Halvane.Engine;

namespace Halvane.Caddow.Tests.Gameplay;

/// <summary>Records the level-flow hub events as "Name(arg)" with the game time of each, in order.</summary>
internal sealed class HubLog : IDisposable
{
    private readonly List<Action> unsubscribe = new();

    public HubLog()
    {
        Listen<WinEvent, bool>("Win");
        Listen<LoseEvent, bool>("Lose");
        Listen<StartNextStageEvent, int>("NextStage");
        Listen<ChooseSuccessItem, int>("Success");
        Listen<ChooseFailItem, int>("Fail");
        Listen<ChangeProgressBarEvent, ProgressBarItemType>("Bar");
        Listen<StopAnimationEvent>("StopAnim");
        Listen<StartAnimationEvent>("StartAnim");
        var show = Signals.Get<ShowProgressBarEvent>();
        Action<int, int> onShow = (count, id) => Add("ShowBar(" + count.ToString(CultureInfo.InvariantCulture) + "," + id.ToString(CultureInfo.InvariantCulture) + ")");
        show.AddListener(onShow);
        unsubscribe.Add(() => show.RemoveListener(onShow));
    }

    public List<(string Name, float Time)> Entries { get; } = new();

    /// <summary>
    /// Builds a new list on each read, so a list taken earlier does not grow with later dispatches.
    /// </summary>
    public List<string> Names => Entries.ConvertAll(e => e.Name);

    /// <summary>Game time of the entry with this name (the first, or the one after <paramref name="skip"/> others); throws when there is none.</summary>
    public float TimeOf(string name, int skip = 0)
    {
        foreach (var (n, t) in Entries)
        {
            // The && lowers skip for matching names alone: with skip 1 the first match compares 1
            // and leaves 0, and the second match returns.
            if (n == name && skip-- == 0)
            {
                return t;
            }
        }
        throw new InvalidOperationException(name + " was not dispatched; got: " + string.Join(", ", Names));
    }

    public int Count(string name) => Names.FindAll(n => n == name).Count;

    public void Clear() => Entries.Clear();

    public void Dispose()
    {
        foreach (Action a in unsubscribe)
        {
            a();
        }
    }

    private void Add(string name) => Entries.Add((name, GameTime.Time));

    private void Listen<E, T>(string name) where E : AVexoEvent<T>, new()
    {
        var e = Signals.Get<E>();
        // Convert.ToString writes a bool as True or False and an enum by its member name, which
        // gives entries such as Win(False) and Bar(Pass).
        Action<T> handler = arg => Add(name + "(" + Convert.ToString(arg, CultureInfo.InvariantCulture) + ")");
        e.AddListener(handler);
        unsubscribe.Add(() => e.RemoveListener(handler));
    }

    private void Listen<E>(string name) where E : AVexoEvent, new()
    {
        var e = Signals.Get<E>();
        Action handler = () => Add(name);
        e.AddListener(handler);
        unsubscribe.Add(() => e.RemoveListener(handler));
    }
}
