/*
 * Checks what one press of the back key does in each state of the screen, and how held, repeated
 * and very short presses are counted. The tests start a game at stage 4, put it into a state
 * through the UI manager, send Escape and run frames. They then read the popup code, the backkey
 * lock, the clock's time scale and whether the game asked to quit. The lock set by most closings
 * is released after half a second, which is why some tests wait before they press again.
 */
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;
using Tumblewick.Setup;
using Tumblewick.Screens;
using Tumblewick.Play;

namespace Tumblewick.Tests;

public class BackKeyTests
{
    static TestGame Game(GameOptions? options = null) =>
        new(ints: new() { ["stagenum"] = 4, ["beststagenum"] = 4, ["life"] = 3 }, options: options);

    /// <summary>Two stand-ins for the privacy panels, side by side on the canvas, the second over the first.</summary>
    static (SceneObject Main, SceneObject Delete) PrivacyPanels(TestGame t)
    {
        // Filled in by the action below; Do has to finish before it returns, since the pair is
        // handed back straight after it.
        SceneObject main = null!, delete = null!;
        t.Game.Do(() =>
        {
            var canvas = t.Scene.Find("Canvas");
            main = t.Scene.CreateObject("GDPR_main", canvas);
            delete = t.Scene.CreateObject("GDPR_delete", canvas);
            t.Ui.GDPR_main = main;
            t.Ui.GDPR_delete = delete;
        });
        return (main, delete);
    }

    /// <summary>
    /// Runs no frame after letting go, so the lock and the popup can be read just as the press left
    /// them.
    /// </summary>
    static void PressBack(TestGame t)
    {
        t.Game.KeyDown(Key.Escape);
        t.Game.RunFrames(1);
        t.Game.KeyUp(Key.Escape);
    }

    [Fact]
    public void The_back_key_closes_or_leaves_by_the_open_popup()
    {
        // what is open, then: the popup code after, whether the lock is set, whether the game leaves
        var rows = new (string Open, Action<TestGame> Setup, Popup After, int Lock, bool Leaves)[]
        {
            ("nothing", _ => { }, Popup.Quit, 1, false),
            ("nothing, the privacy panel up", t => PrivacyPanels(t).Delete.SetActive(false), Popup.None, 1, true),
            ("settings", t => t.Ui.onsetting(), Popup.None, 1, false),
            ("quit popup", t => t.Ui.quitaction(), Popup.None, 1, false),
            ("cross-promotion", t => t.Ui.is_popup = Popup.MoreGames, Popup.None, 1, false),
            ("rate request", t => t.Ui.checkRateDone(), Popup.None, 1, false),
            ("terms waiting", t => t.Ui.is_popup = Popup.TermsWaiting, Popup.TermsWaiting, 1, true),
            ("ending", t => t.Ui.ending(), Popup.Ending, 1, true),
            ("stage success", t => t.Ui.next_stage_UI(), Popup.StageSuccess, 0, false),
            ("game over", t => t.Ui.gameover(), Popup.GameOver, 0, false),
        };
        // A new game for each row keeps the lock, the popup and the quit request of one case out
        // of the next. In the stage success and game over rows the key changes nothing, and the
        // lock stays 0.
        foreach (var (open, setup, after, locked, leaves) in rows)
        {
            using var t = Game();
            t.Game.Do(() => setup(t));
            PressBack(t);
            Assert.True(after == t.Ui.is_popup, $"{open}: popup {t.Ui.is_popup}, expected {after}");
            Assert.True(locked == t.Ui.backkey, $"{open}: lock {t.Ui.backkey}");
            Assert.True(leaves == t.Scene.QuitRequested, $"{open}: leaving {t.Scene.QuitRequested}");
            // The time scale is only checked where the press ended on no popup or on the quit
            // popup, the two states in which play runs on. Other popups may keep the game paused.
            Assert.True(t.Ui.is_popup is not (Popup.None or Popup.Quit) || t.Scene.Clock.TimeScale == UIManager.PlaySpeed, $"{open}: paused after closing");
            // The text is expected only in the first row, whose name is exactly "nothing"; the row
            // with a privacy panel up must not log it.
            Assert.Equal(open == "nothing", t.Log.Contains("11"));
        }
    }

    [Fact]
    public void Back_opens_the_quit_popup_and_half_a_second_later_closes_it()
    {
        using var t = Game();
        PressBack(t);
        Assert.Equal(Popup.Quit, t.Ui.is_popup);
        Assert.True(t.Ui.obj_quit_popup!.ActiveSelf);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale); // the quit popup does not pause

        PressBack(t); // still locked
        Assert.Equal(Popup.Quit, t.Ui.is_popup);
        // Waiting the full half second releases the lock, so the press after it is taken.
        t.Game.RunFrames(t.SecondsToFrames(0.5));
        Assert.Equal(0, t.Ui.backkey);
        PressBack(t);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.False(t.Ui.obj_quit_popup.ActiveSelf);
    }

    [Fact]
    public void A_held_back_key_repeats_every_half_second_of_game_time()
    {
        using var t = Game();
        t.Game.KeyDown(Key.Escape);
        var seen = new List<Popup>();
        // In 1.6 seconds a held key acts at about 0, 0.5, 1.0 and 1.5 seconds, which makes four
        // changes. The list takes a popup code only when it differs from the last one, so its
        // length counts the changes and not the frames.
        for (int i = 0; i < t.SecondsToFrames(1.6); i++)
        {
            t.Game.RunFrames(1);
            if (seen.Count == 0 || seen[^1] != t.Ui.is_popup) seen.Add(t.Ui.is_popup);
        }
        Assert.Equal(new[] { Popup.Quit, Popup.None, Popup.Quit, Popup.None }, seen); // open, close, open, close
    }

    [Fact]
    public void One_press_held_three_frames_closes_both_privacy_panels_and_then_the_settings()
    {
        using var t = Game();
        var (main, delete) = PrivacyPanels(t);
        t.Game.Do(() => t.Ui.onsetting());
        t.Game.KeyDown(Key.Escape);
        // Closing a privacy panel sets no lock, so the same held key acts again on the next frame:
        // the upper panel goes on the first, the lower on the second and the settings on the
        // third.
        t.Game.RunFrames(1);
        Assert.False(delete.ActiveSelf);
        Assert.True(main.ActiveSelf);
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
        t.Game.RunFrames(1);
        Assert.False(main.ActiveSelf);
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
        Assert.Equal(0, t.Scene.Clock.TimeScale);
        t.Game.RunFrames(1);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.False(t.Ui.obj_setting_popup!.ActiveSelf);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);
        t.Game.KeyUp(Key.Escape);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_counts()
    {
        using var t = Game();
        t.Game.KeyDown(Key.Escape);
        t.Game.KeyUp(Key.Escape);
        t.Game.RunFrames(1);
        Assert.Equal(Popup.Quit, t.Ui.is_popup);
        // A second is twice the repeat time, so a key still taken as held would have closed the
        // popup by now.
        t.Game.RunFrames(t.SecondsToFrames(1));
        Assert.Equal(Popup.Quit, t.Ui.is_popup); // let go: nothing more happens
    }

    /// <summary>
    /// Either flag alone is enough to make the key work; with neither, the press is ignored.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void The_back_key_works_on_the_phone_and_on_the_development_host(bool android, bool development, bool works)
    {
        using var t = Game(new GameOptions { IsAndroid = android, IsDevelopmentHost = development });
        PressBack(t);
        Assert.Equal(works ? Popup.Quit : Popup.None, t.Ui.is_popup);
    }
}
