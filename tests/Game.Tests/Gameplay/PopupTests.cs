/*
 * Checks the open state and entry animation of popups taken from a scene that each test loads
 * afresh. The first test drives OnOpen and OnClose and moves the host forward in small steps, so
 * that scale and alpha can be sampled between frames; the second switches off the parent of an
 * open popup.
 */
using System.Numerics;
using Xunit;

namespace Halvane.Caddow.Tests.Gameplay;

public class PopupTests
{
    [Fact]
    public void Opening_enters_with_scale_and_fade_once_and_closing_is_immediate()
    {
        using var s = FlowScene.Load();
        var popup = s.Host.Get<Popup>("Canvas/PlainPopup");
        var group = popup.GetComponent<Halvane.Engine.CanvasGroup>()!;
        Assert.False(popup.IsOpening());

        popup.OnOpen();
        Assert.True(popup.IsOpening());
        Assert.Equal(Popup.ENTRY_START_SCALE, popup.Transform.LocalScale.X, 3);
        Assert.Equal(0f, group.Alpha);
        s.Host.Advance(0.1f);
        // Sampled part way through the fade, so the check after the second OnOpen can tell a fade
        // that goes on from one that fell back to 0.
        float midway = group.Alpha;
        popup.OnOpen(); // already open: the entry is not restarted
        s.Host.Step();
        Assert.True(group.Alpha > midway);
        s.Host.Advance(Popup.ENTRY_TIME);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        Assert.Equal(1f, group.Alpha);

        popup.OnClose();
        Assert.False(popup.IsOpening());
        popup.OnClose();
        Assert.False(popup.IsOpening());

        // Closed mid-entry, the next opening starts again from the resting values.
        popup.OnOpen();
        s.Host.Step();
        popup.OnClose();
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        popup.OnOpen();
        Assert.Equal(Popup.ENTRY_START_SCALE, popup.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void An_active_popup_under_an_inactive_parent_is_not_open()
    {
        using var s = FlowScene.Load();
        var popup = s.Host.Get<FailPopup>("Canvas/FailPopup");
        popup.OnOpen();
        // The popup's own active flag stays true here, so a false IsOpening can only come from the
        // parent's state.
        s.Host.Find("Canvas").SetActive(false);
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.False(popup.IsOpening());
    }
}
