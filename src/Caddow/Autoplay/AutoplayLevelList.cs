using System.Numerics;
using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// The bot's way to a level through the level list (<c>--via-level-list</c>), as a player goes: from the
/// main menu it taps the level-list button, drags the pages one at a time towards the level's episode
/// (press, a move each frame, release; half a page, so the pager snaps on), then taps the level's button.
/// It reads only what a player sees: the page shown, the buttons' numbers, whether the pages are still
/// gliding. A pick of the current level only closes the list, and the bot then plays it from the menu.
/// </summary>
public sealed class AutoplayLevelList
{
    /// <summary>Share of a page a navigation drag covers.</summary>
    public const float DragPages = 0.5f;

    /// <summary>Frames a navigation drag takes from press to release.</summary>
    public const int DragFrames = 12;

    private readonly TextWriter? trace;
    private int pickedFor = -1;
    private int offeredFor = -1;
    private Vector2 dragFrom;
    private float dragBy;
    private int dragFrame = -1;

    /// <summary>A navigator that prints each drag to <paramref name="trace"/> when given.</summary>
    public AutoplayLevelList(TextWriter? trace = null) => this.trace = trace;

    /// <summary>Drags made so far.</summary>
    public int Drags { get; private set; }

    /// <summary>True once the list's button for level <paramref name="levelId"/> (0-based) was tapped and the list went.</summary>
    public bool Picked(int levelId) => pickedFor == levelId;

    /// <summary>
    /// Looks at the screen for the way to <paramref name="levelId"/>: true while the list owns this step, with the
    /// object to tap in <paramref name="tap"/> (or none: waiting, or a drag step queued into the world's input).
    /// False when the level was picked already or the menu is not there to open the list from.
    /// </summary>
    public bool Step(World world, Menu menu, int levelId, out SceneObject? tap)
    {
        tap = null;
        if (dragFrame >= 0)
        {
            DragStep(world);
            return true;
        }
        LevelPopup? popup = menu.levelPopup is { IsDestroyed: false } p && p.SceneObject.ActiveInHierarchy ? p : null;
        if (popup is null)
        {
            if (offeredFor == levelId)
            {
                // The list went after the level's button was offered: the pick happened.
                pickedFor = levelId;
                offeredFor = -1;
                return false;
            }
            if (pickedFor == levelId || menu.isPlayingAnimShow || menu.UIMenu is not { ActiveInHierarchy: true }
                || !AutoplayScreen.IsShownOpaque(menu.ButtonLstLevelGO))
            {
                return false;
            }
            tap = menu.ButtonLstLevelGO;
            return true;
        }
        ScrollSnap? snap = popup.scrollSnap;
        if (snap is null || snap.IsLerping || !AutoplayScreen.IsShownOpaque(popup.ContentGO))
        {
            return true;
        }
        int perPage = Math.Max(1, GameConfigManager.instance?.gameconfig?.levelPerChapter ?? 5);
        int page = levelId / perPage;
        int shown = snap.CurrentIndex;
        if (shown != page && snap.SceneObject.RectTransform is { } pages)
        {
            Rect r = UIGeometry.ScreenRect(pages);
            // Pages further on are to the right: the finger moves left to bring them in.
            dragBy = (shown < page ? -1f : 1f) * r.Width * DragPages;
            dragFrom = r.Center - new Vector2(dragBy / 2f, 0f);
            dragFrame = 0;
            trace?.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "  {0,8:0.00} s  drag LevelList from page {1} towards page {2} ({3:0} px)", world.Time.TimeAsDouble, shown, page, dragBy));
            DragStep(world);
            return true;
        }
        tap = FindButton(popup, levelId);
        if (tap is not null)
        {
            offeredFor = levelId;
        }
        return true;
    }

    private void DragStep(World world)
    {
        if (dragFrame == 0)
        {
            world.Input.Enqueue(new PointerInput(PointerAction.Move, dragFrom));
            world.Input.Enqueue(new PointerInput(PointerAction.Down, dragFrom));
        }
        else
        {
            Vector2 at = dragFrom + new Vector2(dragBy * Math.Min(1f, dragFrame / (float)DragFrames), 0f);
            world.Input.Enqueue(new PointerInput(PointerAction.Move, at));
            if (dragFrame > DragFrames)
            {
                world.Input.Enqueue(new PointerInput(PointerAction.Up, at));
                dragFrame = -1;
                Drags++;
                return;
            }
        }
        dragFrame++;
    }

    // The button showing the level's number on the page in view.
    private static SceneObject? FindButton(LevelPopup popup, int levelId)
    {
        var items = new List<ItemLevel>();
        popup.SceneObject.GetComponentsInChildren(items, includeInactive: false);
        foreach (ItemLevel item in items)
        {
            if (item.levelData?.id == levelId && AutoplayScreen.IsShown(item.SceneObject))
            {
                return item.SceneObject;
            }
        }
        return null;
    }
}
