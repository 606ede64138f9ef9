using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;
using Tumblewick.Services.Outreach;

namespace Tumblewick.Setup;

/// <summary>
/// The terms popup of a Korean start: two consents, each a whole row to tap with a box that
/// shows its tick, and a button to read what is agreed to. No close button: the popup goes once
/// both are ticked, and the back key leaves the game.
/// </summary>
static class TermsScreen
{
    /// <summary>The tick inside a consent's box; the same sign in every language.</summary>
    public const string Tick = "\u2713";

    static readonly Rgba Row = new(44, 50, 90);
    static readonly Rgba Box = new(16, 18, 36);
    static readonly Rgba Ticked = new(60, 190, 120);
    static readonly Rgba Link = new(62, 72, 132);

    public static void Build(UiFactory ui, SceneObject canvas, CheckTerm gate)
    {
        var popup = ui.Popup("checkTermPopup", canvas, new Vector2(900, 660), ui.T("terms_title"), ui.T("terms_line1"));
        gate.check_btn1 = Consent(ui, popup.Card, 1, 10, ui.T("terms_service"), () => CheckTerm.Instance?.switchTerm1(), CheckTerm.termsPage);
        gate.check_btn2 = Consent(ui, popup.Card, 2, 180, ui.T("terms_privacy"), () => CheckTerm.Instance?.switchTerm2(), GDPRManager.privacyPage);
        gate.checkTermPopup = popup.Root;
    }

    /// <summary>One consent row; returns its tick mark, hidden until ticked.</summary>
    static SceneObject Consent(UiFactory ui, SceneObject card, int n, float y, Caption text, Action flip, string page)
    {
        var row = ui.Button("btn_term" + n, card, new Vector2(0, y), new Vector2(800, 150), "", Row, flip).Object;
        var box = ui.Image("term" + n + "_box", row, new Vector2(-318, 0), new Vector2(96, 96), Box, corner: 22).Object;
        var tick = ui.Label("check_btn" + n, box, new Vector2(0, 4), Tick, 84, Ticked, width: 96);
        tick.Language = "English";
        tick.Object.SetActive(false);
        ui.Label("term" + n + "_label", row, new Vector2(-17, 0), text, 38, align: TextAlign.Left, width: 465);
        ui.Button("btn_term" + n + "_view", row, new Vector2(305, 0), new Vector2(170, 90), ui.T("view"), Link, () => UIManager.Instance?.OpenPage(page), 32);
        return tick.Object;
    }
}
