/*
 * Checks the screens that reach out to the device: leaving the game, asking for a rating and the
 * notice for a missing network. The tests call the UI manager inside the game, click the buttons
 * by name and read the result from the popup code, the quit request, the recording shell or the
 * saved preferences. Options given to the test game decide what the device looks like, such as
 * whether it is Android or has a network.
 */
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Prefs;
using Tumblewick.Platform.Scene;
using Tumblewick.Setup;
using Tumblewick.Screens;
using Tumblewick.Play;

namespace Tumblewick.Tests;

public class QuitTests
{
    /// <summary>Stands where the reminders' manager will: it only counts its quit steps.</summary>
    sealed class QuitStep : Component
    {
        /// <summary>
        /// Counts the calls rather than setting a flag, so a quit step that runs twice is noticed
        /// too.
        /// </summary>
        public int Runs;
        protected internal override void OnQuit() => Runs++;
    }

    [Fact]
    public void The_quit_popup_opens_without_pausing_and_its_buttons_close_it_or_leave()
    {
        using var t = new TestGame();
        t.Game.Do(() => t.Ui.quitaction());
        Assert.Equal(Popup.Quit, t.Ui.is_popup);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);
        // The buttons are clicked at their place on the screen, so the popup must have stopped
        // moving first.
        t.Game.RunFrames(t.SecondsToFrames(1.1)); // the opening animation settles
        t.Game.Click("btn_quit_close");
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.False(t.Ui.obj_quit_popup!.ActiveSelf);
        Assert.False(t.Scene.QuitRequested);

        t.Game.Do(() => t.Ui.quitaction());
        t.Game.RunFrames(t.SecondsToFrames(1.1));
        t.Game.Click("btn_quit_app");
        Assert.True(t.Scene.QuitRequested);
    }

    [Fact]
    public void Leaving_runs_the_reminders_quit_step_first()
    {
        using var t = new TestGame();
        QuitStep step = null!;
        // The object with this name is in the scene from the start; only the component is added
        // here, and quitApp has to find it there.
        t.Game.Do(() => step = t.Game.Find(UIManager.PushManagerName)!.Add(new QuitStep()));
        t.Game.Do(() => t.Ui.quitApp());
        Assert.Equal(1, step.Runs);
        Assert.True(t.Scene.QuitRequested);
    }

    [Fact]
    public void Without_a_reminders_manager_the_game_still_leaves()
    {
        using var t = new TestGame();
        t.Game.Do(() => t.Ui.quitApp());
        Assert.True(t.Scene.QuitRequested);
    }

    [Fact]
    public void Where_there_is_no_app_to_end_only_the_reminder_step_runs()
    {
        // Off Android there is no app to close, so the quit request must stay unset although the
        // quit step still runs.
        using var t = new TestGame(options: new GameOptions { IsAndroid = false });
        QuitStep step = null!;
        t.Game.Do(() => step = t.Game.Find(UIManager.PushManagerName)!.Add(new QuitStep()));
        t.Game.Do(() => t.Ui.quitApp());
        Assert.Equal(1, step.Runs);
        Assert.False(t.Scene.QuitRequested);
    }
}

public class RateRequestTests
{
    /// <summary>
    /// Builds a game standing at the given stage, with that stage also as the best one reached.
    /// Values in more are written last, so they replace a default of the same name.
    /// </summary>
    static TestGame At(int stage, RecordingShell? shell = null, Dictionary<string, int>? more = null)
    {
        var ints = new Dictionary<string, int> { ["stagenum"] = stage, ["beststagenum"] = stage, ["life"] = 3 };
        foreach (var (k, v) in more ?? new()) ints[k] = v;
        // Stages 1 to 24 share one layout, which leaves room to step both ways around stage 20.
        return new(stages: Enumerable.Range(1, 24).ToDictionary(n => n, _ => Fixtures.Lab), ints: ints,
            options: new GameOptions { Shell = shell });
    }

    [Fact]
    public void Arriving_at_stage_twenty_asks_once_for_a_rating_until_the_player_rates()
    {
        var shell = new RecordingShell();
        using var t = At(19, shell);
        // Going from 19 to 20 by the next button is what triggers the request; starting at 20
        // would not test the arrival.
        t.Game.Do(() => t.Ui.go_next_btn());
        Assert.Equal(20, t.Stages.stagenum);
        Assert.Equal(Popup.RateRequest, t.Ui.is_popup);
        Assert.True(t.Ui.ratePopup!.ActiveSelf);
        Assert.Equal(0, t.Scene.Clock.TimeScale);

        t.Game.Click("btn_rate_later");
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);
        // Choosing later saves nothing, and this is what lets the request come back at the next
        // arrival.
        Assert.False(t.Game.Prefs.HasKey("rate"));

        // not rated: arriving again asks again
        t.Game.Do(() => { t.Ui.go_prev_btn(); t.Ui.go_next_btn(); });
        Assert.Equal(Popup.RateRequest, t.Ui.is_popup);
        t.Game.Click("btn_rate_now");
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.False(t.Ui.ratePopup.ActiveSelf);
        Assert.Equal(new[] { t.Scene.Services.StoreRoot + "/store/apps/details?id=" + UIManager.packageName }, shell.Opened);
        // Saving goes on in the background, so the file may only be read once the writes are done.
        t.Game.Prefs.WaitForWrites();
        // A second store opened on the same folder reads what is on disk, not the values the
        // running game holds in memory.
        using (var log = new GameLog(null, false))
            Assert.Equal(1, new PrefStore(t.DataFolder, log).GetInt("rate")); // saved to the file

        t.Game.Do(() => { t.Ui.go_prev_btn(); t.Ui.go_next_btn(); });
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.False(t.Ui.ratePopup.ActiveSelf);
    }

    [Fact]
    public void Coming_back_to_stage_twenty_from_above_asks_nothing()
    {
        using var t = At(21);
        // Stage 20 is reached from 21 here, and only an arrival from below asks.
        t.Game.Do(() => t.Ui.go_prev_btn());
        Assert.Equal(20, t.Stages.stagenum);
        Assert.Equal(Popup.None, t.Ui.is_popup);
    }

    [Fact]
    public void Once_rated_the_request_closes_whatever_was_open()
    {
        using var t = At(5, more: new() { ["rate"] = 1 });
        // The settings are opened first so that there is something to close: with the rating
        // saved, the check ends on no popup and play runs again.
        t.Game.Do(() => { t.Ui.onsetting(); t.Ui.checkRateDone(); });
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);
        Assert.False(t.Ui.ratePopup!.ActiveSelf);
    }
}

public class NetworkNoticeTests
{
    [Fact]
    public void The_notice_shows_only_without_network_and_leaves_play_live()
    {
        // The game with a network is disposed of before the one without it starts.
        using (var online = new TestGame())
        {
            online.Game.Do(() => online.Ui.Check_networkerror());
            Assert.True(online.Ui.CheckNetworkStatus());
            Assert.False(online.Ui.obj_network!.ActiveSelf);
        }
        using var t = new TestGame(options: new GameOptions { NetworkReachable = false });
        Assert.False(t.Ui.CheckNetworkStatus());
        t.Game.Do(() => t.Ui.Check_networkerror());
        Assert.True(t.Ui.obj_network!.ActiveSelf);
        // The notice has no popup code of its own, so it doesn't count as an open popup and the
        // game isn't paused for it.
        Assert.Equal(Popup.None, t.Ui.is_popup);
        t.Game.Click("btn_network_ok");
        Assert.False(t.Ui.obj_network.ActiveSelf);
        t.Game.Do(() => t.Ui.Off_networkerror()); // already hidden: nothing happens
        Assert.False(t.Ui.obj_network.ActiveSelf);
    }
}
