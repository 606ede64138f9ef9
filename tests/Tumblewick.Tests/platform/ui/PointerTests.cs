/*
 * Plays the launch and settings buttons with two pointers and the space key, and checks that a
 * shared hold ends in one launch, when the last hand lets go. The tests start from Resting, give
 * input through t.Game and then run steps or frames, because the checks read what the game made of
 * that input. Launches counts the shots, trigger_ison tells whether a hold stands, and switch_all
 * changes sign with a launch.
 */
using Tumblewick.Platform.Input;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>Several hands on the interface at once: fingers, the mouse and the space key.</summary>
public class PointerTests
{
    /// <summary>
    /// The caller owns the game it gets back and disposes it. The tutorial is closed here, so the
    /// tests begin with no popup open.
    /// </summary>
    static TestGame Resting()
    {
        var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), ints: new() { ["life"] = 3 }, frames: 40);
        t.Game.Do(() => t.Ui.CloseTutorial());
        return t;
    }

    [Theory]
    [InlineData("btn_setting")] // another button
    [InlineData("count_coin")]  // blank screen: a label takes no press
    [InlineData("btn")]         // the launch button itself
    public void A_second_finger_tapping_leaves_the_held_launch_button_to_the_first(string elsewhere)
    {
        using var t = Resting();
        // Read before the press, as the later check wants its negation: a second flip would bring
        // the old sign back and fail the test.
        int sw = t.Gm.switch_all;
        t.Game.Press("btn", pointer: 1);
        t.Game.RunSteps(30);
        t.Game.Press(elsewhere, pointer: 2);
        t.Game.RunFrames(1);
        t.Game.Release(elsewhere, pointer: 2);
        t.Game.RunFrames(1);
        Assert.True(t.Button.trigger_ison, "the first finger's hold was lost");
        Assert.Equal(0, t.Button.Launches);
        // Of the three rows this one opens a popup, which is closed again before the first finger
        // lifts, so that release meets the button with no popup open.
        if (elsewhere == "btn_setting")
        {
            Assert.Equal(Popup.Settings, t.Ui.is_popup); // the tapped button did its own work
            t.Game.Do(() => t.Ui.close_popup_setting());
        }

        t.Game.Release("btn", pointer: 1);
        t.Game.RunFrames(1);
        Assert.Equal(1, t.Button.Launches);
        Assert.False(t.Button.trigger_ison);
        Assert.Equal(-sw, t.Gm.switch_all); // one press, however many fingers
        t.Game.RunSteps(3);
        Assert.Equal(0, t.Button.trigger_progress);
        Assert.False(t.Game.Find("btn")!.Get<Platform.Ui.UiButton>()!.IsHeld);
    }

    [Theory]
    [InlineData(true)]  // the key first; a finger presses the button and lifts; then the key
    [InlineData(false)] // a finger first; the key goes down and up; then the finger
    public void The_space_key_and_a_finger_hold_the_launch_button_together(bool keyFirst)
    {
        using var t = Resting();
        int sw = t.Gm.switch_all;
        // First and Second name the order of the hands, Key and Finger the device. With keyFirst
        // true, First(true) is the space key going down and Second(true) is pointer 1 pressing.
        void First(bool down) { if (keyFirst) Key(down); else Finger(down); }
        void Second(bool down) { if (keyFirst) Finger(down); else Key(down); }
        void Key(bool down) { if (down) t.Game.KeyDown(Platform.Input.Key.Space); else t.Game.KeyUp(Platform.Input.Key.Space); }
        void Finger(bool down) { if (down) t.Game.Press("btn", pointer: 1); else t.Game.Release("btn", pointer: 1); }

        First(true);
        t.Game.RunSteps(20);
        Second(true);
        t.Game.RunSteps(10);
        Second(false);
        t.Game.RunFrames(1);
        Assert.True(t.Button.trigger_ison, "the second hand let go of the first one's hold");
        Assert.Equal(0, t.Button.Launches);
        // 20 steps with one hand and 10 with both make 30. Had the second hand restarted the
        // count, it would stand far lower.
        Assert.True(t.Button.HeldSteps >= 30);

        First(false);
        t.Game.RunFrames(1);
        Assert.Equal(1, t.Button.Launches);
        Assert.False(t.Button.trigger_ison);
        Assert.Equal(-sw, t.Gm.switch_all);
        var look = t.Game.Find("btn")!.Get<Platform.Ui.UiButton>()!;
        Assert.False(look.IsHeld || look.LooksHeld);
    }

    [Fact]
    public void A_key_let_go_behind_a_popup_does_not_hold_the_button_afterwards()
    {
        using var t = Resting();
        t.Game.KeyDown(Key.Space);
        t.Game.RunSteps(10);
        t.Game.Do(() => t.Ui.onsetting());
        t.Game.KeyUp(Key.Space); // ignored by the button, the popup being open
        t.Game.RunFrames(2);
        Assert.True(t.Button.trigger_ison);
        t.Game.Do(() => t.Ui.close_popup_setting());
        // The hold left over from the key is still on here. The finger's release has to end it:
        // were the key still counted as a hand, Launches would stay at 0.
        t.Game.Press("btn", pointer: 1);
        t.Game.RunSteps(10);
        t.Game.Release("btn", pointer: 1);
        t.Game.RunFrames(1);
        Assert.Equal(1, t.Button.Launches);
        Assert.False(t.Button.trigger_ison);
    }

    [Fact]
    public void Each_finger_clicks_its_own_button()
    {
        using var t = Resting();
        // finger 1 goes down on the settings button, finger 2 taps blank screen meanwhile
        t.Game.Press("btn_setting", pointer: 1);
        t.Game.Press("count_coin", pointer: 2);
        t.Game.RunFrames(1);
        t.Game.Release("count_coin", pointer: 2);
        t.Game.RunFrames(1);
        // The blank tap has come and gone, yet finger 1 is still down: the settings button acts on
        // the release of its own finger.
        Assert.Equal(Popup.None, t.Ui.is_popup);
        t.Game.Release("btn_setting", pointer: 1);
        t.Game.RunFrames(1);
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_both_count_in_order()
    {
        using var t = Resting();
        int sw = t.Gm.switch_all;
        // No frame runs between the two calls, so one frame has to handle both. Looking just at
        // the final state of the pointer would miss the launch.
        t.Game.Press("btn");
        t.Game.Release("btn");
        t.Game.RunFrames(1);
        Assert.Equal(-sw, t.Gm.switch_all);
        Assert.Equal(1, t.Button.Launches);
        Assert.False(t.Button.trigger_ison);

        t.Game.Press("btn_setting");
        t.Game.Release("btn_setting");
        t.Game.RunFrames(1);
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
    }
}
