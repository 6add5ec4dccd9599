/*
 * Builds a modal rating sheet out of engine UI objects and turns the player's clicks into one
 * reported outcome. Open assembles the whole tree, wires the buttons and adds the root to the
 * world. A star click goes through Choose, which sets Stars and unlocks Submit, while Submit and
 * "Not now" go through Answer, which reports and then destroys the sheet. Destruction without an
 * answer reports as closed, so a caller waiting on the callback is released either way.
 */
using System.Globalization;
using System.Numerics;
using Halvane.Engine;

namespace Halvane.Services;

/// <summary>The desktop review sheet: a dimmed screen with a panel, five star buttons, "Not now" and
/// "Submit". Built at runtime over everything else; answering (or the sheet going away) reports the
/// outcome once and removes the sheet.</summary>
public sealed class ReviewSheet : Behaviour
{
    /// <summary>
    /// ReviewSheetService passes these strings unchanged to the review log, so altering one alters
    /// the logged data.
    /// </summary>
    public const string OUTCOME_RATED = "rated";
    public const string OUTCOME_DISMISSED = "dismissed";
    public const string OUTCOME_CLOSED = "closed";
    public const string OUTCOME_UNAVAILABLE = "unavailable";
    public const int SORTING_ORDER = 40;
    public const int STAR_COUNT = 5;

    private static readonly Color StarOff = new(0.78f, 0.72f, 0.66f, 1f);
    private static readonly Color StarOn = new(1f, 0.76f, 0.2f, 1f);

    private readonly Image[] stars = new Image[STAR_COUNT];
    /// <summary>
    /// Holds the callback until the first report and is null afterwards, which is what limits the
    /// sheet to one outcome.
    /// </summary>
    private Action<string, int>? answered;
    private Button? submit;

    /// <summary>Stars chosen so far (0 to 5).</summary>
    public int Stars { get; private set; }

    /// <summary>Builds the sheet in <paramref name="world"/>; <paramref name="onAnswered"/> gets the outcome and the stars, once.</summary>
    public static ReviewSheet Open(World world, Action<string, int> onAnswered)
    {
        var root = new SceneObject("ReviewSheet", rect: true);
        root.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceWidth = 1080;
        scaler.ReferenceHeight = 1920;
        ReviewSheet sheet = root.AddComponent<ReviewSheet>();
        sheet.answered = onAnswered;

        SceneObject dim = Child(root, "Dim", Vector2.Zero, Vector2.Zero, stretch: true);
        dim.AddComponent<Image>().Color = new Color(0.1f, 0.06f, 0.12f, 0.6f);

        SceneObject panel = Child(root, "Panel", new Vector2(0f, -380f), new Vector2(900f, 640f));
        panel.AddComponent<Image>().Color = new Color(1f, 0.97f, 0.92f, 1f);
        Label(panel, "Title", "Enjoying Caddow?", new Vector2(0f, 220f), 64f, new Color(0.35f, 0.18f, 0.1f, 1f));
        Label(panel, "Hint", "Tap a star to rate it", new Vector2(0f, 130f), 44f, new Color(0.5f, 0.35f, 0.28f, 1f));
        for (int i = 0; i < STAR_COUNT; i++)
        {
            // A fresh copy for each pass: the click handler captures the variable itself, and
            // capturing i would leave every star with its final value, 5.
            int value = i + 1;
            // Centres fall at x = -320, -160, 0, 160 and 320, so stars 130 wide stand 30 apart.
            SceneObject star = Child(panel, "Star" + value.ToString(CultureInfo.InvariantCulture), new Vector2(-320f + (160f * i), 0f), new Vector2(130f, 130f));
            sheet.stars[i] = star.AddComponent<Image>();
            sheet.stars[i].Color = StarOff;
            Label(star, "Number", value.ToString(CultureInfo.InvariantCulture), Vector2.Zero, 56f, Color.White);
            star.AddComponent<Button>().Clicked += () => sheet.Choose(value);
        }
        SceneObject notNow = Child(panel, "NotNow", new Vector2(-200f, -210f), new Vector2(340f, 120f));
        notNow.AddComponent<Image>().Color = new Color(0.6f, 0.55f, 0.52f, 1f);
        Label(notNow, "Label", "Not now", Vector2.Zero, 48f, Color.White);
        notNow.AddComponent<Button>().Clicked += () => sheet.Answer(OUTCOME_DISMISSED);
        SceneObject submitGo = Child(panel, "Submit", new Vector2(200f, -210f), new Vector2(340f, 120f));
        submitGo.AddComponent<Image>().Color = new Color(0.35f, 0.7f, 0.35f, 1f);
        Label(submitGo, "Label", "Submit", Vector2.Zero, 48f, Color.White);
        sheet.submit = submitGo.AddComponent<Button>();
        // Stays off until Choose sees at least one star, so a rated outcome carries 1 to 5 stars.
        sheet.submit.Interactable = false;
        sheet.submit.Clicked += () => sheet.Answer(OUTCOME_RATED);

        world.AddRoot(root);
        return sheet;
    }

    /// <summary>Lights the stars up to <paramref name="value"/> and allows submitting.</summary>
    public void Choose(int value)
    {
        // Out-of-range values are pulled in: 7 becomes 5, and -1 becomes 0, which unlights every
        // star and disables Submit again.
        Stars = Math.Clamp(value, 0, STAR_COUNT);
        for (int i = 0; i < STAR_COUNT; i++)
        {
            stars[i].Color = i < Stars ? StarOn : StarOff;
        }
        if (submit != null)
        {
            submit.Interactable = Stars > 0;
        }
    }

    protected override void OnDestroy()
    {
        // A sheet removed without an answer (the game ending) still ends its flow.
        Report(OUTCOME_CLOSED, 0);
    }

    private void Answer(string outcome)
    {
        // Reporting comes before Destroy, otherwise OnDestroy would report the sheet as closed
        // first. Stars picked before "Not now" are dropped: four lit stars still report 0.
        Report(outcome, outcome == OUTCOME_RATED ? Stars : 0);
        SceneObject.World?.Destroy(SceneObject);
    }

    private void Report(string outcome, int chosen)
    {
        // The field is cleared before the call, so a callback that itself gets the sheet destroyed
        // finds nothing left to report.
        Action<string, int>? callback = answered;
        answered = null;
        callback?.Invoke(outcome, chosen);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 position, Vector2 size, bool stretch = false)
    {
        var child = new SceneObject(name, rect: true);
        child.Transform.SetParent(parent.Transform, false);
        RectTransform rect = child.RectTransform!;
        // Anchors at opposite corners tie the child to the parent's whole area, which is why
        // stretching callers pass a zero size.
        if (stretch)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
        }
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return child;
    }

    private static void Label(SceneObject parent, string name, string content, Vector2 position, float fontSize, Color color)
    {
        SceneObject label = Child(parent, name, position, Vector2.Zero, stretch: true);
        label.RectTransform!.AnchoredPosition = position;
        Text text = label.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        // The label spans its whole parent, so as a raycast target it could take clicks meant for
        // the button beneath.
        text.RaycastTarget = false;
    }
}
