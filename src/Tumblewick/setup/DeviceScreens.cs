using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;

namespace Tumblewick.Setup;

/// <summary>
/// The screens that face the device rather than the stage: the quit popup, the rate request,
/// the network notice and the frame-rate overlay. They lie over the stage popups, in that order.
/// </summary>
static class DeviceScreens
{
    static readonly Rgba Go = new(60, 190, 120);
    static readonly Rgba Leave = new(205, 75, 95);
    static readonly Rgba Later = new(90, 110, 190);
    static readonly Rgba Rate = new(240, 180, 50);
    static readonly Rgba Dark = new(20, 22, 40);

    public static void Build(UiFactory ui, SceneObject canvas, ScreenParts parts)
    {
        var quit = ui.Popup("obj_quit_popup", canvas, new Vector2(880, 640), ui.T("quit_title"), ui.T("quit_line"));
        ui.Button("btn_quit_close", quit.Card, new Vector2(0, 40), new Vector2(700, 140), ui.T("keep_playing"), Go, () => UIManager.Instance?.close_popup_quit(), 56);
        ui.Button("btn_quit_app", quit.Card, new Vector2(0, 200), new Vector2(700, 120), ui.T("quit"), Leave, () => UIManager.Instance?.quitApp(), 48);
        parts.Quit.obj_quit_popup = quit.Root;

        var rate = ui.Popup("ratePopup", canvas, new Vector2(880, 700), ui.T("rate_title"), ui.T("rate_line1"), ui.T("rate_line2"));
        ui.Button("btn_rate_now", rate.Card, new Vector2(0, 60), new Vector2(700, 140), ui.T("rate_now"), Rate, () =>
        {
            var m = UIManager.Instance;
            m?.rateDone();
            m?.go_market();
            m?.rateClose();
        }, 56, textColour: Dark);
        ui.Button("btn_rate_later", rate.Card, new Vector2(0, 220), new Vector2(700, 120), ui.T("later"), Later, () => UIManager.Instance?.rateClose(), 48);
        parts.Rate.ratePopup = rate.Root;

        parts.Pages.obj_network = NetworkNotice(ui, canvas);
        var opener = canvas.Add(new OpenerNotice());
        opener.card = Notice(ui, canvas, "obj_no_browser", ui.T("no_browser"), ui.T("no_browser_line"), "btn_no_browser_ok", opener.Close);
        // the notices lie over everything: the back key closes them first
        parts.Back.panels.Add(opener.card);
        parts.Back.panels.Add(parts.Pages.obj_network);
    }

    /// <summary>
    /// A card in the middle of the screen, not a popup: play stays live around it. The card
    /// itself takes presses, so a tap on it never reaches the launch button beneath.
    /// </summary>
    static SceneObject NetworkNotice(UiFactory ui, SceneObject canvas) =>
        Notice(ui, canvas, "obj_network", ui.T("no_network"), ui.T("no_network_line"), "btn_network_ok", () => UIManager.Instance?.Off_networkerror());

    static SceneObject Notice(UiFactory ui, SceneObject canvas, string name, Caption title, Caption line, string okName, Action ok)
    {
        var card = ui.Image(name, canvas, new Vector2(0, -80), new Vector2(820, 420), UiFactory.Panel, corner: 44);
        card.BlocksInput = true;
        ui.Image("card_rim", card.Object, new Vector2(0, -200), new Vector2(730, 8), new Rgba(255, 120, 110, 210), corner: 4);
        ui.Label("title", card.Object, new Vector2(0, -105), title, 64, width: 760);
        ui.Label("line1", card.Object, new Vector2(0, -25), line, 38, UiFactory.Muted, width: 760);
        ui.Button(okName, card.Object, new Vector2(0, 110), new Vector2(420, 120), ui.T("ok"), Later, ok, 50);
        card.Object.SetActive(false);
        return card.Object;
    }

    /// <summary>The frame-rate overlay in the top left corner, above the ball counter; hidden until F3 or --fps.</summary>
    public static void FrameRate(UiFactory ui, SceneObject canvas)
    {
        var holder = ui.Node("fps_overlay", canvas, new Vector2(175, 28), new Vector2(310, 42), anchor: new Vector2(0, 0));
        var overlay = holder.Add(new FrameRateOverlay());
        var panel = ui.Image("fps_panel", holder, Vector2.Zero, new Vector2(310, 42), new Rgba(0, 0, 0, 150), corner: 12);
        overlay.label = ui.Label("fps_text", panel.Object, Vector2.Zero, "", 27, new Rgba(150, 255, 170), TextAlign.Left, width: 280);
        overlay.panel = panel.Object;
        panel.Object.SetActive(false);
    }
}
