using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;
using Tumblewick.Services.Games;
using Tumblewick.Services.Retention;

namespace Tumblewick.Setup;

/// <summary>
/// The player's account in the interface: its controls in the settings (sign-in prompt,
/// achievements and leaderboards, cloud save and load, the device identifier and the reward
/// check), and the account's own screens drawn over the game: the sign-in panel, the
/// achievements, the leaderboards and the question before a cloud save replaces the progress.
/// </summary>
static class AccountScreens
{
    static readonly Rgba Account = new(70, 150, 225);
    static readonly Rgba Cloud = new(40, 150, 170);
    static readonly Rgba Go = new(60, 190, 120);
    static readonly Rgba Back = new(90, 110, 190);
    static readonly Rgba Gold = new(255, 214, 90);
    static readonly Rgba Field = new(14, 16, 34);
    static readonly Rgba Row = new(40, 46, 82);

    /// <summary>The settings' account rows; the caller places the rest of the settings around them.</summary>
    public sealed record SettingsRows(SceneObject SignInPrompt, SceneObject Save, SceneObject Load, UiLabel Uploading, UiLabel Downloading, UiLabel CloudResult, UiLabel Identifier);

    public static SettingsRows Settings(UiFactory ui, SceneObject card)
    {
        var prompt = ui.Button("checklogin_setting", card, new Vector2(0, -275), new Vector2(640, 115), "SIGN IN", Account, () => SCR_GPGS.Instance?.pgs_login(), 48);
        ui.Button("btn_achievements", card, new Vector2(-165, -145), new Vector2(310, 110), "ACHIEVEMENTS", Account, () => SCR_GPGS.Instance?.showachievement(), 38);
        ui.Button("btn_leaderboards", card, new Vector2(165, -145), new Vector2(310, 110), "LEADERBOARDS", Account, () => SCR_GPGS.Instance?.showleaderboard(), 38);
        var save = ui.Button("gpgs_save", card, new Vector2(-165, -15), new Vector2(310, 110), "SAVE TO CLOUD", Cloud, () => SCR_CloudManager.Instance?.GPGS_Save(), 36);
        var load = ui.Button("gpgs_load", card, new Vector2(165, -15), new Vector2(310, 110), "LOAD FROM CLOUD", Cloud, () => SCR_CloudManager.Instance?.GPGS_Load(), 36);
        var uploading = ui.Label("cloud_upload", card, new Vector2(0, 72), "Saving to the cloud...", 34, UiFactory.Muted, width: 800);
        var downloading = ui.Label("cloud_download", card, new Vector2(0, 72), "Loading from the cloud...", 34, UiFactory.Muted, width: 800);
        var result = ui.Label("cloud_result", card, new Vector2(0, 72), "", 34, UiFactory.Muted, width: 800);
        uploading.Object.SetActive(false);
        downloading.Object.SetActive(false);
        var id = ui.Label("uuid_txt", card, new Vector2(-165, 300), "ID : ", 38, UiFactory.Muted, width: 330);
        ui.Button("btn_check_reward", card, new Vector2(165, 300), new Vector2(310, 100), "CHECK REWARD", Back, () => UUIDManager.Instance?.tmpF(), 34);
        prompt.Object.SetActive(false);
        return new SettingsRows(prompt.Object, save.Object, load.Object, uploading, downloading, result, id);
    }

    public static AchievementsScreen Achievements(UiFactory ui, SceneObject canvas)
    {
        var (root, card) = ui.Popup("achievements_screen", canvas, new Vector2(980, 1800), "ACHIEVEMENTS");
        var screen = root.Add(new AchievementsScreen());
        screen.status = ui.Label("status", card, new Vector2(0, -700), "", 36, UiFactory.Muted, width: 900);
        for (int i = 0; i < 12; i++)
        {
            float y = -610 + 108 * i;
            var row = ui.Image("achievement_" + (i + 1), card, new Vector2(0, y), new Vector2(900, 100), Row, corner: 24);
            var badge = ui.Image("badge", row.Object, new Vector2(-400, 0), new Vector2(56, 56), AchievementsScreen.Locked);
            badge.Round = true;
            var name = ui.Label("name", row.Object, new Vector2(-70, -20), "", 40, align: TextAlign.Left, width: 540);
            var description = ui.Label("description", row.Object, new Vector2(-70, 24), "", 28, UiFactory.Muted, TextAlign.Left, width: 540);
            var state = ui.Label("state", row.Object, new Vector2(310, 0), "", 28, AchievementsScreen.LockedText, TextAlign.Right, width: 180);
            screen.rows.Add(new AchievementRow(row.Object, badge, name, description, state));
        }
        ui.Button("btn_achievements_close", card, new Vector2(0, 770), new Vector2(640, 120), "CLOSE", Go, () => screen.Close(), 52);
        return screen;
    }

    public static LeaderboardScreen Leaderboards(UiFactory ui, SceneObject canvas)
    {
        var (root, card) = ui.Popup("leaderboard_screen", canvas, new Vector2(980, 1800), "LEADERBOARDS");
        var screen = root.Add(new LeaderboardScreen());
        string[] tabNames = ["BEST STAGE", "BALL COLLECTOR"];
        for (int i = 0; i < tabNames.Length; i++)
        {
            int board = i;
            var tab = ui.Button("tab_board_" + (i + 1), card, new Vector2(-225 + 450 * i, -660), new Vector2(430, 110), tabNames[i], LeaderboardScreen.TabOff, () => screen.Select(board), 40);
            screen.tabs.Add(tab.Object.Get<UiImage>()!);
        }
        screen.status = ui.Label("status", card, new Vector2(0, -550), "", 36, UiFactory.Muted, width: 900);
        for (int i = 0; i < LeaderboardScreen.Top; i++)
        {
            float y = -460 + 92 * i;
            var row = ui.Image("entry_" + (i + 1), card, new Vector2(0, y), new Vector2(900, 84), LeaderboardScreen.RowBack, corner: 22);
            var rank = ui.Label("rank", row.Object, new Vector2(-370, 0), "", 38, Gold, width: 120);
            var name = ui.Label("name", row.Object, new Vector2(-20, 0), "", 38, align: TextAlign.Left, width: 500);
            var score = ui.Label("score", row.Object, new Vector2(320, 0), "", 38, align: TextAlign.Right, width: 180);
            screen.rows.Add(new BoardRow(row.Object, row, rank, name, score));
        }
        screen.you = ui.Label("you", card, new Vector2(0, 530), "", 40, Gold, width: 900);
        ui.Button("btn_change_name", card, new Vector2(-225, 720), new Vector2(430, 120), "CHANGE NAME", Back, () => screen.ChangeName(), 42);
        ui.Button("btn_leaderboards_close", card, new Vector2(225, 720), new Vector2(430, 120), "CLOSE", Go, () => screen.Close(), 48);
        return screen;
    }

    public static SignInDialog SignIn(UiFactory ui, SceneObject canvas)
    {
        var (root, card) = ui.Popup("signin_dialog", canvas, new Vector2(880, 800), SignInDialog.SignInTitle, "Your name on the leaderboards:");
        var dialog = root.Add(new SignInDialog());
        dialog.title = card.Find("title")!.Get<UiLabel>();
        var field = ui.Image("name_field", card, new Vector2(0, -80), new Vector2(760, 120), Field, corner: 24);
        dialog.nameField = ui.Label("name", field.Object, Vector2.Zero, "", 52, width: 720);
        dialog.hint = ui.Label("hint", card, new Vector2(0, 20), "", 30, Gold, width: 800);
        var confirm = ui.Button("btn_signin_ok", card, new Vector2(0, 140), new Vector2(640, 130), SignInDialog.SignInConfirm, Go, () => dialog.Confirm(), 52);
        dialog.confirmLabel = confirm.Object.Find("btn_signin_ok_label")?.Get<UiLabel>();
        ui.Button("btn_signin_cancel", card, new Vector2(0, 285), new Vector2(640, 110), "CANCEL", Back, () => dialog.Cancel(), 44);
        return dialog;
    }

    public static void CloudConfirm(UiFactory ui, SceneObject canvas, CloudPanel panel)
    {
        var (root, card) = ui.Popup("cloud_confirm", canvas, new Vector2(880, 760), "LOAD FROM CLOUD?", "It replaces the progress on this device.");
        panel.confirm = root;
        panel.cloudLine = ui.Label("cloud_line", card, new Vector2(0, -60), "", 40, width: 800);
        panel.localLine = ui.Label("local_line", card, new Vector2(0, 10), "", 40, UiFactory.Muted, width: 800);
        ui.Button("btn_cloud_replace", card, new Vector2(0, 150), new Vector2(640, 130), "REPLACE", Go, () => panel.Answer(true), 52);
        ui.Button("btn_cloud_keep", card, new Vector2(0, 290), new Vector2(640, 110), "KEEP MINE", Back, () => panel.Answer(false), 44);
    }
}
