using System.Numerics;
using Tumblewick.Localisation;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;

namespace Tumblewick.Setup;

/// <summary>
/// The popup that answers a reward check: under its card, the title first, then the label that
/// says how many balls came (a number-carrying label), then the message that none came, as the
/// screen manager finds them by position.
/// </summary>
static class RewardScreen
{
    public static (SceneObject Root, UiLabel Result) Build(UiFactory ui, SceneObject canvas)
    {
        var size = new Vector2(800, 560);
        var root = ui.Node("rewardPopup", canvas, Vector2.Zero, size);
        root.Add(new UiImage { Color = new Rgba(6, 8, 20, 170), BlocksInput = true, FillScreen = true });
        var card = ui.Image("card", root, Vector2.Zero, size, UiFactory.Panel, corner: 48).Object;
        ui.Label("title", card, new Vector2(0, -170), "GIFT", 78, width: size.X - 80);
        var result = ui.Label("result_txt", card, new Vector2(0, -30), "", 60, new Rgba(255, 214, 90), width: size.X - 80);
        result.Object.Add(new Txt_change_var());
        ui.Label("no_reward", card, new Vector2(0, -30), "No gift for you right now.", 44, UiFactory.Muted, width: size.X - 80);
        ui.Image("card_rim", card, new Vector2(0, -size.Y / 2 + 10), new Vector2(size.X - 90, 8), new Rgba(255, 214, 90, 200), corner: 4);
        ui.Button("btn_reward_ok", card, new Vector2(0, 150), new Vector2(520, 130), "OK", new Rgba(60, 190, 120),
            () => UIManager.Instance?.CheckRewardResults_off(), 52);
        root.SetActive(false);
        return (root, result);
    }

    /// <summary>
    /// A card in the middle of the screen, not a popup: play stays live around it. The card
    /// itself takes presses, so a tap on it never reaches the launch button beneath.
    /// </summary>
    public static SceneObject NetworkNotice(UiFactory ui, SceneObject canvas)
    {
        var card = ui.Image("obj_network", canvas, new Vector2(0, -80), new Vector2(820, 420), UiFactory.Panel, corner: 44);
        card.BlocksInput = true;
        ui.Image("card_rim", card.Object, new Vector2(0, -200), new Vector2(730, 8), new Rgba(255, 120, 110, 210), corner: 4);
        ui.Label("title", card.Object, new Vector2(0, -105), "NO NETWORK", 64);
        ui.Label("line1", card.Object, new Vector2(0, -25), "Check the connection and try again.", 38, UiFactory.Muted, width: 760);
        ui.Button("btn_network_ok", card.Object, new Vector2(0, 110), new Vector2(420, 120), "OK", new Rgba(90, 110, 190), () => UIManager.Instance?.Off_networkerror(), 50);
        card.Object.SetActive(false);
        return card.Object;
    }
}
