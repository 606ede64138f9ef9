/*
 * Plays a running TestGame with pad buttons, and checks the launch button, the popups and the
 * clock. The tests set a button down or up and then run frames or steps, in which the game
 * responds. What A does depends on the popup state: with none open it charges and launches,
 * otherwise it clicks the focused button. Resting gives a game with the tutorial closed, since the
 * tests start from a screen with no popup.
 */
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>A game pad plays the whole game: A launches, B is the back key, Start pauses, the stick walks popups.</summary>
public class GamePadTests
{
    /// <summary>
    /// Two stages are needed because the success popup's button moves on to stage 2.
    /// </summary>
    static TestGame Resting()
    {
        var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab), (2, Fixtures.Lab)), ints: new() { ["life"] = 3 }, frames: 40);
        t.Game.Do(() => t.Ui.CloseTutorial());
        t.Game.RunFrames(1);
        return t;
    }

    /// <summary>
    /// Press and release both happen before any frame runs, so this is a tap within one frame; the
    /// frames after it let the game act on it.
    /// </summary>
    static void Pad(TestGame t, PadButton button, int frames = 1)
    {
        t.Game.Pad(button, true);
        t.Game.Pad(button, false);
        t.Game.RunFrames(frames);
    }

    /// <summary>
    /// Charge grows by 0.01 a step while A is held, so 30 steps give 0.3, within a small float
    /// tolerance. With 0 steps the charge is never looked at, but the launch must still happen
    /// once.
    /// </summary>
    [Theory]
    [InlineData(0)]  // down and up within one frame: both count, in order
    [InlineData(30)]
    public void A_charges_while_held_and_launches_on_letting_go_as_space_does(int steps)
    {
        using var t = Resting();
        int sw = t.Gm.switch_all;
        t.Game.Pad(PadButton.A, true);
        if (steps > 0)
        {
            t.Game.RunSteps(steps);
            Assert.True(t.Button.trigger_ison);
            Assert.InRange(t.Button.trigger_progress, steps * 0.01f - 1e-4f, steps * 0.01f + 1e-4f);
            Assert.Equal(0, t.Button.Launches);
        }
        t.Game.Pad(PadButton.A, false);
        t.Game.RunFrames(1);
        Assert.Equal(-sw, t.Gm.switch_all);
        Assert.Equal(1, t.Button.Launches);
        Assert.False(t.Button.trigger_ison);
    }

    /// <summary>
    /// A lets go after 20 steps in all, but Space still holds, so the button stays charging with no
    /// launch. Only the Space release launches, and only once.
    /// </summary>
    [Fact]
    public void A_and_space_hold_the_button_together_and_launch_when_the_last_lets_go()
    {
        using var t = Resting();
        int sw = t.Gm.switch_all;
        t.Game.Pad(PadButton.A, true);
        t.Game.RunSteps(10);
        t.Game.KeyDown(Key.Space);
        t.Game.RunSteps(10);
        t.Game.Pad(PadButton.A, false);
        t.Game.RunFrames(1);
        Assert.True(t.Button.trigger_ison);
        Assert.Equal(0, t.Button.Launches);
        t.Game.KeyUp(Key.Space);
        t.Game.RunFrames(1);
        Assert.Equal(1, t.Button.Launches);
        Assert.Equal(-sw, t.Gm.switch_all);
    }

    [Fact]
    public void In_a_popup_A_clicks_the_focused_button_and_launches_nothing()
    {
        using var t = Resting();
        // With is_success set, this opens the success popup, whose focused button leads to the
        // next stage.
        t.Game.Do(() => { t.Gm.is_success = true; t.Ui.next_stage_UI(); });
        t.Game.RunFrames(1);
        int sw = t.Gm.switch_all;
        t.Game.Pad(PadButton.A, true);
        t.Game.RunFrames(1);
        Assert.Equal(Popup.StageSuccess, t.Ui.is_popup); // clicked on letting go, as a finger would
        t.Game.Pad(PadButton.A, false);
        t.Game.RunFrames(1);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.Equal(2, t.Stages.stagenum);
        // The extra steps give a stray charge or launch time to show after the popup has closed.
        t.Game.RunSteps(5);
        // the press and release were the popup's: no charge, no launch on the new stage
        Assert.Equal(sw, t.Gm.switch_all);
        Assert.False(t.Button.trigger_ison);
        Assert.Equal(0, t.Button.Launches);
    }

    [Fact]
    public void The_stick_and_d_pad_walk_a_popup_only_and_A_clicks_where_they_went()
    {
        using var t = Resting();
        Pad(t, PadButton.Down);
        Assert.Null(t.Game.FocusedButton); // nothing to walk outside a popup: the pad has the launch there
        t.Game.Do(() => t.Ui.onsetting());
        t.Game.RunFrames(1);
        // Focus is checked by object name after the moves: Right reaches btn_se, Down
        // btn_community, then Left and Up end on btn_bgm.
        Pad(t, PadButton.Right);
        Assert.Equal("btn_se", t.Game.FocusedButton);
        Pad(t, PadButton.Down);
        Assert.Equal("btn_community", t.Game.FocusedButton);
        Pad(t, PadButton.Left);
        Pad(t, PadButton.Up);
        Assert.Equal("btn_bgm", t.Game.FocusedButton);
        Pad(t, PadButton.A);
        // The click turned the music off and left the popup open, which shows that A hit btn_bgm
        // and not a button that closes the settings.
        Assert.Equal(-1, t.Game.Manager<Tumblewick.Screens.SoundManager>().bgm_ison);
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
    }

    /// <summary>
    /// Opening the settings stops the clock at scale 0 and closing them brings it to 1.2, so Start
    /// has to be heard while game time stands still.
    /// </summary>
    [Fact]
    public void Start_opens_the_settings_and_closes_them_but_not_over_another_popup()
    {
        using var t = Resting();
        Pad(t, PadButton.Start);
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
        Assert.Equal(0f, t.Scene.Clock.TimeScale);
        Pad(t, PadButton.Down); // wherever the focus is, Start closes them
        Pad(t, PadButton.Start);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.Equal(1.2f, t.Scene.Clock.TimeScale);

        t.Game.Do(() => t.Ui.next_stage_UI());
        Pad(t, PadButton.Start);
        Assert.Equal(Popup.StageSuccess, t.Ui.is_popup);
        // The popup state alone would not show settings drawn over the success popup, so the
        // object itself is checked too.
        Assert.False(t.Ui.obj_setting_popup!.ActiveSelf);
    }

    [Fact]
    public void B_reaches_the_game_as_the_back_key()
    {
        using var t = Resting();
        var heard = t.Scene.CreateObject("ears").Add(new KeyLog());
        t.Game.RunFrames(1);
        t.Game.Pad(PadButton.B, true);
        t.Game.RunFrames(1);
        t.Game.Pad(PadButton.B, false);
        // B's release and the keyboard's press and release share one frame, and must be heard in
        // that order.
        t.Game.KeyDown(Key.Escape);
        t.Game.KeyUp(Key.Escape);
        t.Game.RunFrames(1);
        Assert.Equal(new[] { new KeyEdge(Key.Escape, true), new KeyEdge(Key.Escape, false), new KeyEdge(Key.Escape, true), new KeyEdge(Key.Escape, false) }, heard.Edges);
    }

    /// <summary>
    /// Gathers key edges over several frames, so a test can compare the whole sequence at once.
    /// </summary>
    sealed class KeyLog : Component
    {
        public readonly List<KeyEdge> Edges = new();
        protected internal override void OnInput(InputFrame input) => Edges.AddRange(input.Keys);
    }
}
