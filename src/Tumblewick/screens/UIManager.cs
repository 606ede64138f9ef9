/*
 * Answers calls from the rest of the game by finding the component that owns the operation on the
 * manager's own object and handing the call over. A property per component does the lookup on
 * first use and keeps the reference, so the components have to be on the object before anything
 * reads, sets or calls through here. Only references are kept: state such as is_popup is read from
 * its owner each time, which StageRestart needs when it checks is_popup again after taking a ball.
 * The language popup fields are the exception, held by this class itself.
 */
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;
using Tumblewick.Services.Retention;

namespace Tumblewick.Screens;

/// <summary>
/// The screen manager: one accessor for the parts of the interface over the stage, each a
/// component of its own beside this one (the popups and their code, the stage moves, the ball
/// counter, the stage labels, the back key, the quit popup, the rate request, the outside pages,
/// the gift button, the reward answer, the account's controls and the fit to the device). The
/// scene's setup makes and wires the parts; this class only passes its operations on to them.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    /// <summary>
    /// The Screens prefix names the type Popups, not the property of the same name below. The
    /// constants here are compiled into their users, so an assembly that reads them needs
    /// rebuilding when the part's value changes.
    /// </summary>
    public const float PlaySpeed = Screens.Popups.PlaySpeed;
    /// <summary>
    /// Copied once when this class's statics are initialised; the constants around it are fixed at
    /// compile time.
    /// </summary>
    public static readonly Rgba CoinFlash = BallCounter.CoinFlash;
    public const string csPage_ko = OutsidePages.csPage_ko, csPage_en = OutsidePages.csPage_en;
    public const string chungyak = OutsidePages.chungyak, facebook = OutsidePages.facebook;
    public const string packageName = OutsidePages.packageName, storePage = OutsidePages.storePage;
    public const string PushManagerName = QuitPopup.PushManagerName;
    public const float TallCameraSize = DeviceFit.TallCameraSize, ShortCameraSize = DeviceFit.ShortCameraSize;
    public const string OfflineRewardReady = GiftButton.OfflineRewardReady;
    public const byte OfflineRewardOnAlpha = GiftButton.OfflineRewardOnAlpha, OfflineRewardOffAlpha = GiftButton.OfflineRewardOffAlpha;
    /// <summary>
    /// Read from StageManager on every access, so no second table has to be kept in step here.
    /// </summary>
    public static IReadOnlyDictionary<int, string> StageAchievements => StageManager.StageAchievements;
    /// <summary>
    /// Null means the stage has no achievement; StageMoves.go_next_btn unlocks one only when the
    /// name is not null.
    /// </summary>
    public static string? StageAchievementFor(int stage) => StageManager.StageAchievementFor(stage);

    /// <summary>The language menu and the notice shown after a language change.</summary>
    public SceneObject? languagePopup, languagePopupResult;

    // ---- the parts, found on this manager's object ----

    // found once: every part is a component of this object from the scene's setup until the object goes, and
    // play asks for the open popup many times a frame
    Popups? _popups;
    /// <summary>
    /// Each field stays null until its property below is first read, so code in this class must go
    /// through the property.
    /// </summary>
    StageMoves? _moves;
    BallCounter? _counter;
    StageLabels? _labels;
    BackKey? _back;
    QuitPopup? _quit;
    RateRequest? _rate;
    OutsidePages? _pages;
    GiftButton? _gift;
    RewardResultPopup? _reward;
    AccountControls? _account;
    DeviceFit? _fit;

    /// <summary>
    /// A failed lookup throws before the assignment, so the field stays null and the next read
    /// searches again. Once found, the reference is not looked up again, so a part must not be
    /// swapped for another during this object's life.
    /// </summary>
    public Popups Popups => _popups ??= Part<Popups>();
    public StageMoves Moves => _moves ??= Part<StageMoves>();
    public BallCounter Counter => _counter ??= Part<BallCounter>();
    public StageLabels Labels => _labels ??= Part<StageLabels>();
    public BackKey Back => _back ??= Part<BackKey>();
    public QuitPopup Quit => _quit ??= Part<QuitPopup>();
    public RateRequest Rate => _rate ??= Part<RateRequest>();
    public OutsidePages Pages => _pages ??= Part<OutsidePages>();
    public GiftButton Gift => _gift ??= Part<GiftButton>();
    public RewardResultPopup Reward => _reward ??= Part<RewardResultPopup>();
    public AccountControls Account => _account ??= Part<AccountControls>();
    public DeviceFit Fit => _fit ??= Part<DeviceFit>();

    /// <summary>
    /// Throws rather than returning null, which lets the forwarding members below use a part
    /// without a null check. The message names the missing type: without a GiftButton it reads "the
    /// screen manager has no GiftButton beside it".
    /// </summary>
    T Part<T>() where T : Component =>
        Object.Get<T>() ?? throw new InvalidOperationException($"the screen manager has no {typeof(T).Name} beside it");

    // ---- the screen's state, as the rest of the game reads and sets it ----

    public Popup is_popup { get => Popups.is_popup; set => Popups.is_popup = value; }
    /// <summary>
    /// Setting a value here resolves its part just as reading does, so wiring that runs before the
    /// part is added fails with the exception from Part.
    /// </summary>
    public int backkey { get => Back.backkey; set => Back.backkey = value; }
    /// <summary>
    /// StageMoves adds 1 on each move forward or back and lets an interstitial show once this is at
    /// least 3, provided the stage being left is 10 or later and the network is reachable.
    /// </summary>
    public int checkOKCount { get => Moves.checkOKCount; set => Moves.checkOKCount = value; }
    public UiLabel? count_coin { get => Counter.count_coin; set => Counter.count_coin = value; }
    /// <summary>
    /// StageLabels.Show rewrites the whole text, taking the caption from the Txt_change on the
    /// label's own object. A label without one gets an empty caption, so stage 7 shows as two
    /// spaces and "7".
    /// </summary>
    public UiLabel? Stage_num { get => Labels.Stage_num; set => Labels.Stage_num = value; }
    public UiLabel? best_Stage_num { get => Labels.best_Stage_num; set => Labels.best_Stage_num = value; }
    public SceneObject? obj_stage_popup { get => Popups.obj_stage_popup; set => Popups.obj_stage_popup = value; }
    public SceneObject? obj_gameover_popup { get => Popups.obj_gameover_popup; set => Popups.obj_gameover_popup = value; }
    public SceneObject? obj_setting_popup { get => Popups.obj_setting_popup; set => Popups.obj_setting_popup = value; }
    public SceneObject? obj_ending_popup { get => Popups.obj_ending_popup; set => Popups.obj_ending_popup = value; }
    public SceneObject? obj_quit_popup { get => Quit.obj_quit_popup; set => Quit.obj_quit_popup = value; }
    public SceneObject? check_moregame { get => Popups.check_moregame; set => Popups.check_moregame = value; }
    public SceneObject? sponsor_UI_inNext { get => Popups.sponsor_UI_inNext; set => Popups.sponsor_UI_inNext = value; }
    public SceneObject? sponsor_UI_inRetry { get => Popups.sponsor_UI_inRetry; set => Popups.sponsor_UI_inRetry = value; }
    public SceneObject? tutorial { get => Popups.tutorial; set => Popups.tutorial = value; }
    public SceneObject? GDPR_main { get => Back.GDPR_main; set => Back.GDPR_main = value; }
    public SceneObject? GDPR_delete { get => Back.GDPR_delete; set => Back.GDPR_delete = value; }
    public SceneObject? ratePopup { get => Rate.ratePopup; set => Rate.ratePopup = value; }
    public SceneObject? obj_network { get => Pages.obj_network; set => Pages.obj_network = value; }
    /// <summary>
    /// The first child of the object set here must itself have at least three children. With fewer,
    /// the popup is switched on but neither the amount nor the "none" message is chosen.
    /// </summary>
    public SceneObject? rewardPopup { get => Reward.rewardPopup; set => Reward.rewardPopup = value; }
    public UiLabel? result_txt { get => Reward.result_txt; set => Reward.result_txt = value; }
    public SceneObject? OfflineReward_btn { get => Gift.OfflineReward_btn; set => Gift.OfflineReward_btn = value; }
    public SceneObject? OfflineReward_lastTime { get => Gift.OfflineReward_lastTime; set => Gift.OfflineReward_lastTime = value; }
    public OfflineReward? scr_offlineReward { get => Gift.scr_offlineReward; set => Gift.scr_offlineReward = value; }
    /// <summary>
    /// RetentionScreens.ShowIdentifier writes the identifier into this label, and skips it while
    /// the label is null.
    /// </summary>
    public UiLabel? uuid_txt { get => Account.uuid_txt; set => Account.uuid_txt = value; }
    public SceneObject? checklogin_setting { get => Account.checklogin_setting; set => Account.checklogin_setting = value; }
    public SceneObject? gpgs_save { get => Account.gpgs_save; set => Account.gpgs_save = value; }
    public SceneObject? gpgs_load { get => Account.gpgs_load; set => Account.gpgs_load = value; }
    public SceneObject? cloud_signed_out { get => Account.cloud_signed_out; set => Account.cloud_signed_out = value; }
    public SceneObject? obj_account_popup { get => Account.obj_account_popup; set => Account.obj_account_popup = value; }
    public UiLabel? version_txt_setting { get => Fit.version_txt_setting; set => Fit.version_txt_setting = value; }
    public UiCanvas? _scaler { get => Fit._scaler; set => Fit._scaler = value; }
    /// <summary>
    /// Has no setter, unlike the properties above, so the list cannot be replaced through this
    /// class.
    /// </summary>
    public List<SceneObject> topBar => Fit.topBar;
    public List<SceneObject> bottomBar => Fit.bottomBar;

    // ---- popups ----

    public void popup_itween(SceneObject? obj, string status) => Popups.popup_itween(obj, status);
    public void next_stage_UI() => Popups.next_stage_UI();
    public void gameover() => Popups.gameover();
    public void close_popup_result_success() => Popups.close_popup_result_success();
    public void close_popup_result_fail() => Popups.close_popup_result_fail();
    public void onsetting() => Popups.onsetting();
    public void close_popup_setting() => Popups.close_popup_setting();
    public void ending() => Popups.ending();
    public void OpenTutorial() => Popups.OpenTutorial();
    public void CloseTutorial() => Popups.CloseTutorial();
    public void ControllPopup_ON(SceneObject? obj) => Popups.ControllPopup_ON(obj);
    public void ControllPopup_OFF(SceneObject? obj) => Popups.ControllPopup_OFF(obj);

    // ---- moving between stages ----

    public void go_next_btn() => Moves.go_next_btn();
    /// <summary>
    /// Stage 5 goes to 4, stage 1 stays at 1 but is still rebuilt, and the test stage returns to
    /// the stage left for it.
    /// </summary>
    public void go_prev_btn() => Moves.go_prev_btn();
    /// <summary>
    /// Does nothing unless the game-over popup is the open one and at least one ball is in hand.
    /// </summary>
    public void PlayOn() => Moves.PlayOn();
    public void play_test_stage() => Moves.play_test_stage();
    /// <summary>
    /// Runs through go_prev_btn after hiding the ending, so it counts as a stage change and can
    /// show an interstitial.
    /// </summary>
    public void ending_back() => Moves.ending_back();

    // ---- ball counter, reward answer, gift ----

    public void refresh_coin_txt() => Counter.refresh_coin_txt();
    public void clolorChage_coin_txt() => Counter.clolorChage_coin_txt();
    /// <summary>
    /// A reward of 3 shows the amount and hides the "none" message; 0 or less does the reverse.
    /// </summary>
    public void CheckRewardResults_on(int reward) => Reward.CheckRewardResults_on(reward);
    /// <summary>
    /// Only hides the popup; is_popup is left as it was, since showing the answer does not set it
    /// either.
    /// </summary>
    public void CheckRewardResults_off() => Reward.CheckRewardResults_off();
    public void OfflineRewardON() => Gift.OfflineRewardON();
    public void OfflineRewardOFF() => Gift.OfflineRewardOFF();
    /// <summary>
    /// The argument is in minutes, as RetentionScreens.GiftMinutesLeft passes it.
    /// </summary>
    public void OfflineRewardTimeRefresh(int t) => Gift.OfflineRewardTimeRefresh(t);
    public void OfflineRewardGet() => Gift.OfflineRewardGet();

    // ---- leaving, rating, outside pages, network notice ----

    public void quitaction() => Quit.quitaction();
    public void close_popup_quit() => Quit.close_popup_quit();
    public void quitApp() => Quit.quitApp();
    /// <summary>
    /// StageMoves does not come through here on reaching stage 20: it gets RateRequest from its own
    /// object and skips the request if there is none, whereas this call throws.
    /// </summary>
    public void checkRateDone() => Rate.checkRateDone();
    public void rateDone() => Rate.rateDone();
    public void rateClose() => Rate.rateClose();
    public void go_market() => Pages.go_market();
    public void GoURL(string? _url) => Pages.GoURL(_url);
    public void OpenPage(string address) => Pages.OpenPage(address);
    public bool CheckNetworkStatus() => Pages.CheckNetworkStatus();
    public void Check_networkerror() => Pages.Check_networkerror();
    public void Off_networkerror() => Pages.Off_networkerror();

    // ---- the account and the fit ----

    public void checkUI_OS_Login() => Account.checkUI_OS_Login();
    public void checkCloud() => Account.checkCloud();
    public void RefreshCloudControls() => Account.RefreshCloudControls();
    public void onaccount() => Account.onaccount();
    public void close_popup_account() => Account.close_popup_account();
    public (float Top, float Bottom) InterfaceBars() => Fit.InterfaceBars();
}
