using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;

namespace Tumblewick.Services.Outreach;

/// <summary>
/// The more-games popup: a full-screen panel of twelve of the publisher's other games, each slot
/// opening that game's store page, and a button to the publisher's own page. Its pictures all
/// come from the catalogue's picture cache, so it is offered only once every base picture is
/// kept: a device's first run only fills the cache. It opens by itself when the intro ends, and
/// from the entries in the settings, ending and quit popups while it is ready.
/// </summary>
public sealed class MoreGame_setUI : Singleton<MoreGame_setUI>
{
    /// <summary>The screens around it; given by the scene's setup.</summary>
    public IOutreachScreens? screens;
    /// <summary>The publisher's developer identifier in the Android app store.</summary>
    public const string publisherId = "Quorvale";

    public MoreGame? MoreGame;
    public UiPicture? backgroundIMG;
    public UiPicture? goQuorvale;
    public UiPicture? start;
    public UiPicture? close;
    public UiPicture?[] gotit = new UiPicture?[MoreGame.IconSlots];
    /// <summary>Every base picture was found in the cache; once false, false for the rest of the run.</summary>
    public bool isready = true;
    public SceneObject? moregame_setting;
    public SceneObject? moregame_ending;
    public SceneObject? moregame_quit;
    /// <summary>The twelve slots in order; in each, the icon picture and then the two installed marks.</summary>
    public readonly List<SceneObject> icon = new();
    public SceneObject? moregamepopup;
    /// <summary>
    /// The device's installed-app query by package identifier (the scene connects the privacy
    /// gate's); until one is connected no game counts as installed, and a query that fails counts as not installed.
    /// </summary>
    public Func<string, bool> isAppInstalled = _ => false;

    static readonly string[] BaseNames = ["bg_v6", "more2", "start1", "close1"];
    const string GotItName = "gotit1";

    protected internal override void Start()
    {
        if (!IsTheInstance) return;
        MoreGame = Object.Get<MoreGame>();
        SetBase();
    }

    /// <summary>The back key closes the popup that is on screen (the screen manager's own back key does too).</summary>
    /// <summary>Gives the popup its base pictures from the cache; a missing one makes the popup not ready for the run.</summary>
    public void SetBase()
    {
        UiPicture?[] targets = [backgroundIMG, goQuorvale, start, close];
        for (int i = 0; i < targets.Length; i++) SetResources_baseUI(targets[i], BaseNames[i]);
        foreach (var button in gotit) SetResources_baseUI(button, GotItName);
        if (!isready) closeMoreGame();
    }

    public void SetResources_baseUI(UiPicture? target, string fileName)
    {
        var path = MoreGame?.pathForDocumentsFile(fileName + PictureCacheNames.Extension);
        // a kept file that cannot be read is as good as missing (it has been deleted to be fetched again)
        var picture = path is not null && File.Exists(path) ? MoreGame!.ImportSprite(path) : null;
        if (picture is not null)
        {
            if (target is not null) target.Picture = picture;
            return;
        }
        Scene.Log.Info("fail to set image : " + fileName);
        isready = false;
    }

    /// <summary>Shows the more-games entries of the settings, ending and quit popups while the popup is ready.</summary>
    public void checkCompleteMoregame()
    {
        moregame_setting?.SetActive(isready);
        moregame_ending?.SetActive(isready);
        moregame_quit?.SetActive(isready);
    }

    /// <summary>
    /// Fills the twelve slots from the drawn positions: each shows its game's icon, with both
    /// installed marks when that game is installed (never for this game itself). A slot with no
    /// game, or whose game has no picture yet, is hidden, so no slot shows one game and opens
    /// another. Fewer than twelve icons hide the background; twelve bring it back.
    /// </summary>
    /// <summary>The name label of slot k (from 0), under its icon.</summary>
    public static string NameLabel(int k) => $"moregame_name{k + 1}";

    public void SetResources_gameIcon()
    {
        if (MoreGame is not { } more) return;
        int counted = 0;
        for (int k = 0; k < MoreGame.IconSlots && k < icon.Count; k++)
        {
            var slot = icon[k];
            var game = GameAt(more, k);
            if (game?.IMG_Sprite is not { } picture)
            {
                slot.SetActive(false);
                continue;
            }
            slot.SetActive(true);
            if (slot.Children.Count > 0 && slot.Children[0].Get<UiPicture>() is { } image) image.Picture = picture;
            bool installed = Installed(game.AOS_PACKAGE) && game.AOS_PACKAGE != StoreAddress.GamePackage;
            for (int mark = 1; mark <= 2 && mark < slot.Children.Count; mark++) slot.Children[mark].SetActive(installed);
            if (slot.Find(NameLabel(k))?.Get<UiLabel>() is { } caption) caption.Text = game.NAME;
            counted++;
        }
        if (counted == MoreGame.IconSlots)
        {
            if (isready) backgroundIMG?.Object.SetActive(true);
            return;
        }
        Scene.Log.Info("12개아이콘 미달  " + counted);
        closeMoreGame();
    }

    /// <summary>The end of the intro's offer: with network, reads the catalogue again and opens the popup when it is ready.</summary>
    public void OpenMoregamePopup()
    {
        if (!Reachable || MoreGame is not { } more) return;
        SetBase();
        more.choiceIcon = more.GetRandomInt(MoreGame.IconSlots, 0, more.lst_Packages.Count);
        more.LoadJson();
        if (isready && Reachable)
        {
            screens?.SetOpenPopup(Popup.MoreGames);
            moregamepopup?.SetActive(true);
        }
    }

    /// <summary>
    /// A more-games entry pressed: the settings or quit popup it stands in closes and the popup
    /// opens with the game paused under it, as at the end of the intro. Without network the
    /// network notice shows and nothing else changes.
    /// </summary>
    public void OpenFromEntry()
    {
        if (!Reachable)
        {
            screens?.NoticeNoNetwork();
            return;
        }
        screens?.CloseSettingsOrQuit();
        OpenMoregamePopup();
        if (moregamepopup is { ActiveInHierarchy: true }) Scene.Clock.TimeScale = 0;
    }

    public void CloseMoregamePopup()
    {
        screens?.SetOpenPopup(Popup.None);
        moregamepopup?.SetActive(false);
        Scene.Clock.TimeScale = PlayClock.Speed;
    }

    /// <summary>
    /// Hides the popup's background. The play speed comes back only when the popup is open: a
    /// catalogue read while the game is paused elsewhere (the settings, a consent panel) never
    /// sets play running under that pause.
    /// </summary>
    public void closeMoreGame()
    {
        if (backgroundIMG?.Object is not { ActiveSelf: true } background) return;
        background.SetActive(false);
        if (moregamepopup is { ActiveInHierarchy: true }) Scene.Clock.TimeScale = PlayClock.Speed;
    }

    /// <summary>Opens the store page of the game in slot <paramref name="_pkgNum"/> (0 to 11).</summary>
    public void clickIcon(int _pkgNum)
    {
        if (MoreGame is not { } more || GameAt(more, _pkgNum) is not { } game)
        {
            Scene.Log.Warn($"more games: slot {_pkgNum} holds no game");
            return;
        }
        Open(StoreAddress.Details(Scene.Services.StoreRoot, game.AOS_PACKAGE));
    }

    /// <summary>Opens the publisher's page in the store.</summary>
    public void GoMarket() => Open(StoreAddress.Developer(Scene.Services.StoreRoot, publisherId));

    /// <summary>The listed game at slot k's drawn position, or null when the position names none.</summary>
    static Packages? GameAt(MoreGame more, int k)
    {
        if (k < 0 || k >= more.choiceIcon.Length) return null;
        int position = more.choiceIcon[k];
        return position >= 0 && position < more.lst_Packages.Count ? more.lst_Packages[position] : null;
    }

    bool Installed(string package)
    {
        try { return isAppInstalled(package); }
        catch (Exception e)
        {
            Scene.Log.Info("exception" + e.Message);
            return false;
        }
    }

    bool Reachable => Scene.Services.Device.NetworkReachable;

    void Open(string address) => Scene.Services.Shell.OpenAddress(address, Scene.Log);
}
