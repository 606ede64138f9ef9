using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;
using Tumblewick.Services.Outreach;

namespace Tumblewick.Setup;

/// <summary>
/// The desktop's share sheet, rising from the bottom of the screen and titled as the system's
/// is: what would be sent, a copy button with a line saying how the copy went, and a close
/// button. The sheet's component sits on an object of its own so the game can reach it while
/// the panel is hidden.
/// </summary>
static class ShareScreen
{
    static readonly Rgba Copy = new(60, 150, 220);
    static readonly Rgba Close = new(90, 110, 190);
    const float Height = 960;
    // the card reaches this far below the screen's edge, so only its top corners are round
    const float Tuck = 50;

    public static void Build(GameScene scene, UiFactory ui, SceneObject canvas)
    {
        var (root, card) = ui.Popup("share_sheet", canvas, new Vector2(1080, Height + Tuck), AndroidShareUsing.ChooserTitle);
        root.Get<UiRect>()!.Anchor = new Vector2(0.5f, 1);
        card.LocalPosition = new Vector3(0, -(Height - Tuck) / 2, 0);
        // what follows is placed from the middle of the part on the screen
        var face = ui.Node("share_face", card, new Vector2(0, -Tuck / 2), new Vector2(1080, Height));
        // the title is the system's own, and stays as it is given
        var title = card.Find("title")?.Get<UiLabel>();
        if (title is not null) title.Language = "English";
        var preview = ui.Image("share_preview", face, new Vector2(0, -95), new Vector2(940, 340), new Rgba(18, 21, 42), corner: 30).Object;
        // the invitation is the same in every language
        var subject = ui.Label("share_subject", preview, new Vector2(0, -105), "", 46, width: 880);
        subject.Language = "English";
        var body = ui.Label("share_text", preview, new Vector2(0, 68), "", 34, UiFactory.Muted, width: 880);
        body.Language = "English";
        var sheet = new ShareSheet { panel = root, title = title, subjectText = subject, bodyText = body };
        ui.Button("btn_share_copy", face, new Vector2(0, 175), new Vector2(700, 130), ui.T("copy"), Copy, () => ShareSheet.Instance?.Copy(), 52);
        sheet.copied = ui.Label("share_copied", face, new Vector2(0, 275), ui.T("copied"), 36, new Rgba(120, 230, 160), width: 900).Object;
        sheet.notCopied = ui.Label("share_not_copied", face, new Vector2(0, 275), ui.T("copy_failed"), 36, new Rgba(255, 140, 130), width: 900).Object;
        sheet.copied.SetActive(false);
        sheet.notCopied.SetActive(false);
        ui.Button("btn_share_close", face, new Vector2(0, 380), new Vector2(700, 120), ui.T("close"), Close, () => ShareSheet.Instance?.Close(), 50);
        scene.CreateObject("ShareSheet").Add(sheet);
    }
}
