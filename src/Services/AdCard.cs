using System.Globalization;
using Halvane.Engine;

namespace Halvane.Services;

/// <summary>A full-screen simulated advertisement: counts down in real seconds, then offers its close
/// button. The card's picture is a raycast target over everything, so it swallows the game's input.</summary>
public sealed class AdCard : Behaviour
{
    private static readonly string[] SecondTexts = BuildSecondTexts(120);

    [NonSerialized]
    public Text? countdown;
    [NonSerialized]
    public Text? caption;
    [NonSerialized]
    public SceneObject? close;

    private double remaining;
    private int shownSecond = -1;
    private Action? onCountdownEnd;
    private Action? onClosed;
    private Action? onClicked;

    /// <summary>True while the card is on screen.</summary>
    public bool IsShowing => SceneObject.ActiveSelf;

    /// <summary>Shows the card for <paramref name="seconds"/> of countdown. <paramref name="countdownEnded"/> runs when it reaches zero,
    /// <paramref name="closed"/> when the player closes the card; both on the main thread.</summary>
    public void Begin(string text, double seconds, Action? countdownEnded, Action closed, Action? clicked = null)
    {
        onClicked = clicked;
        remaining = Math.Max(0, seconds);
        shownSecond = -1;
        onCountdownEnd = countdownEnded;
        onClosed = closed;
        if (caption is not null)
        {
            caption.Content = text;
        }
        close?.SetActive(false);
        SceneObject.SetActive(true);
        Tick(0);
    }

    /// <summary>Closes the card as its close button does.</summary>
    public void Close()
    {
        if (!IsShowing)
        {
            return;
        }
        SceneObject.SetActive(false);
        Action? closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }

    /// <summary>The player clicked the advertisement itself (not its close button).</summary>
    public void ClickBody()
    {
        if (IsShowing)
        {
            onClicked?.Invoke();
        }
    }

    protected override void OnUpdate() => Tick(GameTime.UnscaledDeltaTime);

    private void Tick(float delta)
    {
        if (close is null || close.ActiveSelf)
        {
            return;
        }
        remaining -= delta;
        int second = (int)Math.Ceiling(Math.Max(0, remaining));
        if (second != shownSecond && countdown is not null)
        {
            shownSecond = second;
            countdown.Content = second < SecondTexts.Length ? SecondTexts[second] : second.ToString(CultureInfo.InvariantCulture);
        }
        if (remaining <= 0)
        {
            close.SetActive(true);
            Action? ended = onCountdownEnd;
            onCountdownEnd = null;
            ended?.Invoke();
        }
    }

    // The countdown's texts are made once so the frames that show it allocate nothing.
    private static string[] BuildSecondTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = i == 0 ? "You can close this ad" : i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
