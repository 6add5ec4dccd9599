/*
 * Exercises the panel that offers a stage's options: the order of its buttons, pressing and
 * choosing, the mark at the end of the clip, the delayed close and the reuse of buttons between
 * openings. Most tests let LevelStateMachineTests.PlayToOptions open the panel for stage 0, then
 * reopen it through the stage or hand it a list directly. Buttons are kept and hidden for later
 * openings, except with a template that has parts of its own, whose buttons are made anew. The
 * allocation tests run each path once before measuring it.
 */
using System.Numerics;
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.Gameplay;

public class OptionPanelTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Two_options_are_always_shown_in_the_opposite_of_their_current_order()
    {
        using var s = FlowScene.Load();
        LevelStateMachineTests.PlayToOptions(s);
        StageController stage = s.Stage("Stage0");
        // Each opening reverses the stage's own list, so pass and fail swap places every time;
        // four rounds cover both directions twice.
        for (int opening = 0; opening < 4; opening++)
        {
            ClipController firstBefore = stage.lstChooseItem[0].clipControl!;
            stage.OnShowItemButtonEndIntro();
            s.Host.Step();
            Assert.NotSame(firstBefore, stage.lstChooseItem[0].clipControl);
            Assert.Equal(2, s.Panel.lstItemChoose.Count);
            Assert.Same(stage.lstChooseItem[0], s.Panel.lstItemChoose[0].chooseItem);
            // The ids stay the authored indices, whatever the order shown.
            Assert.Equal(s.Clip("Stage0/Pass").id, s.Button(ClipType.Pass).ID);
            // Ids belong to the options and not to the positions: pass stays 0 and fail stays 1
            // although the buttons trade places.
            Assert.Equal(0, s.Button(ClipType.Pass).ID);
            Assert.Equal(1, s.Button(ClipType.Fail).ID);
        }
        Assert.Equal(2, s.Panel.Transform.ChildCount); // earlier buttons are gone
    }

    [Fact]
    public void Panel_pops_in_from_nothing_and_buttons_start_at_rest()
    {
        using var s = FlowScene.Load();
        LevelStateMachineTests.PlayToOptions(s);
        Assert.True(s.Panel.isShow);
        // PlayToOptions returns within about a frame of the opening, so the pop-in has barely
        // begun and the scale is still far below its final 1.
        Assert.True(s.Panel.Transform.LocalScale.X < 0.5f);
        s.Host.Advance(0.5f);
        Assert.Equal(Vector3.One, s.Panel.Transform.LocalScale);
        foreach (ItemChooseButton b in s.Panel.lstItemChoose)
        {
            Assert.False(b.maskBlur!.ActiveSelf);
            Assert.False(b.FailCollect!.ActiveSelf);
            Assert.False(b.SuccessCollect!.ActiveSelf);
            // The rest scale is 1 although the panel was still growing when the buttons appeared,
            // because a local scale does not include that of the parent.
            Assert.Equal(Vector3.One, b.originalScale);
        }
    }

    [Fact]
    public void Press_and_release_away_chooses_nothing_and_leaves_the_button_at_rest()
    {
        using var s = FlowScene.Load();
        LevelStateMachineTests.PlayToOptions(s);
        s.Host.Advance(0.5f);
        ItemChooseButton button = s.Button(ClipType.Pass);
        s.Press(button);
        Assert.True(button.maskBlur!.ActiveSelf);
        s.Host.Advance(0.1f);
        // The press shrinks the button to the small coefficient within 0.1 s; the release then has
        // to bring it back to exactly 1.
        Assert.Equal(new Vector3(Utils.CHOOSE_OPTION_SMALL_COEFFICIENT), button.Transform.LocalScale);

        // The release is queued at the point (5, 5), away from the button, and is handled when the
        // next frame runs.
        s.Host.World.Input.Enqueue(new PointerInput(PointerAction.Up, new Vector2(5, 5)));
        s.Host.Advance(0.1f);
        Assert.False(button.maskBlur.ActiveSelf);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.False(button.isTweening);
        Assert.False(s.Panel.isClick);
        Assert.Equal(0, s.Clip("Stage0/Pass").GetComponent<TestCue>()!.plays);
    }

    [Fact]
    public void Choosing_grows_the_button_dims_the_others_and_marks_only_when_the_clip_ends()
    {
        using var s = FlowScene.Load();
        LevelStateMachineTests.PlayToOptions(s);
        s.Host.Advance(0.5f);
        ItemChooseButton chosen = s.Button(ClipType.Fail);
        ItemChooseButton other = s.Button(ClipType.Pass);
        TestCue failContent = s.Clip("Stage0/Fail").GetComponent<TestCue>()!;
        s.Click(chosen);
        Assert.True(s.Panel.isClick);
        Assert.Equal(0, failContent.plays); // the clip starts once the button has grown
        // The grow takes 0.1 s and its end starts the clip, so one extra frame is enough to see
        // the first play.
        s.Host.Advance(0.1f + Frame);
        Assert.Equal(1, failContent.plays);
        Assert.Equal(new Vector3(Utils.CHOOSE_OPTION_BIG_COEFFICIENT), chosen.Transform.LocalScale);
        // The other button dims and shrinks over PRESS_TIME, the same small scale that a press
        // gives. The chosen one keeps its big scale and loses its mask.
        s.Host.Advance(ItemChooseButton.PRESS_TIME);
        Assert.False(chosen.maskBlur!.ActiveSelf);
        Assert.True(other.maskBlur!.ActiveSelf);
        Assert.Equal(new Vector3(Utils.CHOOSE_OPTION_SMALL_COEFFICIENT), other.Transform.LocalScale);
        Assert.False(chosen.FailCollect!.ActiveSelf);

        // Presses on any button do nothing now.
        s.Click(other);
        s.Click(chosen);
        s.Host.Advance(0.2f);
        Assert.Equal(0, s.Clip("Stage0/Pass").GetComponent<TestCue>()!.plays);
        Assert.Equal(1, failContent.plays);
        // The clip has run for a frame, PRESS_TIME and 0.2 s of its 0.5 s, so no mark may show
        // yet; the next 0.25 s carry it past its end.
        Assert.False(chosen.FailCollect.ActiveSelf);

        // The clip ends (0.5 s after it started): the mark, then the panel closes one second later.
        s.Host.Advance(0.25f);
        Assert.True(chosen.FailCollect.ActiveSelf);
        Assert.False(chosen.SuccessCollect!.ActiveSelf);
        Assert.False(other.FailCollect!.ActiveSelf);
        float marked = GameTime.Time;
        // 0.9 s is short of the one-second delay, so the panel must still be open. The second wait
        // is set from the time of the mark, so rounding in the earlier steps does not add up.
        s.Host.Advance(0.9f);
        Assert.True(s.Panel.IsOpening());
        // The delay begins on the frame after the call, like every scheduled step.
        s.AdvanceTo(marked + 1f + (2 * Frame));
        Assert.False(s.Panel.IsOpening());
        Assert.False(s.Panel.isShow);
    }

    [Fact]
    public void A_new_opening_puts_the_last_buttons_back_at_rest_for_its_options_and_allocates_nothing()
    {
        using var s = FlowScene.Load();
        LevelStateMachineTests.PlayToOptions(s);
        StageController stage = s.Stage("Stage0");
        s.Host.Advance(0.5f);
        ItemChooseButton chosen = s.Button(ClipType.Fail);
        // Changes something that a new opening has to reset; the name is checked against
        // OptionButton further down.
        chosen.SceneObject.Name = "Renamed";
        s.Click(chosen);
        s.Host.Advance(2f); // grown, the other dimmed, the clip ended and marked it, the panel closed
        Assert.True(chosen.FailCollect!.ActiveSelf);
        var first = new List<ItemChooseButton>(s.Panel.lstItemChoose);

        stage.OnShowItemButtonEndIntro(); // the first reopening warms up what the next ones use
        s.Host.Step();
        // The measured span holds the opening and the frame after it, so work that the opening
        // puts off to the next frame counts as well.
        long before = GC.GetAllocatedBytesForCurrentThread();
        stage.OnShowItemButtonEndIntro();
        s.Host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // The lists are compared element by element, so this asks for the same buttons in the same
        // places and not just for the same number.
        Assert.Equal(first, s.Panel.lstItemChoose);
        Assert.Equal(2, s.Panel.Transform.ChildCount);
        for (int i = 0; i < 2; i++)
        {
            ItemChooseButton b = s.Panel.lstItemChoose[i];
            // The buttons keep their places while the stage's list is reversed under them, so each
            // opening has to give button i the option now at index i.
            Assert.Same(stage.lstChooseItem[i], b.chooseItem);
            Assert.Equal("OptionButton", b.SceneObject.Name);
            Assert.Equal(Vector3.One, b.Transform.LocalScale);
            Assert.Equal(Vector3.One, b.originalScale);
            Assert.False(b.isTweening);
            Assert.False(b.maskBlur!.ActiveSelf || b.FailCollect!.ActiveSelf || b.SuccessCollect!.ActiveSelf);
        }
        Assert.Equal(0, s.Button(ClipType.Pass).ID);
        Assert.Equal(1, s.Button(ClipType.Fail).ID);
        // And they act as new: the pass option is chosen and played.
        s.Host.Advance(0.5f);
        s.Click(s.Button(ClipType.Pass));
        s.Host.Advance(0.2f);
        Assert.Equal(1, s.Clip("Stage0/Pass").GetComponent<TestCue>()!.plays);
    }

    [Fact]
    public void Buttons_an_opening_with_fewer_options_does_not_need_wait_hidden_for_the_next_one_with_more()
    {
        using var s = FlowScene.Load();
        LevelStateMachineTests.PlayToOptions(s);
        StageController stage = s.Stage("Stage0");
        // Copies the stage's list and adds a third option that reuses the fail clip; the stage's
        // own list keeps its two entries.
        var three = new List<ChooseItem>(stage.lstChooseItem) { new() { clipControl = s.Clip("Stage0/Fail") } };
        // Handing the list straight to the panel passes by the stage, and with it the reversal of
        // the order.
        s.Panel.OnInitListItemButton(three);
        s.Host.Step();
        var made = new List<ItemChooseButton>(s.Panel.lstItemChoose);

        stage.OnShowItemButtonEndIntro();
        s.Host.Step();
        Assert.Equal(2, s.Panel.lstItemChoose.Count);
        // The third button stays a child of the panel although it is not in lstItemChoose; being
        // inactive is what keeps it out of sight.
        Assert.Equal(3, s.Panel.Transform.ChildCount);
        Assert.Equal(made.Take(2), s.Panel.lstItemChoose);
        Assert.False(made[2].SceneObject.ActiveSelf);

        s.Panel.OnInitListItemButton(three);
        s.Host.Step();
        Assert.Equal(made, s.Panel.lstItemChoose);
        // Once each way has run, going back and forth allocates nothing.
        stage.OnShowItemButtonEndIntro();
        // Leaves two buttons shown and the third hidden, so the measured opening has to bring a
        // hidden button back and not merely refresh visible ones.
        s.Host.Step();
        ChooseStagePopup panel = s.Panel; // looked up outside the measured frame
        long before = GC.GetAllocatedBytesForCurrentThread();
        panel.OnInitListItemButton(three);
        s.Host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(made, s.Panel.lstItemChoose);
        Assert.All(made, b => Assert.True(b.SceneObject.ActiveSelf && !b.maskBlur!.ActiveSelf));
    }

    [Fact]
    public void Spare_buttons_made_while_a_level_loads_serve_an_opening_with_more_options_than_before_without_allocating()
    {
        using var s = FlowScene.Load();
        LevelStateMachineTests.PlayToOptions(s);
        StageController stage = s.Stage("Stage0");
        stage.OnShowItemButtonEndIntro(); // a reopening of the same size warms up what openings use
        s.Host.Step();
        var three = new List<ChooseItem>(stage.lstChooseItem) { new() { clipControl = s.Clip("Stage0/Fail") } };
        ChooseStagePopup panel = s.Panel;

        // The argument is the total wanted and not the number to add: with two buttons present, 3
        // makes one more.
        panel.MakeSpareButtons(3);
        // Gives the new button its first frame here, outside the measured span.
        s.Host.Step();
        Assert.Equal(3, panel.Transform.ChildCount);
        // Child index 2 is the place behind the two buttons in use, so this is the one just made.
        ItemChooseButton spare = panel.Transform.GetChild(2).SceneObject.GetComponent<ItemChooseButton>()!;
        Assert.False(spare.SceneObject.ActiveSelf);
        panel.MakeSpareButtons(3); // enough already: nothing more is made
        Assert.Equal(3, panel.Transform.ChildCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        panel.OnInitListItemButton(three);
        s.Host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(3, panel.lstItemChoose.Count);
        // The opening takes the waiting button itself, which together with the unchanged child
        // count shows that nothing was made during it.
        Assert.Same(spare, panel.lstItemChoose[2]);
        Assert.Equal(3, panel.Transform.ChildCount);
        // The spare shows and acts as a button made for the opening would.
        s.Host.Advance(0.5f);
        Assert.True(spare.SceneObject.ActiveSelf);
        Assert.Same(three[2], spare.chooseItem);
        Assert.Equal(Vector3.One, spare.originalScale);
        Assert.False(spare.maskBlur!.ActiveSelf || spare.FailCollect!.ActiveSelf || spare.SuccessCollect!.ActiveSelf);
        s.Click(s.Button(ClipType.Pass));
        s.Host.Advance(0.2f);
        Assert.Equal(1, s.Clip("Stage0/Pass").GetComponent<TestCue>()!.plays);
    }

    [Fact]
    public void No_spare_buttons_are_made_for_a_button_template_that_is_made_anew_at_every_opening()
    {
        using var s = FlowScene.Load();
        // The template is set before the first opening, so both buttons on show already come from
        // it.
        s.Panel.itemButton = s.Host.World.Resources.Load<Template>("UI/OptionButtonWithGroup");
        LevelStateMachineTests.PlayToOptions(s);

        s.Panel.MakeSpareButtons(4);

        // Four were asked for and the count stays at the two on show: a spare would be of no use
        // where each opening replaces its buttons.
        Assert.Equal(2, s.Panel.Transform.ChildCount);
    }

    [Fact]
    public void A_button_template_with_parts_of_its_own_gets_new_buttons_at_every_opening()
    {
        using var s = FlowScene.Load();
        s.Panel.itemButton = s.Host.World.Resources.Load<Template>("UI/OptionButtonWithGroup");
        Assert.NotNull(s.Panel.itemButton);
        LevelStateMachineTests.PlayToOptions(s);
        StageController stage = s.Stage("Stage0");
        // A copy is needed because the panel fills its own list again at the next opening, and the
        // old buttons are checked after that.
        var first = new List<ItemChooseButton>(s.Panel.lstItemChoose);

        stage.OnShowItemButtonEndIntro();
        s.Host.Step();

        Assert.Equal(2, s.Panel.lstItemChoose.Count);
        Assert.All(first, b => Assert.True(b.SceneObject.IsDestroyed));
        // Takes over from the reuse seen in the other tests: none of the earlier buttons may come
        // back in the new list.
        Assert.DoesNotContain(s.Panel.lstItemChoose, first.Contains);
        Assert.Equal(2, s.Panel.Transform.ChildCount);
    }

    [Fact]
    public void A_second_option_clicked_while_the_first_is_growing_is_not_chosen()
    {
        using var s = FlowScene.Load();
        LevelStateMachineTests.PlayToOptions(s);
        s.Host.Advance(0.5f);
        s.Click(s.Button(ClipType.Pass));
        s.Click(s.Button(ClipType.Fail)); // within the 0.1 s grow of the first
        // 0.3 s is well beyond the 0.1 s grow, so a second choice, had it counted, would have
        // started its clip by now.
        s.Host.Advance(0.3f);
        Assert.Equal(1, s.Clip("Stage0/Pass").GetComponent<TestCue>()!.plays);
        Assert.Equal(0, s.Clip("Stage0/Fail").GetComponent<TestCue>()!.plays);
    }

    [Fact]
    public void A_result_for_an_id_that_no_button_has_still_closes_the_panel_a_second_later()
    {
        using var s = FlowScene.Load();
        LevelStateMachineTests.PlayToOptions(s);
        // The buttons have ids 0 and 1, so 42 matches neither. Sending the signal directly also
        // leaves out the click and the clip, which shows that the close depends on the result
        // alone.
        Signals.Get<ChooseSuccessItem>().Dispatch(42);
        foreach (ItemChooseButton b in s.Panel.lstItemChoose)
        {
            Assert.False(b.SuccessCollect!.ActiveSelf);
        }
        s.Host.Advance(0.9f);
        Assert.True(s.Panel.IsOpening());
        // Brings the total to 1 s plus two frames, since the delay starts counting on the frame
        // after the dispatch.
        s.Host.Advance(0.1f + (2 * Frame));
        Assert.False(s.Panel.IsOpening());

        // It listens only while open.
        var success = Signals.Get<ChooseSuccessItem>();
        var fail = Signals.Get<ChooseFailItem>();
        // Other listeners may be part of this sum, so the checks compare with it and not with
        // zero.
        int closedCount = success.ListenerCount() + fail.ListenerCount();
        s.Stage("Stage0").OnShowItemButtonEndIntro();
        // Opening adds two listeners over both signals together and closing takes them off again.
        // Without that, repeated openings would pile up handlers and one result would be handled
        // several times.
        Assert.Equal(closedCount + 2, success.ListenerCount() + fail.ListenerCount());
        s.Panel.OnClose();
        Assert.Equal(closedCount, success.ListenerCount() + fail.ListenerCount());
    }
}
