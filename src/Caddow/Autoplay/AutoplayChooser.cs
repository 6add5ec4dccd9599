using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// The bot's choices: which option of a stage's panel to pick under its policy, and the seeded coins
/// the random policy tosses on the other screens. Every draw comes from one seeded stream, in the
/// order the screens ask, so a run is repeatable from its seed.
/// </summary>
public sealed class AutoplayChooser
{
    private readonly RandomStream choices;
    private readonly HashSet<int> wrongTried = [];
    private int wrongTriedFor = -1;

    /// <summary>A chooser for <paramref name="policy"/>, seeded from the bot's seed.</summary>
    public AutoplayChooser(AutoplayPolicy policy, int seed)
    {
        Policy = policy;
        choices = new RandomStream(unchecked((seed * 31) + 7));
    }

    /// <summary>The policy choices follow.</summary>
    public AutoplayPolicy Policy { get; }

    /// <summary>True on heads of a seeded coin; always draws.</summary>
    public bool Coin() => choices.Range(0, 2) == 0;

    /// <summary>
    /// The option to pick among <paramref name="buttons"/> of the level instance's current stage.
    /// <paramref name="instanceCount"/> tells one level instance from the next: the wrong-first policy
    /// tries one wrong option once per stage of each instance.
    /// </summary>
    public ItemChooseButton Pick(List<ItemChooseButton> buttons, LevelController? level, int instanceCount)
    {
        if (instanceCount != wrongTriedFor)
        {
            wrongTriedFor = instanceCount;
            wrongTried.Clear();
        }
        if (Policy == AutoplayPolicy.Random)
        {
            return buttons[choices.Range(0, buttons.Count)];
        }
        StageController? stage = level?.FindStage(level.currentStageId);
        if (Policy == AutoplayPolicy.WrongFirst && stage is not null && !wrongTried.Contains(stage.id)
            && Nth(buttons, stage, ClipType.Fail, -1) is var fails and > 0)
        {
            wrongTried.Add(stage.id);
            return buttons[Nth(buttons, stage, ClipType.Fail, choices.Range(0, fails))];
        }
        int pass = Nth(buttons, stage, ClipType.Pass, 0);
        return pass >= 0 ? buttons[pass] : buttons[0];
    }

    // With n = -1 counts the buttons whose option clip has the type; otherwise the index of the n-th such button (or -1).
    private static int Nth(List<ItemChooseButton> buttons, StageController? stage, ClipType type, int n)
    {
        int seen = 0;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (TypeOf(buttons[i], stage) != type)
            {
                continue;
            }
            if (seen == n)
            {
                return i;
            }
            seen++;
        }
        return n < 0 ? seen : -1;
    }

    // The option's clip type as the stage's authored list gives it; the button's ID is its clip's id.
    private static ClipType? TypeOf(ItemChooseButton button, StageController? stage)
    {
        if (stage is not null)
        {
            List<ChooseItem> items = stage.lstChooseItem;
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i]?.clipControl is { } clip && clip.id == button.ID)
                {
                    return clip.clipType;
                }
            }
        }
        return button.chooseItem?.clipControl?.clipType;
    }
}
