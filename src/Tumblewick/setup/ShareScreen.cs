using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;
using Tumblewick.Services.Outreach;

namespace Tumblewick.Setup;

/// <summary>
/// The desktop's share sheet, titled as the system's is: what would be sent, a copy button
/// with a line saying how the copy went, and a close button. The sheet's component sits on an
/// object of its own so the game can reach it while the panel is hidden.
/// </summary>
static class ShareScreen
{
    static readonly Rgba Copy = new(60, 150, 220);
    static readonly Rgba Close = new(90, 110, 190);

    public static void Build(GameScene scene, UiFactory ui, SceneObject canvas)
    {
        var (root, card) = ui.Popup("share_sheet", canvas, new Vector2(880, 980), AndroidShareUsing.ChooserTitle);
        var preview = ui.Image("share_preview", card, new Vector2(0, -95), new Vector2(780, 360), new Rgba(18, 21, 42), corner: 30).Object;
        // the invitation is the same in every language
        var subject = ui.Label("share_subject", preview, new Vector2(0, -100), "", 46, width: 720);
        subject.Language = "English";
        var body = ui.Label("share_text", preview, new Vector2(0, 110), "", 30, UiFactory.Muted, width: 720);
        body.Language = "English";
        // the title is the system's own, and stays as it is given
        var title = card.Find("title")?.Get<UiLabel>();
        if (title is not null) title.Language = "English";
        var sheet = new ShareSheet { panel = root, title = title, subjectText = subject, bodyText = body };
        ui.Button("btn_share_copy", card, new Vector2(0, 185), new Vector2(640, 130), ui.T("copy"), Copy, () => ShareSheet.Instance?.Copy(), 52);
        sheet.copied = ui.Label("share_copied", card, new Vector2(0, 285), ui.T("copied"), 36, new Rgba(120, 230, 160), width: 780).Object;
        sheet.notCopied = ui.Label("share_not_copied", card, new Vector2(0, 285), ui.T("copy_failed"), 36, new Rgba(255, 140, 130), width: 780).Object;
        sheet.copied.SetActive(false);
        sheet.notCopied.SetActive(false);
        ui.Button("btn_share_close", card, new Vector2(0, 390), new Vector2(640, 120), ui.T("close"), Close, () => ShareSheet.Instance?.Close(), 50);
        scene.CreateObject("ShareSheet").Add(sheet);
    }
}
