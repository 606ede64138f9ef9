/*
 * Builds the account part of the interface from code: each method asks the UiFactory for a popup
 * on the canvas, places captions, rows and buttons in its card, and hands back the objects that
 * change later. Positions are measured from the card's centre with y growing downward, so negative
 * values lie in the upper half. The achievements, leaderboard and sign-in screens are components
 * added to the popup's root, with their fields filled here; the cloud question instead fills a
 * CloudPanel the caller must already have. Nothing built is kept in this class. Elements that
 * share a place start hidden in most cases, and whoever receives them must show one at a time.
 */
using System.Numerics;
using Tumblewick.Localisation;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;
using Tumblewick.Services.Games;
using Tumblewick.Services.Retention;

namespace Tumblewick.Setup;

/// <summary>
/// The player's account in the interface: its popup over the settings (sign-in prompt,
/// achievements and leaderboards, cloud save and load, the device identifier and the reward
/// check), and the account's own screens drawn over the game: the sign-in panel, the
/// achievements, the leaderboards and the question before a cloud save replaces the progress.
/// </summary>
static class AccountScreens
{
    public static readonly Rgba Account = new(70, 150, 225);
    static readonly Rgba Cloud = new(40, 150, 170);
    static readonly Rgba Go = new(60, 190, 120);
    /// <summary>
    /// Colours the second-rank buttons (reward check, change name, cancel, keep mine), while the
    /// account popup's button captioned "back" uses Go.
    /// </summary>
    static readonly Rgba Back = new(90, 110, 190);
    static readonly Rgba Gold = new(255, 214, 90);
    static readonly Rgba Field = new(14, 16, 34);
    static readonly Rgba Row = new(40, 46, 82);

    /// <summary>The account popup and the objects the managers find in it.</summary>
    public sealed record AccountPopup(SceneObject Root, SceneObject Card, SceneObject SignInPrompt, SceneObject Save, SceneObject Load,
        SceneObject SignedOut, UiLabel Uploading, UiLabel Downloading, SceneObject CloudResults, UiLabel Identifier);

    /// <summary>
    /// Also the size of the rows' node, which sits at the card's centre, so positions inside the
    /// rows read as card positions until the rows are lifted. Half the height is 590: the close
    /// button, centred at 470 and 140 high, ends at 540, 50 above the lower edge.
    /// </summary>
    static readonly Vector2 AccountSize = new(880, 1180);

    /// <summary>
    /// The account popup, opened from the settings: everything that needs the publisher's server.
    /// The sign-in prompt is there only until the first sign-in on the device; the rows under it
    /// move up into its place while it is hidden.
    /// </summary>
    public static AccountPopup Popup(UiFactory ui, SceneObject canvas)
    {
        var (root, card) = ui.Popup("obj_account_popup", canvas, AccountSize, ui.T("account"));
        // The handlers look up their manager when pressed, not now, so the popup can be built
        // before the managers exist; a press without one does nothing.
        var prompt = ui.Button("checklogin_setting", card, new Vector2(0, -335), new Vector2(640, 120), ui.T("sign_in"), Account, () => SCR_GPGS.Instance?.pgs_login(), 48);
        var rows = ui.Node("account_rows", card, Vector2.Zero, AccountSize);
        // Paired buttons are 310 wide at -165 and 165, so they cover -320 to -10 and 10 to 320:
        // together the 640 of the single buttons, with a gap of 20.
        ui.Button("btn_achievements", rows, new Vector2(-165, -195), new Vector2(310, 120), ui.T("achievements"), Account, () => SCR_GPGS.Instance?.showachievement(), 36);
        ui.Button("btn_leaderboards", rows, new Vector2(165, -195), new Vector2(310, 120), ui.T("leaderboards"), Account, () => SCR_GPGS.Instance?.showleaderboard(), 36);
        // the cloud save: its heading, its two buttons while signed in, and one line under them
        // for the save or load under way, or how the last one ended
        ui.Label("cloud_heading", rows, new Vector2(0, -100), ui.T("cloud_save"), 32, UiFactory.Muted, width: 800);
        var save = ui.Button("gpgs_save", rows, new Vector2(-165, -20), new Vector2(310, 110), ui.T("save"), Cloud, () => SCR_CloudManager.Instance?.GPGS_Save(), 40);
        var load = ui.Button("gpgs_load", rows, new Vector2(165, -20), new Vector2(310, 110), ui.T("load"), Cloud, () => SCR_CloudManager.Instance?.GPGS_Load(), 40);
        // while signed out the two buttons are gone; this says how to get them
        var signedOut = ui.Label("cloud_signed_out", rows, new Vector2(0, -20), ui.T("cloud_sign_in_first"), 32, UiFactory.Muted, width: 800);
        // The two progress lines and the results node share y = 72, so at most one of their texts
        // may be active or they overprint each other.
        var uploading = ui.Label("cloud_upload", rows, new Vector2(0, 72), ui.T("cloud_saving"), 32, UiFactory.Muted, width: 800);
        var downloading = ui.Label("cloud_download", rows, new Vector2(0, 72), ui.T("cloud_loading"), 32, UiFactory.Muted, width: 800);
        uploading.Object.SetActive(false);
        downloading.Object.SetActive(false);
        var results = ui.Node("cloud_result", rows, new Vector2(0, 72), new Vector2(800, 50));
        // One hidden label for each result key, all at the same point and named by the key, so a
        // result is shown by activating the label with its name.
        foreach (var key in CloudPanel.Results)
            ui.Label(key, results, Vector2.Zero, ui.T(key), 32, UiFactory.Muted, width: 800).Object.SetActive(false);
        ui.Image("account_rule", rows, new Vector2(0, 130), new Vector2(700, 4), new Rgba(70, 78, 130), corner: 2);
        // The prefix is a fixed string here because UUIDManager passes the whole text, "ID : "
        // included, when it has the identifier; a change of prefix has to be made in both places.
        var id = ui.Label("uuid_txt", rows, new Vector2(0, 190), "ID : ", 40, UiFactory.Muted, width: 700);
        // A press while an earlier check is still waiting sends no second request, because
        // UUIDManager tests isProcessing before it posts.
        ui.Button("btn_check_reward", rows, new Vector2(0, 290), new Vector2(640, 110), ui.T("check_reward"), Back, () => UUIDManager.Instance?.RequestRewardCheck(), 40);
        // Hung on the card and not on the rows, so it stays where it is when the rows move up.
        ui.Button("btn_account_close", card, new Vector2(0, 470), new Vector2(640, 140), ui.T("back"), Go, () => UIManager.Instance?.close_popup_account(), 56);
        prompt.Object.SetActive(false);
        // The first row stands at -195 and the prompt at -335, so a lift of 145 takes that row to
        // -340, almost exactly the prompt's place. Moving either one means changing the lift too.
        card.Add(new AccountRows { prompt = prompt.Object, rows = rows, lift = 145 });
        return new AccountPopup(root, card, prompt.Object, save.Object, load.Object, signedOut.Object, uploading, downloading, results, id);
    }

    /// <summary>
    /// Creates one row for each entry of GPGSIds.Achievements, in that order, and gives the screen
    /// each row's identifier with the parts it has to change. Loading, failure and count share y =
    /// -700 and all start hidden.
    /// </summary>
    public static AchievementsScreen Achievements(UiFactory ui, SceneObject canvas)
    {
        var (root, card) = ui.Popup("achievements_screen", canvas, new Vector2(980, 1800), ui.T("achievements"));
        var screen = root.Add(new AchievementsScreen());
        screen.loading = StatusLine(ui, card, "status_loading", new Vector2(0, -700), ui.T("loading"));
        screen.failed = StatusLine(ui, card, "status_failed", new Vector2(0, -700), ui.T("achievements_failed"));
        // the word comes from its texts, the count is the game's: "UNLOCKED  3 / 12"
        screen.count = ui.Label("status_count", card, new Vector2(0, -700), ui.T("unlocked"), 36, Gold, width: 900);
        screen.count.Object.SetActive(false);
        var achievements = GPGSIds.Achievements;
        for (int i = 0; i < achievements.Count; i++)
        {
            var (name, id) = achievements[i];
            // Rows are 100 high with a gap of 8. A twelfth row (i = 11) is centred at 578 and ends
            // at 628, clear of the close button's top at 710; a thirteenth would end at 736 and
            // run into it.
            float y = -610 + 108 * i;
            var row = ui.Image("achievement_" + (i + 1), card, new Vector2(0, y), new Vector2(900, 100), Row, corner: 24);
            var badge = ui.Image("badge", row.Object, new Vector2(-400, 0), new Vector2(56, 56), AchievementsScreen.Locked);
            badge.Round = true;
            var title = ui.Label("name", row.Object, new Vector2(-90, -20), ui.T(AchievementsScreen.NameKey(name)), 38, align: TextAlign.Left, width: 520);
            // A null number means the description is a fixed caption. Otherwise the text has a
            // number put into it: the label starts with the fallback language's formatted text and
            // carries a Txt_change_var for the same key.
            var (lineKey, number) = AchievementsScreen.LineFor(name);
            UiLabel line;
            if (number is null) line = ui.Label("description", row.Object, new Vector2(-90, 24), ui.T(lineKey), 28, UiFactory.Muted, TextAlign.Left, width: 520);
            else
            {
                line = ui.Label("description", row.Object, new Vector2(-90, 24), ui.Texts.Format(lineKey, Languages.Fallback), 28, UiFactory.Muted, TextAlign.Left, width: 520);
                line.Object.Add(ui.Texts.Fill(new Txt_change_var(), lineKey));
            }
            var locked = ui.Label("state_locked", row.Object, new Vector2(335, 0), ui.T("locked"), 28, AchievementsScreen.LockedText, TextAlign.Right, width: 210);
            var unlocked = ui.Label("state_unlocked", row.Object, new Vector2(335, 0), ui.T("unlocked"), 28, AchievementsScreen.Unlocked, TextAlign.Right, width: 210);
            // Both state captions occupy the same place, so every row starts out as locked.
            unlocked.Object.SetActive(false);
            screen.rows.Add(new AchievementRow(id, row.Object, badge, title, line, number, locked.Object, unlocked.Object));
        }
        ui.Button("btn_achievements_close", card, new Vector2(0, 770), new Vector2(640, 120), ui.T("close"), Go, () => screen.Close(), 52);
        return screen;
    }

    /// <summary>
    /// The position in tabKeys is the board number given to Select, and tabs and rows are added in
    /// index order, so reordering the keys changes which board a tab opens.
    /// </summary>
    public static LeaderboardScreen Leaderboards(UiFactory ui, SceneObject canvas)
    {
        var (root, card) = ui.Popup("leaderboard_screen", canvas, new Vector2(980, 1800), ui.T("leaderboards"));
        var screen = root.Add(new LeaderboardScreen());
        string[] tabKeys = ["board_best_stage", "board_ball_collector"];
        for (int i = 0; i < tabKeys.Length; i++)
        {
            // A for loop has a single i that its lambdas share; without this copy both tabs would
            // call Select(2) after the loop ends.
            int board = i;
            var tab = ui.Button("tab_board_" + (i + 1), card, new Vector2(-225 + 450 * i, -660), new Vector2(430, 110), ui.T(tabKeys[i]), LeaderboardScreen.TabOff, () => screen.Select(board), 38);
            screen.tabs.Add(tab.Object.Get<UiImage>()!);
        }
        screen.loading = StatusLine(ui, card, "status_loading", new Vector2(0, -550), ui.T("loading"));
        screen.failed = StatusLine(ui, card, "status_failed", new Vector2(0, -550), ui.T("leaderboard_failed"));
        screen.empty = StatusLine(ui, card, "status_empty", new Vector2(0, -550), ui.T("no_scores"));
        // Rows are 84 high and 92 apart. With ten of them the last is centred at 368 and ends at
        // 410, above the player's own heading at 475.
        for (int i = 0; i < LeaderboardScreen.Top; i++)
            screen.rows.Add(BoardLine(ui, card, "entry_" + (i + 1), -460 + 92 * i));
        // the player's own place, under the top ten
        screen.yours = ui.Label("your_rank", card, new Vector2(0, 475), ui.T("your_rank"), 32, Gold, width: 900).Object;
        screen.you = BoardLine(ui, card, "entry_you", 545);
        screen.you.Back.Color = LeaderboardScreen.OwnRowBack;
        // Stands at 520, between the heading at 475 and the own row at 545, so it is shown in
        // place of those two, not beside them.
        screen.noScore = StatusLine(ui, card, "status_no_score", new Vector2(0, 520), ui.T("no_score_yet"));
        screen.yours.SetActive(false);
        screen.you.Root.SetActive(false);
        ui.Button("btn_change_name", card, new Vector2(-225, 720), new Vector2(430, 120), ui.T("change_name"), Back, () => screen.ChangeName(), 44);
        ui.Button("btn_leaderboards_close", card, new Vector2(225, 720), new Vector2(430, 120), ui.T("close"), Go, () => screen.Close(), 44);
        return screen;
    }

    /// <summary>One line of a board: rank, the player's name as typed, the score; hidden until filled.</summary>
    static BoardRow BoardLine(UiFactory ui, SceneObject card, string name, float y)
    {
        var row = ui.Image(name, card, new Vector2(0, y), new Vector2(900, 84), LeaderboardScreen.RowBack, corner: 22);
        var rank = ui.Label("board_rank", row.Object, new Vector2(-370, 0), "", 38, Gold, width: 130);
        var player = ui.Label("board_name", row.Object, new Vector2(-20, 0), "", 38, align: TextAlign.Left, width: 500);
        var score = ui.Label("board_score", row.Object, new Vector2(320, 0), "", 38, align: TextAlign.Right, width: 200);
        row.Object.SetActive(false);
        return new BoardRow(row.Object, row, rank, player, score);
    }

    /// <summary>
    /// Returns the object and not the label, since callers only switch the line on and off; its
    /// wording is fixed by the caption.
    /// </summary>
    static SceneObject StatusLine(UiFactory ui, SceneObject card, string name, Vector2 at, Caption text)
    {
        var line = ui.Label(name, card, at, text, 36, UiFactory.Muted, width: 900).Object;
        line.SetActive(false);
        return line;
    }

    /// <summary>
    /// One dialog serves both signing in and changing the name: title and confirm caption exist
    /// twice, and the sign-in pair is the one left visible.
    /// </summary>
    public static SignInDialog SignIn(UiFactory ui, SceneObject canvas)
    {
        var (root, card) = ui.Popup("signin_dialog", canvas, new Vector2(880, 800), ui.T("sign_in"), ui.T("signin_line"));
        var dialog = root.Add(new SignInDialog());
        // Found by the name the factory gives a popup's title, so this line depends on that name.
        dialog.signInTitle = card.Find("title");
        // -400 is the top edge of the 800 high card; a new card height needs a new value here.
        dialog.renameTitle = ui.Label("title_rename", card, new Vector2(0, -400 + 110), ui.T("your_name"), 78, width: 800).Object;
        dialog.renameTitle.SetActive(false);
        var field = ui.Image("name_field", card, new Vector2(0, -80), new Vector2(760, 120), Field, corner: 24);
        dialog.nameField = ui.Label("signin_name", field.Object, Vector2.Zero, "", 52, width: 720);
        var hint = ui.Label("hint", card, new Vector2(0, 20), ui.Texts.Format(SignInDialog.HintFormat, Languages.Fallback), 30, Gold, width: 800);
        dialog.hint = hint.Object.Add(ui.Texts.Fill(new Txt_change_var(), SignInDialog.HintFormat));
        hint.Object.SetActive(false);
        var confirm = ui.Button("btn_signin_ok", card, new Vector2(0, 140), new Vector2(640, 130), ui.T("sign_in"), Go, () => dialog.Confirm(), 52);
        // The caption is looked up as the button's name plus "_label", so renaming the button
        // means changing this string as well.
        dialog.signInConfirm = confirm.Object.Find("btn_signin_ok_label");
        // Laid over the button's own caption, with the button's width of 640 less the padding on
        // both sides.
        dialog.renameConfirm = ui.Label("btn_signin_ok_save", confirm.Object, Vector2.Zero, ui.T("save"), 52, width: 640 - 2 * UiFactory.ButtonPadding).Object;
        dialog.renameConfirm.SetActive(false);
        ui.Button("btn_signin_cancel", card, new Vector2(0, 285), new Vector2(640, 110), ui.T("cancel"), Back, () => dialog.Cancel(), 44);
        return dialog;
    }

    /// <summary>The question before a loaded save replaces the progress: the two sides' numbers in a small table.</summary>
    public static void CloudConfirm(UiFactory ui, SceneObject canvas, CloudPanel panel)
    {
        var (root, card) = ui.Popup("cloud_confirm", canvas, new Vector2(880, 900), ui.T("cloud_confirm_title"), ui.T("cloud_confirm_line"));
        panel.confirm = root;
        float left = -250, cloud = 40, local = 290;
        ui.Label("side_cloud", card, new Vector2(cloud, -180), ui.T("cloud"), 34, Gold, width: 240);
        ui.Label("side_local", card, new Vector2(local, -180), ui.T("this_device"), 34, Gold, width: 240);
        // The order is a contract with the panel: index 0 of both number lists is the stage, 1 the
        // best, 2 the balls. The lists are only appended to, so this method should run once for a
        // panel.
        string[] rowKeys = ["stage", "best", "balls"];
        for (int i = 0; i < rowKeys.Length; i++)
        {
            float y = -105 + 70 * i;
            ui.Label("what_" + rowKeys[i], card, new Vector2(left, y), ui.T(rowKeys[i]), 38, UiFactory.Muted, TextAlign.Left, width: 260);
            panel.cloudNumbers.Add(ui.Label("cloud_number_" + (i + 1), card, new Vector2(cloud, y), "", 40, width: 240));
            panel.localNumbers.Add(ui.Label("local_number_" + (i + 1), card, new Vector2(local, y), "", 40, width: 240));
        }
        // True lets the cloud save replace the progress, false keeps this device's.
        ui.Button("btn_cloud_replace", card, new Vector2(0, 200), new Vector2(640, 130), ui.T("replace"), Go, () => panel.Answer(true), 52);
        ui.Button("btn_cloud_keep", card, new Vector2(0, 345), new Vector2(640, 110), ui.T("keep_mine"), Back, () => panel.Answer(false), 44);
    }
}
