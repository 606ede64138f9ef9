using System.Numerics;
using Tumblewick.Platform.Ads.House;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Setup;

/// <summary>
/// The screen the house adverts are drawn on, over every other screen: a band of colours down
/// the whole screen, the badge and the close button along the top, the game's picture on a
/// plate, its name and tagline on a dark panel with the store button, and, for a video, a
/// countdown disc, a bar that fills and the line saying when the balls come.
/// </summary>
static class AdvertScreens
{
    // enough bands that the steps between them do not show
    const int Bands = 96;
    const float BandHeight = 28;

    static readonly Rgba Badge = new(255, 214, 90);
    static readonly Rgba Dark = new(20, 22, 40);
    static readonly Rgba Store = new(60, 190, 120);
    static readonly Rgba Gold = new(255, 214, 90);

    public static HouseAdScreen Build(UiFactory ui, SceneObject canvas)
    {
        var root = ui.Node("advert_screen", canvas, Vector2.Zero, new Vector2(1080, 1920));
        root.Add(new UiImage { Color = new Rgba(8, 10, 24), BlocksInput = true, FillScreen = true });
        var screen = root.Add(new HouseAdScreen());
        for (int i = 0; i < Bands; i++)
        {
            float y = (i - (Bands - 1) / 2f) * BandHeight;
            // a pixel of overlap, so no seam shows between bands
            screen.bands.Add(ui.Image("band" + i, root, new Vector2(0, y), new Vector2(3200, BandHeight + 2), Dark));
        }

        var top = ui.Node("advert_top", root, new Vector2(0, -860), new Vector2(1080, 140));
        var badge = ui.Image("advert_badge", top, new Vector2(-400, 0), new Vector2(190, 70), Badge, corner: 35).Object;
        ui.Label("advert_badge_label", badge, Vector2.Zero, ui.T("ad_badge"), 36, Dark, width: 170);
        var close = ui.Button("advert_close", top, new Vector2(430, 0), new Vector2(120, 120), "X", new Rgba(0, 0, 0, 150), screen.Close, 56);
        close.Object.Children[0].Get<UiLabel>()!.Language = "English"; // a mark, the same in every language
        screen.topBar = top;

        // what a card shows, moved as one: a little lower for an interstitial, which has no video part
        var content = ui.Node("advert_content", root, Vector2.Zero, new Vector2(1080, 1920));
        screen.content = content;
        var plate = ui.Image("advert_plate", content, new Vector2(0, -400), new Vector2(600, 600), new Rgba(255, 255, 255, 235), corner: 90).Object;
        var pictureNode = ui.Node("advert_picture", plate, Vector2.Zero, new Vector2(540, 540));
        screen.picture = pictureNode.Add(new UiPicture());
        screen.plate = plate;

        screen.panel = ui.Image("advert_panel", content, new Vector2(0, 390), new Vector2(980, 900), new Rgba(18, 20, 44, 225), corner: 56).Object;
        screen.title = ui.Label("advert_name", content, new Vector2(0, 50), "", 96, width: 900);
        screen.tagline = ui.Label("advert_tagline", content, new Vector2(0, 155), "", 42, new Rgba(225, 230, 250), width: 900);
        // the games are named in the publisher's own Latin text, whatever the player's language
        screen.title.Language = screen.tagline.Language = "English";
        ui.Label("advert_from_us", content, new Vector2(0, 225), ui.T("ad_from_us"), 32, UiFactory.Muted, width: 900);
        ui.Button("advert_store", content, new Vector2(0, 350), new Vector2(660, 140), ui.T("ad_store"), Store, screen.OpenStore, 52);

        var video = ui.Node("advert_video", content, new Vector2(0, 620), new Vector2(900, 360));
        var disc = ui.Image("advert_countdown", video, new Vector2(0, -60), new Vector2(170, 170), Gold);
        disc.Round = true;
        screen.countdown = ui.Label("advert_countdown_number", disc.Object, Vector2.Zero, "5", 96, Dark, width: 160);
        screen.countdown.Language = "English";
        screen.countdownDisc = disc.Object;
        ui.Image("advert_bar", video, new Vector2(0, 70), new Vector2(screen.progressWidth, 26), new Rgba(255, 255, 255, 60), corner: 13);
        screen.progress = ui.Image("advert_bar_fill", video, new Vector2(0, 70), new Vector2(screen.progressWidth, 26), Gold, corner: 13).Object;
        screen.waitLine = ui.Label("advert_wait", video, new Vector2(0, 145), ui.T("ad_reward_wait"), 40, width: 880).Object;
        // once watched, the news takes the countdown's place
        screen.doneLine = ui.Label("advert_done", video, new Vector2(0, -60), ui.T("ad_reward_done"), 52, Gold, width: 880).Object;
        screen.videoPart = video;

        root.SetActive(false);
        return screen;
    }
}
