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
    public const string NumberFormat = "get_balls";

    public static (SceneObject Root, UiLabel Result) Build(UiFactory ui, SceneObject canvas)
    {
        var size = new Vector2(800, 560);
        var root = ui.Node("rewardPopup", canvas, Vector2.Zero, size);
        root.Add(new UiImage { Color = new Rgba(6, 8, 20, 170), BlocksInput = true, FillScreen = true });
        var card = ui.Image("card", root, Vector2.Zero, size, UiFactory.Panel, corner: 48).Object;
        ui.Label("title", card, new Vector2(0, -170), ui.T("gift"), 78, width: size.X - 80);
        var result = ui.Label("result_txt", card, new Vector2(0, -30), ui.Texts.Format(NumberFormat, Languages.Fallback), 60, new Rgba(255, 214, 90), width: size.X - 80);
        result.Object.Add(ui.Texts.Fill(new Txt_change_var(), NumberFormat));
        ui.Label("no_reward", card, new Vector2(0, -30), ui.T("no_gift"), 44, UiFactory.Muted, width: size.X - 80);
        ui.Image("card_rim", card, new Vector2(0, -size.Y / 2 + 10), new Vector2(size.X - 90, 8), new Rgba(255, 214, 90, 200), corner: 4);
        ui.Button("btn_reward_ok", card, new Vector2(0, 150), new Vector2(520, 130), ui.T("ok"), new Rgba(60, 190, 120),
            () => UIManager.Instance?.CheckRewardResults_off(), 52);
        root.SetActive(false);
        return (root, result);
    }
}
