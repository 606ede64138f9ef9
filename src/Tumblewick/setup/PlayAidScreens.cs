using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Play.Hints;
using Tumblewick.Play.Replays;
using Tumblewick.Screens;

namespace Tumblewick.Setup;

/// <summary>
/// The hint button by the launch button; the stage-clear popup's WATCH button, the replay banner
/// and its notice; the replay code on the share sheet; and the components behind them.
/// </summary>
static class PlayAidScreens
{
    static readonly Rgba HintFill = new(40, 120, 90);
    static readonly Rgba Watch = new(62, 72, 132);

    /// <summary>Under the popups, so their dimmers cover it: built right after the launch button.</summary>
    public static void HintButton(UiFactory ui, SceneObject canvas)
    {
        var holder = ui.Node("hint_holder", canvas, new Vector2(330, -330), new Vector2(230, 92), anchor: new Vector2(0.5f, 1));
        var look = holder.Add(new HintButton());
        var button = ui.Button("btn_hint", holder, Vector2.Zero, new Vector2(230, 92), ui.T("hint"), HintFill, look.Take, 40);
        // the pad's X presses it, as the keyboard's H does (and Tab reaches it)
        button.Shortcut = Key.PadX;
        var mark = ui.Image("hint_cost", button.Object, new Vector2(92, -34), new Vector2(46, 46), new Rgba(255, 150, 60), corner: 23).Object;
        // a number, the same in every language
        ui.Label("hint_cost_label", mark, new Vector2(0, -2), "1", 30, new Rgba(20, 22, 40)).Language = "English";
        mark.SetActive(false);
        look.button = button.Object;
        look.costMark = mark;
        button.Object.SetActive(false);
    }

    public static void Replays(GameScene scene, UiFactory ui, SceneObject canvas, SceneObject stageCard)
    {
        var watch = new ReplayWatch { texts = ui.Texts };
        // under the stage-clear popup's other buttons, in the room at the card's foot
        watch.watchButton = ui.Button("btn_watch", stageCard, new Vector2(0, 372), new Vector2(460, 92), ui.T("watch_replay"), Watch, () => ReplayWatch.Instance?.Watch(), 40).Object;
        var top = new Vector2(0.5f, 0);
        var banner = ui.Image("replay_banner", canvas, new Vector2(0, 262), new Vector2(620, 110), new Rgba(30, 34, 62, 225), corner: 30, anchor: top).Object;
        ui.Label("replay_banner_title", banner, new Vector2(0, -18), ui.T("replay_banner"), 44, Play.ChargeGauge.HintColour, width: 580);
        ui.Label("replay_banner_line", banner, new Vector2(0, 30), ui.T("replay_skip"), 30, UiFactory.Muted, width: 580);
        watch.banner = banner;
        var notice = ui.Image("replay_notice", canvas, new Vector2(0, 520), new Vector2(900, 120), new Rgba(60, 30, 40, 235), corner: 30, anchor: top).Object;
        // written by the game in the player's language when it shows
        watch.noticeText = ui.Label("replay_notice_text", notice, Vector2.Zero, "", 36, width: 860);
        watch.noticeText.Language = "English";
        watch.notice = notice;
        var aids = scene.CreateObject("PlayAids");
        aids.Add(new ReplayPlayer());
        aids.Add(new ReplayRecorder());
        aids.Add(new StageHint());
        aids.Add(watch);
    }

    /// <summary>
    /// The newest replay's code, offered with the share sheet beside the invitation: a strip of its
    /// own just above the sheet, with a copy button of its own, shown and hidden with the sheet.
    /// </summary>
    public static void ShareRow(UiFactory ui, SceneObject canvas)
    {
        if (canvas.Find("share_sheet") is not { } sheet || sheet.Find("card") is not { } card || card.Get<UiRect>() is not { } cardRect) return;
        var row = ui.Image("share_replay", card, new Vector2(0, -cardRect.Size.Y / 2 - 110), new Vector2(1000, 170), UiFactory.Panel, corner: 36).Object;
        var shareRow = row.Add(new ReplayShareRow());
        shareRow.caption = ui.Label("share_replay_caption", row, new Vector2(-130, -30), ui.T("replay_code"), 32, UiFactory.Muted, TextAlign.Left, width: 660);
        shareRow.code = ui.Label("share_replay_code", row, new Vector2(-130, 26), "", 42, Play.ChargeGauge.HintColour, TextAlign.Left, width: 660);
        shareRow.code.Language = "English";
        ui.Button("btn_share_replay_copy", row, new Vector2(350, 0), new Vector2(230, 100), ui.T("copy"), new Rgba(60, 150, 220), shareRow.Copy, 40);
        shareRow.row = row;
    }
}
