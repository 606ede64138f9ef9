using Tumblewick.Platform.Ui;
using Tumblewick.Services.Outreach;
using Tumblewick.Setup;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>
/// The advert controller over a network the check drives by hand, for the states a real
/// network reaches only by chance: loads that are still on their way, failures in a row,
/// events that arrive from another thread.
/// </summary>
public class AdvertControllerTests
{
    /// <summary>A game whose advert network is a fake, with its sound recorded.</summary>
    sealed class AdvertGame : IDisposable
    {
        public readonly FakeAdNetwork Net = new();
        public readonly RecordingAudio Audio = new();
        public readonly TestGame T;

        public AdvertGame(int stage = 5, int life = 3, bool online = true, bool music = true)
        {
            T = new TestGame(stages: Enumerable.Range(1, 24).ToDictionary(n => n, _ => Fixtures.Lab),
                ints: new() { ["stagenum"] = stage, ["beststagenum"] = stage, ["life"] = life, ["bgm_ison"] = music ? 1 : -1 },
                options: new GameOptions { Audio = Audio, NetworkReachable = online, Adverts = (_, _) => Net });
            Net.Video.Clock = () => T.Scene.Clock.RealTime;
        }

        public SCR_Admob Ads => T.Game.Manager<SCR_Admob>();
        public FakeVideo Video => Net.Video;
        public bool MusicPlays => Audio.Music is not null;
        public int Plus => Audio.Played.Count(c => c == "plus");
        public void Frames(int n = 1) => T.Game.RunFrames(n);
        /// <summary>Runs past the controller's wait of 0.4 s of game time after an advert closes.</summary>
        public void AfterTheWait() => T.Game.RunFrames(T.SecondsToFrames(0.4) + 1);
        public IEnumerable<string> LinesSince(int n) => T.Log.Skip(n);
        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Online_both_adverts_load_at_start_and_offline_none_until_a_popup_or_button_asks()
    {
        using (var g = new AdvertGame())
        {
            Assert.Equal([SCR_Admob.AdmobID_ad], g.Net.Initialized);
            Assert.Single(g.Net.Interstitials);
            Assert.Equal(1, g.Net.Current!.Loads);
            Assert.Single(g.Video.Loads);
            Assert.Equal((1, 1, 1), g.Video.Handlers);
            Assert.Equal(["#####0000", "#####request", "#####requestdone"], g.T.Log.Where(l => l.StartsWith("####")));
        }
        using (var g = new AdvertGame(online: false))
        {
            Assert.Empty(g.Net.Interstitials);
            Assert.Empty(g.Video.Loads);
            g.T.Game.Do(() => g.T.Ui.gameover()); // offline, the popup loads nothing either
            Assert.Empty(g.Video.Loads);
            g.Frames(70);
            g.T.Game.Click("btn_video_retry"); // the faded button can be pressed: it tells why, and loads
            Assert.True(g.T.Ui.obj_network!.ActiveSelf);
            Assert.Single(g.Video.Loads);
            Assert.Equal(0, g.Video.Shows);
        }
    }

    [Fact]
    public void A_show_request_shows_a_loaded_interstitial_and_otherwise_asks_for_a_fresh_one()
    {
        // offline at start: there is no interstitial yet
        using (var g = new AdvertGame(online: false))
        {
            int from = g.T.Log.Count;
            g.T.Game.Do(() => g.Ads.ShowInterstitialAd());
            Assert.Equal(["#####0000", "#####request", "#####requestdone", "#### Cant Show Interstitial"], g.LinesSince(from));
            Assert.Equal(1, g.Net.Current!.Loads);
        }
        // still loading: it is destroyed and a new one asked for; nothing is shown
        using (var g = new AdvertGame())
        {
            var loading = g.Net.Current!;
            int from = g.T.Log.Count;
            g.T.Game.Do(() => g.Ads.ShowInterstitialAd());
            Assert.Equal([" @@@@ show notSet startFalse", "#####0000", "#####minus status", "#####destroy", "#####request", "#####requestdone", " @@@@ show notSet endFalse"],
                g.LinesSince(from));
            Assert.True(loading.Destroyed);
            Assert.Equal((0, 0), (loading.ClosedHandlers, loading.FailedHandlers));
            Assert.Equal(0, loading.Shows);
            Assert.Equal(2, g.Net.Interstitials.Count);
            Assert.True(g.MusicPlays);
        }
        // loaded: shown, and the music stops for it
        using (var g = new AdvertGame())
        {
            g.Net.Current!.Ready = true;
            int from = g.T.Log.Count;
            g.T.Game.Do(() => g.Ads.ShowInterstitialAd());
            Assert.Equal([" @@@@ show show"], g.LinesSince(from));
            Assert.Equal(1, g.Net.Current.Shows);
            Assert.False(g.MusicPlays);
        }
    }

    [Fact]
    public void A_failed_interstitial_is_logged_with_its_reason_and_not_tried_again()
    {
        using var g = new AdvertGame();
        var ad = g.Net.Current!;
        ad.Fail("no fill");
        Assert.DoesNotContain("@@@@@@@@@@@ failed no fill", g.T.Log); // not before the main loop takes it
        g.Frames();
        Assert.Contains("@@@@@@@@@@@ failed no fill", g.T.Log);
        Assert.Equal((1, 0), (ad.ClosedHandlers, ad.FailedHandlers));
        g.Frames(600);
        Assert.Single(g.Net.Interstitials);
        Assert.Equal(1, ad.Loads);
    }

    [Theory]
    [InlineData(true, Popup.None, 5)]
    [InlineData(false, Popup.None, 5)]
    [InlineData(true, Popup.StageSuccess, 6)]
    [InlineData(true, Popup.GameOver, 4)]
    public void An_interstitial_that_closes_brings_the_music_back_by_the_switch_and_resets_the_pacing(bool music, Popup popup, int stageAfter)
    {
        using var g = new AdvertGame(stage: 5, music: music);
        g.Net.Current!.Ready = true;
        g.T.Game.Do(() => g.Ads.ShowInterstitialAd());
        Assert.False(g.MusicPlays);
        int musicStarts = g.Audio.MusicStarts.Count;
        g.T.Game.Do(() =>
        {
            if (popup == Popup.StageSuccess) g.T.Ui.next_stage_UI();
            if (popup == Popup.GameOver) g.T.Ui.gameover();
            g.T.Ui.checkOKCount = 5;
        });
        var shown = g.Net.Current;
        shown.Close();
        g.Frames();
        Assert.Equal(music, g.MusicPlays);
        Assert.Equal(musicStarts + (music ? 1 : 0), g.Audio.MusicStarts.Count); // from its beginning
        Assert.Equal(0, g.T.Ui.checkOKCount);
        Assert.True(shown.Destroyed);
        Assert.Equal(2, g.Net.Interstitials.Count); // the next one is on its way
        Assert.Equal(1, g.Net.Current.Loads);
        Assert.Equal(5, g.T.Stages.stagenum);
        g.AfterTheWait();
        // the popup still open carries the game on as its own button would
        Assert.Equal(stageAfter, g.T.Stages.stagenum);
        Assert.Equal(0, g.T.Ui.checkOKCount);
        if (popup != Popup.None) Assert.Equal(Popup.None, g.T.Ui.is_popup);
    }

    [Theory]
    // popup, watched to the end, counter before -> balls after, stage after, popup after, counter after
    [InlineData(Popup.StageSuccess, true, 5, 8, 6, Popup.None, 5)]   // lowered for the video, raised by the next-stage action
    [InlineData(Popup.GameOver, true, 5, 5, 4, Popup.None, 5)]
    [InlineData(Popup.StageSuccess, false, 5, 3, 5, Popup.StageSuccess, 4)]  // closed early: nothing but the counter
    [InlineData(Popup.GameOver, false, 2, 0, 5, Popup.GameOver, 2)]  // a counter under 3 stays
    [InlineData(Popup.StageSuccess, true, 2, 8, 6, Popup.None, 3)]
    public void A_video_closes_then_its_balls_come_and_the_game_goes_on(Popup popup, bool watched, int countBefore, int lifeAfter, int stageAfter, Popup popupAfter, int countAfter)
    {
        using var g = new AdvertGame(stage: 5, life: popup == Popup.GameOver ? 0 : 3);
        g.T.Game.Do(() =>
        {
            if (popup == Popup.StageSuccess) g.T.Ui.next_stage_UI();
            else if (g.T.Ui.is_popup != Popup.GameOver) g.T.Ui.gameover();
            g.T.Ui.checkOKCount = countBefore;
        });
        var button = popup == Popup.StageSuccess ? "btn_video_next" : "btn_video_retry";
        g.Frames(70);
        Assert.True(g.T.Game.Find(button)!.Get<UiImage>()!.Color.A < 128); // faded: nothing ready yet
        g.Video.Ready = true;
        g.Frames();
        Assert.Equal(255, g.T.Game.Find(button)!.Get<UiImage>()!.Color.A);
        int loads = g.Video.Loads.Count, plus = g.Plus;
        g.T.Game.Click(button);
        Assert.Equal(1, g.Video.Shows);
        Assert.False(g.MusicPlays);

        if (watched) g.Video.Reward();
        g.Video.Close();
        g.Frames();
        Assert.True(g.MusicPlays);
        Assert.Equal(loads + 1, g.Video.Loads.Count); // the next video is on its way
        Assert.Equal(popup, g.T.Ui.is_popup); // nothing settled before the wait
        g.AfterTheWait();
        Assert.Equal(lifeAfter, g.T.Gm.life);
        Assert.Equal(lifeAfter, g.T.Game.Prefs.GetInt("life"));
        Assert.Equal(stageAfter, g.T.Stages.stagenum);
        Assert.Equal(popupAfter, g.T.Ui.is_popup);
        Assert.Equal(countAfter, g.T.Ui.checkOKCount);
        Assert.Equal(plus + (watched ? 2 : 0), g.Plus); // the reward's sound and the gained ball's
        Assert.False(g.Ads.checkReward);
    }

    [Fact]
    public void Events_from_another_thread_wait_for_the_main_loop()
    {
        using var g = new AdvertGame();
        g.Video.Ready = true;
        g.T.Game.Do(() => g.T.Ui.next_stage_UI());
        g.T.Game.Do(() => g.Ads.showVideoAd());
        int life = g.T.Gm.life;
        g.Video.Reward();
        g.Video.Close();
        // raised and handed over on the worker: nothing of the game has moved yet
        Assert.False(g.Ads.checkReward);
        Assert.False(g.MusicPlays);
        Assert.Single(g.Video.Loads);
        Assert.Equal(2, g.T.Scene.MainLoop.Count);
        g.Frames();
        Assert.True(g.Ads.checkReward);
        Assert.True(g.MusicPlays);
        Assert.Equal(2, g.Video.Loads.Count);
        g.AfterTheWait();
        Assert.Equal(life + 5, g.T.Gm.life);
        Assert.Empty(g.T.Game.Faults);
    }

    [Fact]
    public void A_video_that_will_not_load_is_tried_again_after_growing_waits()
    {
        using var g = new AdvertGame(stage: 5);
        g.Video.FailEveryLoad = "no fill";
        g.T.Game.Do(() => g.T.Ui.onsetting()); // paused: the waits are real seconds, so they still run out
        g.T.Game.Do(() => g.Ads.LoadVideoAd());
        g.Frames(260 * 60);
        var loads = g.Video.Loads.Skip(1).ToList(); // from the load asked for above
        var gaps = loads.Zip(loads.Skip(1), (a, b) => Math.Round(b - a)).ToList();
        Assert.Equal([2.0, 4, 8, 16, 32, 64, 64, 64], gaps);
        Assert.Contains("rewarded video not loaded (no fill); trying again in 64 s", g.T.Log);

        // a press of the video button loads at once and takes the place of the waiting retry
        double pressedAt = g.T.Scene.Clock.RealTime;
        g.Video.FailEveryLoad = null;
        g.T.Game.Do(() => g.Ads.showVideoAd());
        Assert.Equal(pressedAt, g.Video.Loads[^1]);
        int count = g.Video.Loads.Count;
        g.Frames(70 * 60);
        Assert.Equal(count, g.Video.Loads.Count);

        // once a video has been shown, a failure waits the shortest time again
        g.Video.Ready = true;
        g.T.Game.Do(() => g.Ads.showVideoAd());
        g.Video.FailEveryLoad = "no fill";
        g.Video.Close();
        g.Frames(3 * 60);
        Assert.Equal(2, Math.Round(g.Video.Loads[^1] - g.Video.Loads[^2]));
    }

    [Fact]
    public void One_watched_video_gives_its_balls_once_whatever_came_before()
    {
        using var g = new AdvertGame(stage: 5, life: 3);
        // three failed loads and a video closed unwatched: each load attaches the handlers again
        for (int i = 0; i < 3; i++)
        {
            g.Video.Fail("no fill");
            g.Frames();
            g.T.Game.Do(() => g.Ads.LoadVideoAd());
        }
        g.T.Game.Do(() => g.T.Ui.next_stage_UI());
        g.Video.Ready = true;
        g.T.Game.Do(() => g.Ads.showVideoAd());
        g.Video.Close();
        g.Frames();
        g.AfterTheWait();
        Assert.Equal(3, g.T.Gm.life);
        Assert.Equal(Popup.StageSuccess, g.T.Ui.is_popup);
        Assert.Equal((1, 1, 1), g.Video.Handlers);

        g.T.Ui.checkOKCount = 6;
        g.Video.Ready = true;
        int loads = g.Video.Loads.Count, gain = g.T.Game.Prefs.GetInt("gain");
        g.T.Game.Do(() => g.Ads.showVideoAd());
        g.Video.Reward();
        g.Video.Reward(); // a network that reports the reward twice still pays once
        g.Video.Close();
        g.Frames();
        g.AfterTheWait();
        g.Frames(120);
        Assert.Equal(8, g.T.Gm.life);
        Assert.Equal(gain + 5, g.T.Game.Prefs.GetInt("gain"));
        Assert.Equal(6, g.T.Stages.stagenum); // one step on, not two
        Assert.Equal(6, g.T.Ui.checkOKCount); // lowered once, then raised by the stage change
        Assert.Equal(loads + 1, g.Video.Loads.Count);
        Assert.Equal((1, 1, 1), g.Video.Handlers);
    }

    [Theory]
    // the stage the run starts at, the change from which an interstitial is ready -> the stage changes that show one
    [InlineData(10, 1, new[] { 4, 8 })]
    [InlineData(6, 1, new[] { 5, 9 })]   // leaving stages 6 to 9 never shows one, however many changes
    [InlineData(10, 5, new[] { 5, 9 })]  // not ready when due: asked for again at the next change
    public void Interstitials_come_every_fourth_stage_change_from_stage_ten(int stage, int readyFrom, int[] showsAt)
    {
        using var g = new AdvertGame(stage: stage);
        var shown = new List<int>();
        for (int change = 1; change <= 9; change++)
        {
            if (change >= readyFrom) g.Net.Current!.Ready = true;
            int before = g.Net.Interstitials.Sum(a => a.Shows);
            g.T.Game.Do(() => g.T.Ui.go_next_btn());
            if (g.Net.Interstitials.Sum(a => a.Shows) == before) continue;
            shown.Add(change);
            g.Net.Interstitials.Single(a => a.Shows == 1 && !a.Destroyed).Close();
            g.Frames();
            g.AfterTheWait();
        }
        Assert.Equal(showsAt, shown);
    }
}
