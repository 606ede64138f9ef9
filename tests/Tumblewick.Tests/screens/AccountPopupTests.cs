/*
 * Plays the account popup through whole simulated games, from the settings under it to the sign-in
 * and achievements panels above it. A test opens the popup, sends keys or changes the saved login
 * key, runs frames, and then reads which objects are active, which popup code stands, where the
 * focus is and how the card is laid out. Keys are read in the frames run after them, so the frames
 * have to come before the checks.
 */
using Tumblewick.Platform.Input;
using Tumblewick.Screens;
using Tumblewick.Setup;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>The account's popup over the settings: opening it, the back key's way out, the focus, and its rows folding up.</summary>
public class AccountPopupTests
{
    /// <summary>
    /// The extra frame after letting go ends the press, so two calls in a row count as two presses
    /// and not as one long one.
    /// </summary>
    static void Hold(TestGame t, Key key, int frames)
    {
        t.Game.KeyDown(key);
        t.Game.RunFrames(frames);
        t.Game.KeyUp(key);
        t.Game.RunFrames(1);
    }

    [Fact]
    public void The_back_key_walks_out_of_the_account_one_layer_a_press_back_to_the_settings()
    {
        using var t = Online.WithoutServer();
        t.OpenAccount();
        var gpgs = t.Gpgs();
        // Starts as text because a cancelled dialog answers null: finding null afterwards proves
        // that the callback really ran.
        string? named = "unanswered";
        t.Game.Do(() =>
        {
            gpgs.achievementsScreen!.Open();
            gpgs.signInDialog!.Ask("Ann", name => named = name);
        });

        // a press held for several frames closes one layer, the topmost: the sign-in panel, as a cancel
        Hold(t, Key.Escape, 5);
        Assert.False(gpgs.signInDialog.IsOpen);
        Assert.Null(named);
        Assert.True(gpgs.achievementsScreen.IsOpen);

        Hold(t, Key.Escape, 3);
        Assert.False(gpgs.achievementsScreen.IsOpen);
        Assert.True(t.Ui.obj_account_popup!.ActiveSelf);

        t.Game.Tap(Key.Escape); // shorter than a frame still counts
        t.Game.RunFrames(1);
        Assert.False(t.Ui.obj_account_popup.ActiveSelf);
        Assert.True(t.Ui.obj_setting_popup!.ActiveSelf);
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
        Assert.Equal(0, t.Scene.Clock.TimeScale); // still paused under the settings
        Assert.Equal(0, t.Ui.backkey);

        Hold(t, Key.Escape, 1);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.False(t.Ui.obj_setting_popup.ActiveSelf);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);
    }

    [Fact]
    public void Enter_on_the_account_button_opens_the_popup_and_closing_it_gives_the_focus_back()
    {
        using var t = new TestGame();
        t.Game.Do(t.Ui.onsetting);
        t.Game.RunFrames(1);
        // The frame limit ends the walk if Tab never reaches the button, so the assertions below
        // fail instead of the test hanging.
        while (t.Game.FocusedButton != "btn_account" && t.Game.Frames < 200) { t.Game.Tap(Key.Tab); t.Game.RunFrames(1); }
        t.Game.Tap(Key.Enter);
        t.Game.RunFrames(1);
        Assert.True(t.Ui.obj_account_popup!.ActiveSelf);
        Assert.Equal("checklogin_setting", t.Game.FocusedButton); // a device that never signed in: the prompt first
        // the settings' buttons lie under the account: out of reach
        Assert.DoesNotContain(t.Scene.Ui.Focus.Focusable, b => b.Object.Name == "btn_setting_close");

        while (t.Game.FocusedButton != "btn_account_close" && t.Game.Frames < 400) { t.Game.Tap(Key.Tab); t.Game.RunFrames(1); }
        t.Game.Tap(Key.Enter);
        t.Game.RunFrames(1);
        Assert.False(t.Ui.obj_account_popup.ActiveSelf);
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
        Assert.Equal("btn_account", t.Game.FocusedButton);
    }

    [Fact]
    public void Without_the_sign_in_prompt_the_card_is_one_row_shorter_and_its_rows_move_up_into_its_place()
    {
        using var t = new TestGame();
        t.OpenAccount();
        var card = t.Ui.obj_account_popup!.Child(0)!;
        var rows = t.Game.Find("account_rows")!;
        var close = t.Game.Find("btn_account_close")!;
        // Measured while the prompt still shows, so that both the shrinking and the later return
        // to full size can be compared with these values.
        float height = card.Get<Platform.Ui.UiRect>()!.Size.Y, rowsY = rows.LocalPosition.Y, closeY = close.LocalPosition.Y;
        Assert.True(t.Ui.checklogin_setting!.ActiveSelf);

        t.Game.Do(() => t.Game.Prefs.SetString(Services.Games.SCR_GPGS.LoginKey, "signed in before"));
        t.Game.Do(t.Ui.checkUI_OS_Login);
        t.Game.RunFrames(1);
        Assert.False(t.Ui.checklogin_setting.ActiveSelf);
        float lift = height - card.Get<Platform.Ui.UiRect>()!.Size.Y;
        Assert.True(lift > 100, $"the card shrank by {lift}");
        // Half the lift fits a card that shrinks about its centre. If it loses 120, its top edge
        // comes down by 60 while the rows go up by 120 within it, which leaves them 60 lower in Y.
        // The close button has to move by the same amount.
        Assert.Equal(rowsY - lift / 2, rows.LocalPosition.Y, 0.01f);
        Assert.Equal(closeY - lift / 2, close.LocalPosition.Y, 0.01f);
        // the rows' top button now sits where the prompt's row began: under the title, clear of it
        var (title, titleSize) = t.Scene.Ui.Bounds(card.Find("title")!);
        var (first, firstSize) = t.Scene.Ui.Bounds(t.Game.Find("btn_achievements")!);
        Assert.True(first.Y - firstSize.Y / 2 > title.Y + titleSize.Y / 2);

        // Without the key the device counts as never signed in, so the prompt returns. The first
        // layout must come back exactly, or repeated folding would make the rows drift.
        t.Game.Do(() => t.Game.Prefs.DeleteKey(Services.Games.SCR_GPGS.LoginKey));
        t.Game.Do(t.Ui.checkUI_OS_Login);
        t.Game.RunFrames(1);
        Assert.Equal(height, card.Get<Platform.Ui.UiRect>()!.Size.Y);
        Assert.Equal(rowsY, rows.LocalPosition.Y);
    }
}
