using Tumblewick.Platform.Ads;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;
using Tumblewick.Play;

namespace Tumblewick.Services.Outreach;

/// <summary>
/// The game's adverts: a full-screen interstitial now and then between stages, when the screen
/// manager's pacing asks for one, and the rewarded video the player chooses on the success and
/// game-over popups for five balls. Both are loaded ahead. The music stops while an advert is
/// on screen and comes back after it by the player's switch; a video's balls come 0.4 s after
/// it closes, and the game then goes on as the popup's own button would.
/// </summary>
/// <remarks>
/// The advert network may raise its events on a thread of its own, so every handler only hands
/// its work to the main loop, where the game's state lives.
/// </remarks>
public sealed class SCR_Admob : Singleton<SCR_Admob>
{
    /// <summary>The screens around it; given by the scene's setup.</summary>
    public IOutreachScreens? screens;
    // the publisher's advertising account
    public const string AdmobID_ad = "pub-3954018276113245~2619084407";
    public const string android_interstitial_id = "pub-3954018276113245/5180273364";
    public const string android_reward_id = "pub-3954018276113245/8403361995";

    public IInterstitialAd? interstitialAd;
    public IRewardedVideoAd? myrewardVideoAd;
    public bool checkReward;

    /// <summary>After a failed video load the next try waits this long, doubling with each failure in a row up to the cap (real seconds).</summary>
    public const double FirstRetrySeconds = 2, RetryCapSeconds = 64;
    const float AfterAdvertSeconds = 0.4f;

    int _videoFailures;
    Routine? _videoRetry;

    IAdNetwork Network => Scene.Services.Adverts;
    bool Reachable => Scene.Services.Device.NetworkReachable;

    public bool IsRewardVideoLoaded => myrewardVideoAd?.IsLoaded() == true;

    protected internal override void Start()
    {
        if (!IsTheInstance) return;
        Network.Initialize(AdmobID_ad);
        myrewardVideoAd = Network.RewardedVideo;
        // offline, nothing is loaded now: a result popup or a video button asks again later
        if (!Reachable) return;
        RequestInterstitialAd();
        LoadVideoAd();
    }

    // ---- interstitial ----

    public void RequestInterstitialAd()
    {
        Log("#####0000");
        if (interstitialAd is { } old)
        {
            old.OnAdFailedToLoad -= HandleOnInterstitialAdLoadFail;
            old.OnAdClosed -= HandleOnInterstitialAdClosed;
            Log("#####minus status");
            old.Destroy();
            Log("#####destroy");
        }
        Log("#####request");
        interstitialAd = Network.CreateInterstitial(android_interstitial_id);
        interstitialAd.OnAdClosed += HandleOnInterstitialAdClosed;
        interstitialAd.OnAdFailedToLoad += HandleOnInterstitialAdLoadFail;
        interstitialAd.LoadAd(new AdRequest.Builder().Build());
        Log("#####requestdone");
    }

    /// <summary>Shows the interstitial if one is ready; otherwise starts loading a fresh one and shows nothing.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitialAd is null)
        {
            RequestInterstitialAd();
            Log("#### Cant Show Interstitial");
            return;
        }
        if (interstitialAd.IsLoaded())
        {
            Log(" @@@@ show show");
            screens?.PauseMusic();
            interstitialAd.Show();
            return;
        }
        Log(" @@@@ show notSet start" + interstitialAd.IsLoaded());
        RequestInterstitialAd();
        Log(" @@@@ show notSet end" + interstitialAd.IsLoaded());
    }

    public void DeleteInterstitialAd() => interstitialAd?.Destroy();

    /// <summary>Not retried here: the next show request finds nothing loaded and asks for a fresh one.</summary>
    public void HandleOnInterstitialAdLoadFail(object? sender, AdFailedEventArgs args) => OnMainLoop(() =>
    {
        Log("@@@@@@@@@@@ failed " + args.Message);
        if (sender is IInterstitialAd ad) ad.OnAdFailedToLoad -= HandleOnInterstitialAdLoadFail;
    });

    public void HandleOnInterstitialAdClosed(object? sender, EventArgs args) => OnMainLoop(() =>
    {
        screens?.RestoreMusic();
        screens?.ResetInterstitialPacing();
        Invoke(AfterClosedInterstitialADs, AfterAdvertSeconds);
        if (sender is IInterstitialAd ad)
        {
            ad.OnAdFailedToLoad -= HandleOnInterstitialAdLoadFail;
            ad.OnAdClosed -= HandleOnInterstitialAdClosed;
        }
        RequestInterstitialAd(); // replaces the closed one and loads the next
    });

    /// <summary>
    /// The stage-change actions close their popup right after asking for the interstitial, so
    /// normally no popup is open by now and only the counter is reset.
    /// </summary>
    void AfterClosedInterstitialADs()
    {
        if (screens is not { } ui || ui.OpenPopup is null) return;
        ui.ContinueAfterAdvert();
        ui.ResetInterstitialPacing();
    }

    // ---- rewarded video ----

    /// <summary>
    /// Loads a video. Each handler is attached once, however often this runs: attachments that
    /// piled up over failed loads or unwatched videos would run a handler once per attachment,
    /// settling one video's reward several times. They are attached before the load, so a
    /// network that fails at once is still heard.
    /// </summary>
    public void LoadVideoAd()
    {
        if (myrewardVideoAd is not { } video) return;
        // a load asked for now takes the place of a retry still waiting
        StopRoutine(_videoRetry);
        _videoRetry = null;
        video.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        video.OnAdRewarded += HandleRewardBasedVideoRewarded;
        video.OnAdClosed -= HandleRewardBasedVideoClosed;
        video.OnAdClosed += HandleRewardBasedVideoClosed;
        video.OnAdFailedToLoad -= HandleRewardBasedVideoLoadFail;
        video.OnAdFailedToLoad += HandleRewardBasedVideoLoadFail;
        video.LoadAd(new AdRequest.Builder().Build(), android_reward_id);
    }

    /// <summary>The video buttons: shows the video if one is ready and the network is there; otherwise loads one.</summary>
    public void showVideoAd()
    {
        screens?.NoticeNoNetwork();
        bool loaded = IsRewardVideoLoaded;
        if (loaded && Reachable)
        {
            screens?.PauseMusic();
            myrewardVideoAd!.Show();
        }
        else if (!loaded) LoadVideoAd();
    }

    public void HandleRewardBasedVideoRewarded(object? sender, AdReward reward) => OnMainLoop(() =>
    {
        checkReward = true;
        if (sender is IRewardedVideoAd video) video.OnAdRewarded -= HandleRewardBasedVideoRewarded;
    });

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => OnMainLoop(() =>
    {
        screens?.RestoreMusic();
        Invoke(check_reward_ad, AfterAdvertSeconds);
        if (sender is IRewardedVideoAd video) video.OnAdClosed -= HandleRewardBasedVideoClosed;
        _videoFailures = 0; // it was loaded, so the network answers again
        LoadVideoAd();
    });

    /// <summary>
    /// Tries again, after a wait that doubles with each failure in a row (2 s, 4 s, ... up to
    /// 64 s): with no network or no server a retry at once would fail at once, for ever.
    /// </summary>
    public void HandleRewardBasedVideoLoadFail(object? sender, AdFailedEventArgs args) => OnMainLoop(() =>
    {
        if (sender is IRewardedVideoAd video) video.OnAdFailedToLoad -= HandleRewardBasedVideoLoadFail;
        _videoFailures++;
        double wait = RetryDelay(_videoFailures);
        Log($"rewarded video not loaded ({args.Message}); trying again in {wait:0} s");
        StopRoutine(_videoRetry);
        _videoRetry = Invoke(RetryVideoLoad, (float)wait, realTime: true);
    });

    /// <summary>The wait before the next try after this many failures in a row.</summary>
    public static double RetryDelay(int failures) =>
        Math.Min(RetryCapSeconds, FirstRetrySeconds * Math.Pow(2, Math.Clamp(failures, 1, 30) - 1));

    void RetryVideoLoad()
    {
        _videoRetry = null;
        if (IsRewardVideoLoaded) _videoFailures = 0;
        else LoadVideoAd();
    }

    /// <summary>A video has closed: its reward, if it earned one, then the game goes on as the popup's button would.</summary>
    public void check_reward_ad()
    {
        screens?.LowerInterstitialPacing();
        if (!checkReward) return; // closed early: nothing
        screens?.SoundBallsGiven();
        GameManager.Instance?.f_life_plus_ads();
        screens?.ContinueAfterAdvert();
        checkReward = false;
    }

    // ---- helpers ----

    /// <summary>Hands a network event's work to the main loop; it is dropped if the controller is gone by then.</summary>
    void OnMainLoop(Action work)
    {
        var obj = Object;
        obj.Scene.MainLoop.Post(() =>
        {
            if (!obj.IsDestroyed) work();
        });
    }

    void Log(string line) => Scene.Log.Info(line);
}
