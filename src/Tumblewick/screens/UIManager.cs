using System.Collections;
using System.Numerics;
using Tumblewick.Localisation;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;
using Tumblewick.Services.Games;
using Tumblewick.Services.Outreach;
using Tumblewick.Services.Retention;

namespace Tumblewick.Screens;

/// <summary>
/// The screen manager: every popup over the stage, the ball counter, the stage labels and the
/// tutorial, and the moves from one stage to the next or back. <see cref="is_popup"/> is the
/// game's one record of which popup is open; play reads it to know whether it runs. What faces
/// the device (back key, leaving, rating, links, network notice), the fit to the screen and the
/// account's controls are in the files beside this one.
/// </summary>
public sealed partial class UIManager : Singleton<UIManager>
{
    public const float PlaySpeed = 1.2f;
    public static readonly Rgba CoinFlash = new(5, 205, 205, 255);

    public UiLabel? count_coin;
    public UiLabel? Stage_num;
    public UiLabel? best_Stage_num;
    public SceneObject? obj_stage_popup;
    public SceneObject? obj_gameover_popup;
    public SceneObject? obj_setting_popup;
    public SceneObject? obj_ending_popup;
    public SceneObject? obj_quit_popup;
    /// <summary>Which popup is open; play runs only at <see cref="Popup.None"/>.</summary>
    public Popup is_popup;
    public int backkey;
    public SceneObject? check_moregame;
    public static UIManager? instance => Instance;
    public UiLabel? uuid_txt;
    public UiLabel? version_txt_setting;
    public UiCanvas? _scaler;
    public SceneObject? checklogin_setting;
    float targetRatio, myRatio;
    public SceneObject? GDPR_main, GDPR_delete;
    public int checkOKCount;
    public SceneObject? obj_network;
    public SceneObject? sponsor_UI_inNext;
    public SceneObject? sponsor_UI_inRetry;
    public const string csPage_ko = "https://tumblewick.example/support/ko";
    public const string csPage_en = "https://tumblewick.example/support/en";
    public const string chungyak = "https://tumblewick.example/refund-policy";
    public const string facebook = "https://tumblewick.example/community";
    /// <summary>The game's own package identifier, which names its page in the app store.</summary>
    public const string packageName = "com.quorvale.tumblewick";
    public const string storePage = "https://tumblewick.example/store/apps/details?id=" + packageName;
    public SceneObject? rewardPopup;
    public UiLabel? result_txt;
    public SceneObject? tutorial;
    public SceneObject? OfflineReward_btn, OfflineReward_lastTime;
    public OfflineReward? scr_offlineReward;
    public SceneObject? ratePopup;
    public SceneObject? languagePopup, languagePopupResult;
    public SceneObject? gpgs_save, gpgs_load;
    /// <summary>Where the cloud buttons stand while signed out: the line that asks to sign in for them.</summary>
    public SceneObject? cloud_signed_out;
    /// <summary>The account's popup over the settings, with the sign-in prompt, the cloud controls and the identifier.</summary>
    public SceneObject? obj_account_popup;
    /// <summary>The interface along the top and along the bottom of the screen, which play is kept clear of.</summary>
    public readonly List<SceneObject> topBar = new(), bottomBar = new();

    protected override void OnSingletonAwake() => FitScreen();

    protected internal override void Start()
    {
        if (IsTheInstance) StartRoutine(RecoverCoinColour());
    }

    // ---- popups ----

    public void popup_itween(SceneObject? obj, string status)
    {
        if (!obj.Alive()) return;
        if (status == "open")
        {
            obj!.LocalScale = new Vector3(0.5f);
            Scene.Tweens.ScaleTo(obj, Vector3.One, 1f, "easeOutElastic");
        }
        else if (status == "close")
        {
            obj!.LocalScale = Vector3.One;
            Scene.Tweens.ScaleTo(obj, Vector3.Zero, 2f, "easeInElastic");
        }
    }

    public void next_stage_UI() => OpenResultPopup(obj_stage_popup, Popup.StageSuccess);

    public void gameover() => OpenResultPopup(obj_gameover_popup, Popup.GameOver);

    void OpenResultPopup(SceneObject? popup, Popup code)
    {
        var ads = SCR_Admob.Instance;
        if (ads is not null && !ads.IsRewardVideoLoaded && Scene.Services.Device.NetworkReachable) ads.LoadVideoAd();
        popup?.SetActive(true);
        popup_itween(popup, "open");
        is_popup = code;
    }

    public void close_popup_result_success()
    {
        obj_stage_popup?.SetActive(false);
        is_popup = Popup.None;
    }

    public void close_popup_result_fail()
    {
        obj_gameover_popup?.SetActive(false);
        is_popup = Popup.None;
    }

    public void onsetting()
    {
        SCR_MoreGame.Instance?.checkCompleteMoregame();
        obj_setting_popup?.SetActive(true);
        checkUI_OS_Login();
        RefreshCloudControls();
        Scene.Clock.TimeScale = 0;
        is_popup = Popup.Settings;
    }

    public void close_popup_setting()
    {
        Scene.Clock.TimeScale = PlaySpeed;
        obj_account_popup?.SetActive(false);
        obj_setting_popup?.SetActive(false);
        is_popup = Popup.None;
    }

    public void ending()
    {
        SCR_MoreGame.Instance?.checkCompleteMoregame();
        obj_ending_popup?.SetActive(true);
        popup_itween(obj_ending_popup, "open");
        is_popup = Popup.Ending;
    }

    // ---- moving between stages ----

    /// <summary>The stages whose reaching earns an achievement, with its name.</summary>
    public static readonly IReadOnlyDictionary<int, string> StageAchievements = new Dictionary<int, string>
    {
        [2] = "welcome", [10] = "stage1", [30] = "stage2", [50] = "stage3", [100] = "stage4", [300] = "stage5", [500] = "stage6",
    };

    public static string? StageAchievementFor(int stage) => StageAchievements.GetValueOrDefault(stage);

    bool InterstitialDue(StageManager stages) =>
        stages.stagenum >= 10 && checkOKCount >= 3 && Scene.Services.Device.NetworkReachable;

    public void go_next_btn()
    {
        var stages = StageManager.Instance!;
        var gm = GameManager.Instance!;
        if (InterstitialDue(stages))
        {
            SCR_Admob.Instance?.ShowInterstitialAd();
            checkOKCount -= 1;
        }
        close_popup_result_success();
        gm.is_success = false;
        gm.f_Clean_success_effect();
        stages.stagenum += 1;
        Rebuild(stages, gm);
        if (stages.stagenum == 20 && !Scene.Prefs.HasKey("rate")) checkRateDone();
        checkOKCount += 1;
        if (SCR_GPGS.Instance is { isLogin: true } gpgs && StageAchievementFor(stages.stagenum) is { } name)
            gpgs.unlockachievement_single(name);
    }

    /// <summary>
    /// Back into the stage from the game-over popup once balls are in hand again (bonus balls
    /// add balls but leave the popup standing): the popup closes and the ball is put back.
    /// </summary>
    public void PlayOn()
    {
        if (is_popup != Popup.GameOver || GameManager.Instance is not { life: > 0 } gm) return;
        close_popup_result_fail();
        gm.f_ball_reset();
    }

    public void go_prev_btn()
    {
        var stages = StageManager.Instance!;
        var gm = GameManager.Instance!;
        if (InterstitialDue(stages))
        {
            SCR_Admob.Instance?.ShowInterstitialAd();
            checkOKCount = 0;
        }
        close_popup_result_fail();
        gm.is_success = false;
        gm.f_Clean_success_effect();
        if (stages.stagenum > 1) stages.stagenum -= 1;
        Rebuild(stages, gm);
        checkOKCount += 1;
    }

    /// <summary>From the settings: close them and play the authors' test stage.</summary>
    public void play_test_stage()
    {
        close_popup_setting();
        StageManager.Instance?.load_testStage();
    }

    /// <summary>From the ending: back to the last stage, to play it again.</summary>
    public void ending_back()
    {
        ControllPopup_OFF(obj_ending_popup);
        go_prev_btn();
    }

    static void Rebuild(StageManager stages, GameManager gm)
    {
        stages.DestroyDungeon();
        stages.MakeStage_tmp();
        gm.load_trigger();
        gm.load_gimmick();
    }

    // ---- ball counter, labels, tutorial ----

    public void refresh_coin_txt()
    {
        if (count_coin is not null && GameManager.Instance is { } gm) count_coin.Text = "X " + gm.life;
    }

    public void clolorChage_coin_txt()
    {
        if (count_coin is not null) count_coin.Color = CoinFlash;
    }

    /// <summary>Brings the flashed counter back to white, a step every 0.1 s of game time.</summary>
    IEnumerator RecoverCoinColour()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1);
            if (count_coin is { } label && label.Color != Rgba.White)
            {
                var c = label.Color;
                label.Color = new Rgba((byte)Math.Min(255, c.R + 40), (byte)Math.Min(255, c.G + 10), (byte)Math.Min(255, c.B + 10), c.A);
            }
        }
    }

    // ---- reward check result ----

    /// <summary>
    /// Shows how a reward check came out: the first object under the popup holds, at positions 1
    /// and 2, the label with the number of balls granted and the message that none were.
    /// </summary>
    public void CheckRewardResults_on(int reward)
    {
        if (!rewardPopup.Alive()) return;
        rewardPopup!.SetActive(true);
        var card = rewardPopup.Children.Count > 0 ? rewardPopup.Children[0] : null;
        if (card is null || card.Children.Count < 3) return;
        SceneObject amount = card.Children[1], none = card.Children[2];
        if (reward > 0)
        {
            amount.SetActive(true);
            if (amount.Get<Txt_change_var>() is { } label)
            {
                label.SetCSReward(reward);
                label.SetlanguagesTxtVar();
            }
            none.SetActive(false);
        }
        else
        {
            amount.SetActive(false);
            none.SetActive(true);
        }
    }

    public void CheckRewardResults_off() => rewardPopup?.SetActive(false);

    public void OpenTutorial() => tutorial?.SetActive(true);

    public void CloseTutorial() => tutorial?.SetActive(false);

    public void ControllPopup_ON(SceneObject? obj) => obj?.SetActive(true);

    public void ControllPopup_OFF(SceneObject? obj) => obj?.SetActive(false);

    // ---- offline gift ----

    /// <summary>The gift label once the gift is ready.</summary>
    public const string OfflineRewardReady = "● + 5";
    /// <summary>The gift button's tint: white, so its picture keeps its colours, opaque when ready and faint while waiting.</summary>
    public const byte OfflineRewardOnAlpha = 255, OfflineRewardOffAlpha = 25;

    public void OfflineRewardON()
    {
        SetOfflineRewardButton(OfflineRewardOnAlpha, pressable: true);
        SetOfflineRewardLabel(OfflineRewardReady);
    }

    public void OfflineRewardOFF() => SetOfflineRewardButton(OfflineRewardOffAlpha, pressable: false);

    /// <summary>The minutes still to wait, as "30m"; nothing at 0 or less.</summary>
    public void OfflineRewardTimeRefresh(int t) =>
        SetOfflineRewardLabel(t <= 0 ? "" : t < MinutesLeft.Length ? MinutesLeft[t] : t + "m");

    // The countdown's labels, made once: the gift ticks every second of play.
    static readonly string[] MinutesLeft =
        Enumerable.Range(0, OfflineReward.CountdownMinutes + 1).Select(m => m + "m").ToArray();

    /// <summary>The gift button: five balls, and the wait starts again (the label shows 30m at once).</summary>
    public void OfflineRewardGet()
    {
        // only while on: a second press in the same frame, or a binding, gives nothing
        if (OfflineReward_btn?.Get<UiButton>() is { Interactable: false }) return;
        OfflineRewardOFF();
        Scene.Prefs.DeleteKey(OfflineReward.Key);
        GameManager.Instance?.f_life_plus_multi(OfflineReward.Gift);
        scr_offlineReward?.setTimestamp();
    }

    void SetOfflineRewardButton(byte alpha, bool pressable)
    {
        ButtonLook.SetImageAlpha(OfflineReward_btn, alpha);
        if (OfflineReward_btn?.Get<UiButton>() is { } button) button.Interactable = pressable;
    }

    void SetOfflineRewardLabel(string text)
    {
        if (OfflineReward_lastTime?.Get<UiLabel>() is { } label) label.Text = text;
    }
}
