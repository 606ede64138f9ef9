using System.Numerics;
using Tumblewick.Localisation;
using Tumblewick.Platform.Draw;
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
    public const int MaxStage = 13;

    /// <summary>Height of the bottom frame; stages keep their play above it.</summary>
    public const float FrameY = -4.75f;

    static readonly Rgba Go = new(60, 190, 120);
    static readonly Rgba Back = new(90, 110, 190);
    static readonly Rgba Video = new(150, 90, 230);
    static readonly Rgba Bonus = new(240, 180, 50);
    static readonly Rgba Dark = new(20, 22, 40);
    static readonly Rgba SoundSwitch = new(40, 150, 170);

    /// <summary>The switches' labels in the settings, English until the labels are localised.</summary>
    public const string MusicLabel = "MUSIC", EffectsLabel = "SOUNDS", RemindersLabel = "REMINDERS";

    public static void Build(GameScene scene)
    {
        scene.MakeCurrent();
        var ui = new UiFactory(scene);

        var cameraObj = scene.CreateObject("Main Camera");
        cameraObj.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObj.Add(new Camera { OrthographicSize = 5.95f, Background = new Rgba(12, 14, 28) });
        scene.MainCamera = camera;

        var backdrop = scene.CreateObject("bg_light");
        backdrop.LocalPosition = new Vector3(0, 0.6f, 5);
        var light = backdrop.Add(new ShapeRenderer { Shape = "circle", Radius = 5.2f, Style = ShapeStyle.Glow, Color = new Rgba(70, 110, 255, 80), Order = -100 });

        var frame = scene.CreateObject("frame_bottom");
        frame.Add(new EdgeCollider { Points = new[] { new Vector2(-9, FrameY), new Vector2(9, FrameY) }, Friction = 0.6f });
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
        ui.Button("btn_setting", canvasObj, new Vector2(-92, 100), new Vector2(120, 120), "II", new Rgba(44, 50, 90), () => UIManager.Instance?.onsetting(), 52, anchor: new Vector2(1, 0));
        var launch = ui.Button("btn", canvasObj, new Vector2(0, -122), new Vector2(780, 176), "HOLD  -  RELEASE", new Rgba(255, 150, 60), textSize: 56, anchor: new Vector2(0.5f, 1));
        launch.Object.Tag = "btn";
        var btn = launch.Object.Add(new SCR_BTN());
        launch.Pressed += btn.PointerDown;
        launch.Released += btn.PointerUp;

        var tutorial = ui.Image("tutorial", canvasObj, new Vector2(0, 330), new Vector2(920, 200), new Rgba(30, 34, 62, 225), corner: 36, anchor: top).Object;
        ui.Label("tutorial_line1", tutorial, new Vector2(0, -40), "Hold the button to charge the launch,", 40);
        ui.Label("tutorial_line2", tutorial, new Vector2(0, 20), "let go to send the ball to the goal.", 40);
        ui.Label("tutorial_line3", tutorial, new Vector2(0, 72), "(tap here to hide)", 30, UiFactory.Muted);
        tutorial.SetActive(false);

        var manager = new UIManager();
        var stageWin = ui.Popup("obj_stage_popup", canvasObj, new Vector2(880, 880), "STAGE CLEAR!", "The ball came to rest in the goal.");
        var gameOver = ui.Popup("obj_gameover_popup", canvasObj, new Vector2(880, 960), "OUT OF BALLS", "Win balls back, or try the stage before.");
        var settings = ui.Popup("obj_setting_popup", canvasObj, new Vector2(880, 1050), "SETTINGS", "The game is paused.");
        var endingPopup = ui.Popup("obj_ending_popup", canvasObj, new Vector2(880, 700), "YOU DID IT!", "Every stage is cleared.", "More are on the way.");

        // Buttons call the managers through their accessors, so they act on this scene's copies.
        var nextBtn = ui.Button("btn_next", stageWin.Card, new Vector2(0, -80), new Vector2(700, 150), "NEXT STAGE", Go, () => UIManager.Instance?.go_next_btn(), 60);
        var videoNext = ui.Button("btn_video_next", stageWin.Card, new Vector2(0, 90), new Vector2(700, 130), "WATCH A VIDEO  +5", Video, () => SCR_Admob.Instance?.ShowRewardVideo(), 46);
        var sponsorNext = ui.Button("sponsor_UI_inNext", stageWin.Card, new Vector2(0, 240), new Vector2(700, 130), "BONUS BALLS  +3", Bonus, () => GameManager.Instance?.f_life_plus_sponsor(), 46, textColour: Dark);

        var playOn = ui.Button("btn_playon", gameOver.Card, new Vector2(0, -130), new Vector2(700, 140), "PLAY ON", Go, () => UIManager.Instance?.PlayOn(), 58);
        playOn.Object.Add(new PlayOnButton());
        ui.Button("btn_prev", gameOver.Card, new Vector2(0, 25), new Vector2(700, 130), "PREVIOUS STAGE", Back, () => UIManager.Instance?.go_prev_btn(), 46);
        var videoRetry = ui.Button("btn_video_retry", gameOver.Card, new Vector2(0, 170), new Vector2(700, 130), "WATCH A VIDEO  +5", Video, () => SCR_Admob.Instance?.ShowRewardVideo(), 46);
        var sponsorRetry = ui.Button("sponsor_UI_inRetry", gameOver.Card, new Vector2(0, 315), new Vector2(700, 130), "BONUS BALLS  +4", Bonus, () => GameManager.Instance?.f_life_plus_sponsor(), 46, textColour: Dark);

        // the two sound switches side by side, as wide together as the buttons under them
        var musicSwitch = ui.Button("btn_bgm", settings.Card, new Vector2(-165, -185), new Vector2(310, 130), MusicLabel, SoundSwitch, () => SoundManager.Instance?.bgm_switch(), 46);
        var effectsSwitch = ui.Button("btn_se", settings.Card, new Vector2(165, -185), new Vector2(310, 130), EffectsLabel, SoundSwitch, () => SoundManager.Instance?.se_switch(), 46);
        var push = new PushManager();
        var pushSwitch = ui.Button("btn_push", settings.Card, new Vector2(0, -25), new Vector2(640, 120), RemindersLabel, SoundSwitch, push.switchPush, 46);
        ui.Button("btn_test_stage", settings.Card, new Vector2(0, 130), new Vector2(640, 120), "PLAY THE TEST STAGE", Back, () => UIManager.Instance?.play_test_stage(), 42);
        ui.Button("btn_setting_close", settings.Card, new Vector2(0, 295), new Vector2(640, 140), "CLOSE", Go, () => UIManager.Instance?.close_popup_setting(), 56);
        var version = ui.Label("version_txt_setting", settings.Card, new Vector2(0, 435), "V", 36, UiFactory.Muted);

        ui.Button("btn_ending_back", endingPopup.Card, new Vector2(0, 160), new Vector2(640, 140), "PREVIOUS STAGE", Back, () => UIManager.Instance?.ending_back(), 50);

        RetentionUi.Build(scene, ui, canvasObj, manager, push, pushSwitch.Object);

        var tutorialButton = tutorial.Add(new UiButton());
        tutorialButton.Clicked += () => UIManager.Instance?.CloseTutorial();
        tutorialButton.Clicked += UiFactory.ClickSound;

        // ---- managers ----
        var managers = scene.CreateObject("Managers");
        manager.count_coin = hud.Coins;
        manager.Stage_num = hud.Stage;
        manager.best_Stage_num = hud.Best;
        manager.obj_stage_popup = stageWin.Root;
        manager.obj_gameover_popup = gameOver.Root;
        manager.obj_setting_popup = settings.Root;
        manager.obj_ending_popup = endingPopup.Root;
        manager.version_txt_setting = version;
        manager._scaler = canvas;
        manager.tutorial = tutorial;
        manager.sponsor_UI_inNext = sponsorNext.Object;
        manager.sponsor_UI_inRetry = sponsorRetry.Object;
        manager.videoButtons.Add(videoNext.Object);
        manager.videoButtons.Add(videoRetry.Object);
        managers.Add(new SCR_GPGS());
        managers.Add(new SCR_Admob());
        managers.Add(new SCR_MoreGame());
        managers.Add(new SoundManager { bgm_btn = musicSwitch.Object, se_btn = effectsSwitch.Object });
        managers.Add(new bg_effect { light = light });
        managers.Add(manager);
        managers.Add(new StageManager { maxstagenum = MaxStage });
        managers.Add(new GameManager
        {
            dead_effect = scene.Templates.Load("Effects/dead_effect"),
            plusball = scene.Templates.Load("Effects/plusball"),
            parentPlusball = plusParent,
            MainCamera = cameraObj,
        });
    }

    /// <summary>The labels along the top: ball counter, stage and best stage.</summary>
    sealed class Hud
    {
        public readonly UiLabel Coins, Stage, Best;

        public Hud(UiFactory ui, SceneObject canvas)
        {
            var topLeft = new Vector2(0, 0);
            var top = new Vector2(0.5f, 0);
            var icon = ui.Image("coin_icon", canvas, new Vector2(72, 100), new Vector2(62, 62), new Rgba(255, 150, 60), anchor: topLeft);
            icon.Round = true;
            Coins = ui.Label("count_coin", canvas, new Vector2(250, 100), "X 1", 56, align: TextAlign.Left, anchor: topLeft, width: 240);
            Stage = ui.Label("Stage_num", canvas, new Vector2(0, 78), "", 58, anchor: top, width: 500);
            Stage.Object.Add(new Txt_change { key = "stage", english = "STAGE" });
            Best = ui.Label("best_Stage_num", canvas, new Vector2(0, 146), "", 36, UiFactory.Muted, anchor: top, width: 500);
            Best.Object.Add(new Txt_change { key = "best", english = "BEST" });
        }
    }
}
