/*
 * Builds and caches the one screen layer on which simulated ads are drawn for a world. For hands
 * out the world's layer, and the private constructor builds the whole tree at once with the banner
 * strip and both cards inactive. Callers then reveal a piece with Banner.SetActive or
 * AdCard.Begin. BuildCard wires a card's buttons to its AdCard, which runs the countdown and
 * closing from there on.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Halvane.Engine;

namespace Halvane.Services;

/// <summary>The simulated ads on screen: a canvas above everything, built at runtime from engine UI
/// components, holding the full-screen card ("AdOverlay/Card"), the app-open card
/// ("AdOverlay/AppOpenCard") and the banner strip at the bottom ("AdOverlay/Banner"). Main thread only.</summary>
public sealed class AdOverlay
{
    public const string RootName = "AdOverlay";
    public const int SortingOrder = 32000;
    public const float BannerHeight = 150f;

    /// <summary>The full-screen cards' background.</summary>
    public static readonly Color CardColor = new(0.09f, 0.1f, 0.14f, 1f);

    /// <summary>
    /// Keyed by world without keeping that world alive, so an entry goes away with its world.
    /// </summary>
    private static readonly ConditionalWeakTable<World, AdOverlay> Overlays = new();

    private AdOverlay(World world)
    {
        Root = new SceneObject(RootName, rect: true);
        Root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        CanvasScaler scaler = Root.AddComponent<CanvasScaler>();
        // The layout numbers below are in units of this 1080 by 1920 reference, not in screen
        // pixels.
        scaler.ReferenceWidth = 1080;
        scaler.ReferenceHeight = 1920;
        scaler.MatchWidthOrHeight = 0;

        // Anchors running from 0 to 1 in x with a size of 0 there tie the strip's width to its
        // parent; only the height is fixed.
        Banner = Child(Root, "Banner", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, BannerHeight));
        BannerImage = Banner.AddComponent<Image>();
        BannerImage.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        BannerText = Label(Banner, "Label", "Advertisement", 40);
        Banner.SetActive(false);

        Card = BuildCard("Card");
        AppOpenCard = BuildCard("AppOpenCard");
        // Added last, so the world receives a finished tree with its banner and cards already
        // hidden.
        world.AddRoot(Root);
    }

    public SceneObject Root { get; }

    public SceneObject Banner { get; }

    public Image BannerImage { get; }

    public Text BannerText { get; }

    public AdCard Card { get; }

    public AdCard AppOpenCard { get; }

    /// <summary>The world's overlay, made on first use (again after the scene destroyed it).</summary>
    public static AdOverlay For(World world)
    {
        // A scene can destroy the root while the world lives on, so a cached overlay counts only
        // while its root still exists.
        if (Overlays.TryGetValue(world, out AdOverlay? found) && !found.Root.IsDestroyed)
        {
            return found;
        }
        var made = new AdOverlay(world);
        // A destroyed overlay may still be stored under this world. AddOrUpdate replaces it, where
        // Add would throw on the existing key.
        Overlays.AddOrUpdate(world, made);
        return made;
    }

    /// <summary>The banner strip's rectangle in screen pixels (origin bottom-left).</summary>
    public Rect BannerScreenRect() => UIGeometry.ScreenRect(Banner.RectTransform!);

    private AdCard BuildCard(string name)
    {
        SceneObject card = Child(Root, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image back = card.AddComponent<Image>();
        // Opaque: a full-screen advertisement hides the game, popups included.
        back.Color = CardColor;
        back.RaycastTarget = true;
        AdCard component = card.AddComponent<AdCard>();
        // The whole card is a button. AdCard passes a click on only while it is showing and a
        // click action was given to Begin.
        card.AddComponent<Button>().Clicked += component.ClickBody;

        SceneObject title = Child(card, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(0, 140));
        Text titleText = title.AddComponent<Text>();
        titleText.Content = "Advertisement";
        titleText.FontSize = 96;
        titleText.Alignment = TextAnchor.MiddleCenter;
        titleText.Color = Color.White;

        // AdCard writes into this label and the next at run time, so both start empty.
        component.caption = Label(Child(card, "Caption", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(0, 200)), "Text", "", 48);
        component.countdown = Label(Child(card, "Countdown", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(0, 160)), "Text", "", 72);

        SceneObject close = Child(card, "Close", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(220, 120));
        Image closeImage = close.AddComponent<Image>();
        closeImage.Color = new Color(0.95f, 0.95f, 0.95f, 1f);
        Button button = close.AddComponent<Button>();
        button.Clicked += component.Close;
        Text closeText = Label(close, "Label", "Close", 48);
        closeText.Color = new Color(0.1f, 0.1f, 0.1f, 1f);
        // AdCard does nothing on its ticks while this is null: the countdown would stand still and
        // its end would not be reported.
        component.close = close;
        // AdCard takes an active close button as the sign that the countdown is over, so it starts
        // hidden; Begin hides it again for each show.
        close.SetActive(false);
        card.SetActive(false);
        return component;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var child = new SceneObject(name, rect: true);
        // The parent is set before the layout, because the anchors are fractions of the parent's
        // rectangle.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.RectTransform!.SetLayout(anchorMin, anchorMax, pivot, position, size);
        return child;
    }

    /// <summary>
    /// Makes centred white text that fills its parent; callers change the colour afterwards where
    /// white would not be readable.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string content, float size)
    {
        SceneObject label = Child(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text text = label.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        // Labels lie over buttons, so they let the pointer through to the image beneath.
        text.RaycastTarget = false;
        return text;
    }
}
