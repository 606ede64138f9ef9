using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;
using Tumblewick.Services.Retention;

namespace Tumblewick.Setup;

/// <summary>
/// The interface of the gifts and reminders: the offline gift's button and countdown in the top
/// bar, the reminder switch's notice, the notice of reminders missed while the game was closed,
/// and the components behind them. The gift is made right after the stage popups, so it draws
/// over their dimmer (it can be taken from the game-over popup, where a player out of balls
/// needs it) and under every full screen that comes later: the more-games popup, the start's
/// gates and the adverts. The notices are made later, over those.
/// </summary>
static class RetentionUi
{
    public const string RemindersOn = "Reminders are on", RemindersOff = "Reminders are off";

    static readonly Rgba Base = new(44, 50, 90);
    static readonly Rgba Box = new(235, 84, 120);
    static readonly Rgba Lid = new(255, 116, 148);
    static readonly Rgba Ribbon = new(255, 214, 90);

    public static void Build(GameScene scene, UiFactory ui, SceneObject canvas, PushManager push, SceneObject pushSwitch)
    {
        push.pushSwitchUI = pushSwitch;
        push.pushSwitchNotice = SwitchNotice(ui, canvas);
        scene.CreateObject(PushManager.ObjectName).Add(push);
        BuildMissedNotice(scene, ui, canvas);
    }

    /// <summary>Left of the settings button, in the row of the ball counter, clear of the stage below.</summary>
    public static void BuildGift(GameScene scene, UiFactory ui, SceneObject canvas, GiftButton giftButton)
    {
        var topRight = new Vector2(1, 0);
        var gift = ui.Button("OfflineReward_btn", canvas, new Vector2(-228, 100), new Vector2(120, 120), "", Base,
            () => UIManager.Instance?.OfflineRewardGet(), anchor: topRight);
        // a wrapped box: body, lid, ribbon, bow
        ui.Image("gift_box", gift.Object, new Vector2(0, 18), new Vector2(68, 48), Box, corner: 6);
        ui.Image("gift_lid", gift.Object, new Vector2(0, -14), new Vector2(82, 22), Lid, corner: 6);
        ui.Image("gift_ribbon", gift.Object, new Vector2(0, 8), new Vector2(16, 66), Ribbon);
        ui.Image("gift_bow_left", gift.Object, new Vector2(-13, -33), new Vector2(24, 24), Ribbon).Round = true;
        ui.Image("gift_bow_right", gift.Object, new Vector2(13, -33), new Vector2(24, 24), Ribbon).Round = true;
        var label = ui.Label("OfflineReward_lastTime", canvas, new Vector2(-228, 196), "", 38, anchor: topRight, width: 170);

        var reward = scene.CreateObject("OfflineReward");
        giftButton.OfflineReward_btn = gift.Object;
        giftButton.OfflineReward_lastTime = label.Object;
        giftButton.scr_offlineReward = reward.Add(new OfflineReward { screens = new RetentionScreens() });
    }

    /// <summary>
    /// On the settings card, over the line under its title, for the moment it shows: inside the
    /// card, clear of its edges and of the top bar on every screen shape; hidden until a press.
    /// </summary>
    static SceneObject SwitchNotice(UiFactory ui, SceneObject canvas)
    {
        var notice = ui.Node("pushSwitchNotice", canvas, new Vector2(0, -462), new Vector2(640, 96));
        var messages = ui.Image("messages", notice, Vector2.Zero, new Vector2(640, 96), new Rgba(46, 52, 92), corner: 48).Object;
        ui.Image("bell", messages, new Vector2(-270, 0), new Vector2(36, 36), new Rgba(255, 84, 104)).Round = true; // child 0
        ui.Label("push_on", messages, new Vector2(20, 0), ui.T("reminders_on"), 42, width: 520);                          // child 1
        ui.Label("push_off", messages, new Vector2(20, 0), ui.T("reminders_off"), 42, UiFactory.Muted, width: 520);       // child 2
        notice.SetActive(false);
        return notice;
    }

    /// <summary>Over the top bar, like a phone's banner, for a few seconds at the start.</summary>
    static void BuildMissedNotice(GameScene scene, UiFactory ui, SceneObject canvas)
    {
        var banner = ui.Image("missed_reminders", canvas, new Vector2(0, 114), new Vector2(1044, 196), new Rgba(36, 40, 74), corner: 40, anchor: new Vector2(0.5f, 0));
        ui.Image("bell", banner.Object, new Vector2(-440, -44), new Vector2(40, 40), new Rgba(255, 84, 104)).Round = true;
        var missed = new MissedReminders
        {
            notice = banner.Object,
            title = ui.Label("missed_title", banner.Object, new Vector2(30, -44), "", 44, width: 840),
            body = ui.Label("missed_body", banner.Object, new Vector2(30, 8), "", 38, width: 840),
            note = ui.Label("missed_note", banner.Object, new Vector2(30, 58), ui.T("away_note"), 28, UiFactory.Muted, width: 840),
        };
        var tap = banner.Object.Add(new UiButton());
        tap.Clicked += missed.Hide;
        banner.Object.SetActive(false);
        scene.CreateObject("MissedReminders").Add(missed);
    }
}
