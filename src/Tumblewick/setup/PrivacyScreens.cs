using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Screens;
using Tumblewick.Services.Outreach;

namespace Tumblewick.Setup;

/// <summary>
/// The privacy consent panel ("GDPR_main") with its two views, the first start's (agree or learn
/// more) and the settings' (learn more, withdraw, close), and over it the panel that confirms a
/// withdrawal ("GDPR_delete"). The back key finds them through the screen manager by these names.
/// Neither changes the popup state.
/// </summary>
static class PrivacyScreens
{
    static readonly Rgba Go = new(60, 190, 120);
    static readonly Rgba Leave = new(205, 75, 95);
    static readonly Rgba Link = new(62, 72, 132);

    public static void Build(UiFactory ui, SceneObject canvas, GDPRManager privacy, BackKey back)
    {
        var panel = ui.Dimmer("GDPR_main", canvas, new Vector2(880, 900));
        // the first child is the first start's view, the second the settings' view
        var first = ui.Card("gdpr_first", panel, new Vector2(880, 760), ui.T("privacy_title"),
            ui.T("privacy_line1"), ui.T("privacy_line2"), ui.T("privacy_line3"));
        ui.Button("btn_gdpr_agree", first, new Vector2(0, 60), new Vector2(700, 150), ui.T("agree"), Go, () => GDPRManager.Instance?.checkGDPR(), 60);
        ui.Button("btn_gdpr_more", first, new Vector2(0, 215), new Vector2(700, 120), ui.T("learn_more"), Link, () => GDPRManager.Instance?.LearnMoreGDPR(), 44);

        var setting = ui.Card("gdpr_setting", panel, new Vector2(880, 820), ui.T("privacy"),
            ui.T("privacy_agreed"), ui.T("privacy_withdraw_line"));
        ui.Button("btn_gdpr_setting_more", setting, new Vector2(0, -20), new Vector2(700, 120), ui.T("learn_more"), Link, () => GDPRManager.Instance?.LearnMoreGDPR(), 44);
        ui.Button("btn_gdpr_withdraw", setting, new Vector2(0, 130), new Vector2(700, 120), ui.T("withdraw"), Leave, () => UIManager.Instance?.ControllPopup_ON(UIManager.Instance.GDPR_delete), 44);
        ui.Button("btn_gdpr_close", setting, new Vector2(0, 290), new Vector2(700, 140), ui.T("close"), Go, () => UIManager.Instance?.ControllPopup_OFF(UIManager.Instance.GDPR_main), 56);
        panel.SetActive(false);

        var erase = ui.Popup("GDPR_delete", canvas, new Vector2(840, 640), ui.T("erase_title"), ui.T("erase_line1"), ui.T("erase_line2"));
        ui.Button("btn_erase_quit", erase.Card, new Vector2(0, 80), new Vector2(680, 130), ui.T("erase_quit"), Leave, () => GDPRManager.Instance?.SettingGDPR_disagree(), 48);
        ui.Button("btn_erase_cancel", erase.Card, new Vector2(0, 230), new Vector2(680, 120), ui.T("cancel"), Go, () => UIManager.Instance?.ControllPopup_OFF(UIManager.Instance.GDPR_delete), 46);

        privacy.GDRP_intro = panel;
        back.GDPR_main = panel;
        back.GDPR_delete = erase.Root;
    }
}
