using System.Numerics;
using Tumblewick.Localisation;
using Tumblewick.Platform.Ads.House;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;
using Tumblewick.Screens;
using Tumblewick.Services.Games;
using Tumblewick.Services.Outreach;
using Tumblewick.Services.Retention;

namespace Tumblewick.Setup;

/// <summary>
/// Builds the one game scene: camera and backdrop, the bottom frame, the interface with its
/// popups and the launch button, then the managers that tie them together. The stage itself is
/// built by the stage manager when play starts.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>Building a stage with this number or more shows the ending: one past the last shipped stage.</summary>
    public const int MaxStage = 61;

    /// <summary>Height of the bottom frame; stages keep their play above it.</summary>
    public const float FrameY = -4.75f;

    static readonly Rgba Go = new(60, 190, 120);
    static readonly Rgba Back = new(90, 110, 190);
    static readonly Rgba Video = new(150, 90, 230);
    static readonly Rgba Bonus = new(240, 180, 50);
    static readonly Rgba Dark = new(20, 22, 40);
    static readonly Rgba SoundSwitch = new(40, 150, 170);
    static readonly Rgba Link = new(62, 72, 132);

    /// <param name="skipIntro">play starts without the intro's title (checks and tools); the window plays it</param>
    public static void Build(GameScene scene, bool skipIntro = true)
    {
        scene.MakeCurrent();
        // first, so the language is known and found before any label is made
        scene.CreateObject(LanguageManager.ObjectName).Add(new LanguageManager());
        // the chosen language's texts and English are read now, another language's when it is first shown
        var ui = new UiFactory(scene, LabelTexts.LoadFrom(scene.Templates.ContentRoot, scene.Log, Languages.ColumnFor(LanguageManager.sl)));

        var cameraObj = scene.CreateObject("Main Camera");
        cameraObj.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObj.Add(new Camera { OrthographicSize = 5.95f, Background = new Rgba(12, 14, 28) });
        scene.MainCamera = camera;

        var backdrop = Backdrop.Build(scene);

        var frame = scene.CreateObject("frame_bottom");
        // far wider than the screen: a ball thrown hard off the side still comes down on it, never falling for ever
        frame.Add(new EdgeCollider { Points = new[] { new Vector2(-60, FrameY), new Vector2(60, FrameY) }, Friction = 0.6f });
        frame.Add(new ShapeRenderer { Color = new Rgba(255, 84, 104, 220), Thickness = 0.07f, Order = 10 });
        frame.Add(new SCR_frame_bottom());
        var frameGlow = scene.CreateObject("frame_glow", frame);
        frameGlow.Add(new ShapeRenderer { Shape = "line", Points = new[] { new Vector2(-9, FrameY), new Vector2(9, FrameY) }, Color = new Rgba(255, 84, 104, 50), Thickness = 0.3f, Order = 9 });

        var plusParent = scene.CreateObject("PlusballParent");

        // ---- interface ----
        var canvasObj = scene.CreateObject("Canvas");
        var canvas = canvasObj.Add(new UiCanvas { ReferenceResolution = new Vector2(1080, 1920) });
        var top = new Vector2(0.5f, 0);
        var hud = new Hud(ui, canvasObj);

        // under the popups, so their dimmer covers it
        var settingButton = ui.Button("btn_setting", canvasObj, new Vector2(-92, 100), new Vector2(120, 120), "", new Rgba(44, 50, 90), () => UIManager.Instance?.onsetting(), anchor: new Vector2(1, 0));
        // the pause mark as two bars: the fonts' capital I has serifs
        foreach (var x in new[] { -14f, 14f })
            ui.Image(x < 0 ? "pause_bar_left" : "pause_bar_right", settingButton.Object, new Vector2(x, 0), new Vector2(16, 52), UiFactory.Ink, corner: 4);
        // the pad's Start pauses into the settings, and again closes them
        settingButton.Shortcut = Key.PadStart;
        RestartButton.Build(ui, canvasObj);
        var launch = ui.Button("btn", canvasObj, new Vector2(0, -122), new Vector2(780, 176), ui.T("hold_release"), new Rgba(255, 150, 60), textSize: 56, anchor: new Vector2(0.5f, 1));
        launch.Object.Tag = "btn";
        // held by space and the pad's A, never by the focus
        launch.Focusable = false;
        var btn = launch.Object.Add(new SCR_BTN());
        launch.Pressed += btn.PointerDown;
        launch.Released += btn.PointerUp;
        // the charge fills the button itself, under its label
        var launchSize = new Vector2(780, 176);
        var chargeBar = ui.Image("btn_charge", launch.Object, Vector2.Zero, launchSize, new Rgba(232, 84, 40), corner: 44);
        chargeBar.Object.SetActive(false);
        launch.Object.Find("btn_label")?.SetParent(launch.Object);
        launch.Object.Add(new ChargeFill { button = btn, fill = chargeBar.Object.Get<UiRect>(), size = launchSize });
        PlayAidScreens.HintButton(ui, canvasObj);

        var tutorial = ui.Image("tutorial", canvasObj, new Vector2(0, 330), new Vector2(920, 200), new Rgba(30, 34, 62, 225), corner: 36, anchor: top).Object;
        ui.Label("tutorial_line1", tutorial, new Vector2(0, -40), ui.T("tutorial_line1"), 40, width: 860);
        ui.Label("tutorial_line2", tutorial, new Vector2(0, 20), ui.T("tutorial_line2"), 40, width: 860);
        ui.Label("tutorial_line3", tutorial, new Vector2(0, 72), ui.T("tutorial_line3"), 30, UiFactory.Muted, width: 860);
        tutorial.SetActive(false);

        var parts = new ScreenParts();
        var stageWin = ui.Popup("obj_stage_popup", canvasObj, new Vector2(880, 880), ui.T("stage_clear"), ui.T("stage_clear_line"));
        var gameOver = ui.Popup("obj_gameover_popup", canvasObj, new Vector2(880, 960), ui.T("out_of_balls"), ui.T("out_of_balls_line"));
        var settings = ui.Popup("obj_setting_popup", canvasObj, new Vector2(880, 1320), ui.T("settings"), ui.T("settings_line"));
        var endingPopup = ui.Popup("obj_ending_popup", canvasObj, new Vector2(880, 700), ui.T("ending"), ui.T("ending_line1"), ui.T("ending_line2"));
        // over the popups above: the language menu opens from the settings
        var (languageMenu, languageNotice) = LanguageScreens.Build(ui, canvasObj);
        // over the settings too, and under the reward answer its reward check opens
        var account = AccountScreens.Popup(ui, canvasObj);
        var (rewardPopup, rewardResult) = RewardScreen.Build(ui, canvasObj);

        // Buttons call the managers through their accessors, so they act on this scene's copies.
        var nextBtn = ui.Button("btn_next", stageWin.Card, new Vector2(0, -80), new Vector2(700, 150), ui.T("next_stage"), Go, () => UIManager.Instance?.go_next_btn(), 60);
        var videoNext = ui.Button("btn_video_next", stageWin.Card, new Vector2(0, 90), new Vector2(700, 130), ui.T("watch_video"), Video, () => SCR_Admob.Instance?.showVideoAd(), 46);
        videoNext.Object.Add(new VideoButton());
        var sponsorNext = ui.Button("sponsor_UI_inNext", stageWin.Card, new Vector2(0, 240), new Vector2(700, 130), ui.T("bonus_balls_3"), Bonus, () => GameManager.Instance?.f_life_plus_sponsor(), 46, textColour: Dark);

        var playOn = ui.Button("btn_playon", gameOver.Card, new Vector2(0, -130), new Vector2(700, 140), ui.T("play_on"), Go, () => UIManager.Instance?.PlayOn(), 58);
        playOn.Object.Add(new PlayOnButton());
        ui.Button("btn_prev", gameOver.Card, new Vector2(0, 25), new Vector2(700, 130), ui.T("previous_stage"), Back, () => UIManager.Instance?.go_prev_btn(), 46);
        var videoRetry = ui.Button("btn_video_retry", gameOver.Card, new Vector2(0, 170), new Vector2(700, 130), ui.T("watch_video"), Video, () => SCR_Admob.Instance?.showVideoAd(), 46);
        videoRetry.Object.Add(new VideoButton());
        var sponsorRetry = ui.Button("sponsor_UI_inRetry", gameOver.Card, new Vector2(0, 315), new Vector2(700, 130), ui.T("bonus_balls_4"), Bonus, () => GameManager.Instance?.f_life_plus_sponsor(), 46, textColour: Dark);

        // Two columns of buttons, as wide together as the single buttons under them. The switches
        // say in words whether they are on; the language button names the language in use.
        const float Column = 180, Half = 340, Whole = 700;
        var musicSwitch = ui.Switch("btn_bgm", settings.Card, new Vector2(-Column, -330), new Vector2(Half, 140), ui.T("music"), SoundSwitch, () => SoundManager.Instance?.bgm_switch(), 46);
        var effectsSwitch = ui.Switch("btn_se", settings.Card, new Vector2(Column, -330), new Vector2(Half, 140), ui.T("sounds"), SoundSwitch, () => SoundManager.Instance?.se_switch(), 46);
        // the outside pages, a row of their own under the switches
        ui.Button("btn_support", settings.Card, new Vector2(-Column, -185), new Vector2(Half, 110), ui.T("support"), Link, () => UIManager.Instance?.GoURL("csPage"), 42);
        ui.Button("btn_community", settings.Card, new Vector2(Column, -185), new Vector2(Half, 110), ui.T("community"), Link, () => UIManager.Instance?.GoURL("facebook"), 42);
        ui.TwoLineButton("btn_language", settings.Card, new Vector2(-Column, -45), new Vector2(Half, 140), ui.T("language"), SoundSwitch,
            () => UIManager.Instance?.ControllPopup_ON(UIManager.Instance.languagePopup), 42, ("_in_use", ui.T("language_in_use"), UiFactory.Muted));
        var push = new PushManager();
        var pushSwitch = ui.Switch("btn_push", settings.Card, new Vector2(Column, -45), new Vector2(Half, 140), ui.T("reminders"), SoundSwitch, push.switchPush, 42);
        // the player's account has a popup of its own over the settings
        ui.Button("btn_account", settings.Card, new Vector2(0, 100), new Vector2(Whole, 120), ui.T("account"), AccountScreens.Account, () => UIManager.Instance?.onaccount(), 46);
        ui.Button("btn_test_stage", settings.Card, new Vector2(-Column, 235), new Vector2(Half, 110), ui.T("play_test_stage"), Back, () => UIManager.Instance?.play_test_stage(), 40);
        var share = ui.Button("btn_share", settings.Card, new Vector2(Column, 235), new Vector2(Half, 110), ui.T("share"), SoundSwitch, textSize: 40);
        var sharing = share.Object.Add(new AndroidShareUsing { screens = new OutreachScreens() });
        share.Clicked += sharing.Share;
        share.Clicked += UiFactory.ClickSound;
        var closeSettings = ui.Button("btn_setting_close", settings.Card, new Vector2(0, 390), new Vector2(Whole, 140), ui.T("close"), Go, () => UIManager.Instance?.close_popup_setting(), 56);
        closeSettings.Shortcut = Key.PadStart;
        var version = ui.Label("version_txt_setting", settings.Card, new Vector2(0, 615), "V", 34, UiFactory.Muted);
        // under the close button, as the links over the language: the privacy entry on a listed
        // European network, the refund policy for Korean players; one alone stands in the middle
        var privacyEntry = ui.Button("btn_privacy", settings.Card, new Vector2(-Column, 528), new Vector2(Half, 90), ui.T("privacy"), Link, () => GDPRManager.Instance?.InsettingGDPR(), 34);
        privacyEntry.Object.SetActive(false);
        var refund = ui.Button("btn_refund", settings.Card, new Vector2(Column, 528), new Vector2(Half, 90), ui.T("refund_policy"), Link, () => UIManager.Instance?.GoURL("chungyak"), 34);
        refund.Object.Add(new Off_change());
        settings.Card.Add(new CentredRow { left = privacyEntry.Object, right = refund.Object, offset = Column });

        RetentionUi.BuildGift(scene, ui, canvasObj, parts.Gift);

        PlayAidScreens.Replays(scene, ui, canvasObj, stageWin.Card);

        ui.Button("btn_ending_back", endingPopup.Card, new Vector2(0, 160), new Vector2(640, 140), ui.T("previous_stage"), Back, () => UIManager.Instance?.ending_back(), 50);

        // the account's own screens lie over every popup, under the network notice
        var achievements = AccountScreens.Achievements(ui, canvasObj);
        var leaderboards = AccountScreens.Leaderboards(ui, canvasObj);
        var cloudPanel = account.Card.Add(new CloudPanel { results = account.CloudResults });
        AccountScreens.CloudConfirm(ui, canvasObj, cloudPanel);
        var signIn = AccountScreens.SignIn(ui, canvasObj);
        leaderboards.nameDialog = signIn;

        // the more-games popup and the share sheet over the popups that offer them, under the start's gates and the network notice that their links may show
        var moreGames = MoreGameScreen.Build(scene, ui, canvasObj);
        ShareScreen.Build(scene, ui, canvasObj);
        PlayAidScreens.ShareRow(ui, canvasObj);
        var gate = new CheckTerm { skipTitle = skipIntro };
        var privacy = new GDPRManager { GDRP_setting_icon = privacyEntry.Object, screens = new OutreachScreens() };
        // the popup's installed marks ask the device through the privacy gate's query
        moreGames.isAppInstalled = package => GDPRManager.Instance?.IsAppInstalled(package) ?? false;
        TermsScreen.Build(ui, canvasObj, gate);
        PrivacyScreens.Build(ui, canvasObj, privacy, parts.Back);
        DeviceScreens.Build(ui, canvasObj, parts);
        // a popup over another hides the card beneath it while open
        account.Root.Add(new CoversBelow { below = settings.Card });
        languageMenu.Add(new CoversBelow { below = settings.Card });
        parts.Back.GDPR_main!.Add(new CoversBelow { below = settings.Card });
        parts.Back.GDPR_delete!.Add(new CoversBelow { below = parts.Back.GDPR_main.Find("gdpr_setting") });
        cloudPanel.confirm!.Add(new CoversBelow { below = account.Card });
        signIn.Object.Add(new CoversBelow { below = account.Card });
        rewardPopup.Add(new CoversBelow { below = account.Card });
        // what the back key closes first, under the device's notices
        parts.Back.panels.AddRange([languageNotice, languageMenu]);
        MoreGameScreen.Entries(ui, moreGames, settings.Root, endingPopup.Root, parts.Quit.obj_quit_popup!);
        gate.intro = IntroBuilder.Build(ui, canvasObj);
        // over every screen of the game, as an advert's own screen is on a phone
        var adverts = AdvertScreens.Build(ui, canvasObj);
        if (scene.Services.Adverts is HouseAdNetwork house) house.Screen = adverts;
        DeviceScreens.FrameRate(ui, canvasObj);

        RetentionUi.Build(scene, ui, canvasObj, push, pushSwitch.Object);

        var tutorialButton = tutorial.Add(new UiButton());
        tutorialButton.Clicked += () => UIManager.Instance?.CloseTutorial();
        tutorialButton.Clicked += UiFactory.ClickSound;

        // ---- managers ----
        var managers = scene.CreateObject("Managers");
        parts.Counter.count_coin = hud.Coins;
        parts.Labels.Stage_num = hud.Stage;
        parts.Labels.best_Stage_num = hud.Best;
        parts.Popups.obj_stage_popup = stageWin.Root;
        parts.Popups.obj_gameover_popup = gameOver.Root;
        parts.Popups.obj_setting_popup = settings.Root;
        parts.Popups.obj_ending_popup = endingPopup.Root;
        parts.Popups.tutorial = tutorial;
        parts.Popups.check_moregame = moreGames.moregamepopup;
        parts.Popups.sponsor_UI_inNext = sponsorNext.Object;
        parts.Popups.sponsor_UI_inRetry = sponsorRetry.Object;
        parts.Manager.languagePopup = languageMenu;
        parts.Manager.languagePopupResult = languageNotice;
        parts.Reward.rewardPopup = rewardPopup;
        parts.Reward.result_txt = rewardResult;
        parts.Fit.version_txt_setting = version;
        parts.Fit._scaler = canvas;
        parts.Fit.topBar.AddRange(hud.Objects);
        parts.Fit.topBar.Add(settingButton.Object);
        parts.Fit.bottomBar.Add(launch.Object);
        parts.Account.obj_account_popup = account.Root;
        parts.Account.checklogin_setting = account.SignInPrompt;
        parts.Account.gpgs_save = account.Save;
        parts.Account.gpgs_load = account.Load;
        parts.Account.cloud_signed_out = account.SignedOut;
        parts.Account.uuid_txt = account.Identifier;
        managers.Add(new UUIDManager { screens = new RetentionScreens() });
        managers.Add(new SCR_GPGS
        {
            screens = new GamesScreens(),
            cloud_upload = account.Uploading.Object,
            cloud_download = account.Downloading.Object,
            signInDialog = signIn,
            achievementsScreen = achievements,
            leaderboardScreen = leaderboards,
        });
        managers.Add(new SCR_CloudManager { panel = cloudPanel });
        managers.Add(new SCR_Admob { screens = new OutreachScreens() });
        managers.Add(new SoundManager { bgm_btn = musicSwitch.Object, se_btn = effectsSwitch.Object });
        managers.Add(new SaveNotice { label = hud.SaveNotice });
        managers.Add(backdrop);
        parts.AddTo(managers);
        managers.Add(new StageManager { maxstagenum = MaxStage });
        managers.Add(new GameManager
        {
            dead_effect = scene.Templates.Load("Effects/dead_effect"),
            plusball = scene.Templates.Load("Effects/plusball"),
            parentPlusball = plusParent,
            MainCamera = cameraObj,
            screens = new PlayScreens(),
        });
        // after the start of play: the gate leads the start into the intro
        managers.Add(gate);
        managers.Add(privacy);
        // authors playing their own folder see each save of the stage file at once
        if (scene.Templates.StageFolder is not null) managers.Add(new Authoring.StageReloader());
    }

    /// <summary>The labels along the top: ball counter, stage and best stage.</summary>
    sealed class Hud
    {
        public readonly UiLabel Coins, Stage, Best, SaveNotice;
        public readonly List<SceneObject> Objects = new();

        public Hud(UiFactory ui, SceneObject canvas)
        {
            var topLeft = new Vector2(0, 0);
            var top = new Vector2(0.5f, 0);
            var icon = ui.Image("coin_icon", canvas, new Vector2(72, 100), new Vector2(62, 62), new Rgba(255, 150, 60), anchor: topLeft);
            icon.Round = true;
            Coins = ui.Label("count_coin", canvas, new Vector2(250, 100), "X 1", 56, align: TextAlign.Left, anchor: topLeft, width: 240);
            // the stage labels' own texts are the words; the stage manager adds the numbers
            Stage = ui.Label("Stage_num", canvas, new Vector2(0, 78), ui.T("stage"), 58, anchor: top, width: 500);
            Best = ui.Label("best_Stage_num", canvas, new Vector2(0, 146), ui.T("best"), 36, UiFactory.Muted, anchor: top, width: 500);
            SaveNotice = ui.Label("save_notice", canvas, new Vector2(0, 200), ui.T("not_saved"), 32, new Rgba(255, 190, 90), anchor: top, width: 700);
            SaveNotice.Object.SetActive(false);
            Objects.AddRange(new[] { icon.Object, Coins.Object, Stage.Object, Best.Object });
        }
    }
}
