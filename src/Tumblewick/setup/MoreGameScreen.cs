using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Services.Outreach;
using Tumblewick.Screens;

namespace Tumblewick.Setup;

/// <summary>
/// The more-games popup over the whole screen: the cached background, a close button, twelve
/// slots of three by four (each an icon with its two installed marks over it and a button
/// under it), the publisher's button and the start button; and the entries to it that float
/// under the cards of the settings, ending and quit popups. The catalogue and the popup live on
/// one object of their own, which stays active while the popup is hidden.
/// </summary>
static class MoreGameScreen
{
    static readonly Rgba EntryColour = new(245, 140, 50);
    static readonly Rgba InstalledColour = new(60, 190, 120);

    public static MoreGame_setUI Build(GameScene scene, UiFactory ui, SceneObject canvas)
    {
        var popup = new MoreGame_setUI { screens = new OutreachScreens() };
        var root = ui.Node("moregamepopup", canvas, Vector2.Zero, new Vector2(1080, 1920));
        root.Add(new UiImage { Color = new Rgba(6, 8, 20, 210), BlocksInput = true, FillScreen = true });
        popup.moregamepopup = root;
        popup.backgroundIMG = ui.Node("moregame_background", root, Vector2.Zero, new Vector2(1000, 1778)).Add(new UiPicture());
        ui.Label("moregame_title", root, new Vector2(0, -790), ui.T("more_games"), 70, width: 700);
        popup.close = PictureButton(ui, "moregame_close", root, new Vector2(425, -800), new Vector2(110, 110), () => MoreGame_setUI.Instance?.CloseMoregamePopup(), corner: 55);

        for (int k = 0; k < MoreGame.IconSlots; k++)
        {
            int slotNumber = k;
            void Press() => MoreGame_setUI.Instance?.clickIcon(slotNumber);
            var slot = ui.Node($"moregame_slot{k + 1}", root, new Vector2(-310 + 310 * (k % 3), -545 + 330 * (k / 3)), new Vector2(260, 320));
            PictureButton(ui, $"moregame_icon{k + 1}", slot, new Vector2(0, -62), new Vector2(200, 200), Press, corner: 36);
            // the installed marks: the icon dimmed, and a badge across its foot
            ui.Image("installed_veil", slot, new Vector2(0, -62), new Vector2(188, 188), new Rgba(10, 12, 30, 130), corner: 34).Object.SetActive(false);
            var badge = ui.Image("installed_badge", slot, new Vector2(0, 10), new Vector2(200, 54), InstalledColour, corner: 27);
            ui.Label("installed_label", badge.Object, Vector2.Zero, ui.T("installed"), 30, width: 180);
            badge.Object.SetActive(false);
            popup.gotit[k] = PictureButton(ui, $"moregame_gotit{k + 1}", slot, new Vector2(0, 130), new Vector2(200, 72), Press, corner: 36);
            // the game's name between its icon and its button
            ui.Label(MoreGame_setUI.NameLabel(k), slot, new Vector2(0, 68), "", 30, width: 290).Language = "English";
            // shown once a reading of the catalogue gives it a game with a picture
            slot.SetActive(false);
            popup.icon.Add(slot);
        }

        popup.goQuorvale = PictureButton(ui, "moregame_more", root, new Vector2(-225, 770), new Vector2(390, 109), () => MoreGame_setUI.Instance?.GoMarket(), corner: 54);
        popup.start = PictureButton(ui, "moregame_start", root, new Vector2(225, 770), new Vector2(390, 127), () => MoreGame_setUI.Instance?.CloseMoregamePopup(), corner: 63);
        popup.start.Object.Get<UiButton>()!.FocusFirst = true;
        root.SetActive(false);

        var holder = scene.CreateObject("MoreGame");
        holder.Add(new MoreGame());
        holder.Add(popup);
        return popup;
    }

    /// <summary>The more-games entries, one under the card of each popup that has one; hidden until the catalogue is ready.</summary>
    public static void Entries(UiFactory ui, MoreGame_setUI popup, SceneObject settings, SceneObject ending, SceneObject quit)
    {
        popup.moregame_setting = Entry(ui, "moregame_setting", settings);
        popup.moregame_ending = Entry(ui, "moregame_ending", ending);
        popup.moregame_quit = Entry(ui, "moregame_quit", quit);
    }

    static SceneObject Entry(UiFactory ui, string name, SceneObject popupRoot)
    {
        float below = (popupRoot.Find("card")?.Get<UiRect>()?.Size.Y ?? 700) / 2 + 100;
        var entry = ui.Button(name, popupRoot, new Vector2(0, below), new Vector2(560, 120), ui.T("more_games"), EntryColour,
            () => MoreGame_setUI.Instance?.OpenFromEntry(), 48, textColour: new Rgba(30, 20, 10)).Object;
        entry.SetActive(false);
        return entry;
    }

    /// <summary>A button that is only a picture, given later from the cache; nothing shows until then.</summary>
    /// <param name="corner">the rounding of the picture's own corners, which the focus ring follows</param>
    static UiPicture PictureButton(UiFactory ui, string name, SceneObject parent, Vector2 position, Vector2 size, Action onClick, float corner = 0)
    {
        var node = ui.Node(name, parent, position, size);
        var picture = node.Add(new UiPicture { CornerRadius = corner });
        var button = node.Add(new UiButton());
        button.Clicked += onClick;
        button.Clicked += UiFactory.ClickSound;
        return picture;
    }
}
