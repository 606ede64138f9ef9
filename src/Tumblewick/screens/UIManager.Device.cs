using System.Collections;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;
using Tumblewick.Services.Outreach;

namespace Tumblewick.Screens;

/// <summary>
/// The screen manager's side that faces the device: the back key (Escape on the desktop), the
/// quit popup and leaving the game, the one-time rate request, the outside pages and the notice
/// shown when there is no network.
/// </summary>
public sealed partial class UIManager
{
    /// <summary>The scene object whose quit step reschedules the reminders before the game leaves.</summary>
    public const string PushManagerName = "PushManager";
    const string RateKey = "rate";
    const double BackKeyLock = 0.5;

    bool _backHeld;
    /// <summary>The press has closed a layer of the account: the key does nothing more until it is let go.</summary>
    bool _backSpent;

    // ---- back key ----

    /// <summary>
    /// The back key acts on every frame it is held while the lock is off: what it closes depends
    /// on the open popup. A key pressed and let go within one frame still counts for that frame.
    /// </summary>
    protected internal override void OnInput(InputFrame input)
    {
        if (!IsTheInstance) return;
        bool held = _backHeld;
        foreach (var edge in input.Keys)
        {
            if (edge.Key != Key.Escape) continue;
            held |= edge.Down;
            _backHeld = edge.Down;
        }
        if (held && !_backSpent) BackKey();
        if (!_backHeld) _backSpent = false;
    }

    void BackKey()
    {
        var device = Scene.Services.Device;
        if (!(device.IsAndroid || device.IsDevelopmentHost) || backkey != 0) return;
        // the share sheet lies over the game, as the system's own does, and goes first, without
        // the lock, as the privacy panels over the settings do
        if (ShareSheet.Instance is { IsOpen: true } sheet)
        {
            sheet.Close();
            StartRoutine(checkBackKey());
            return;
        }
        // a replay on show stops, back to where the player was
        if (Play.Replays.ReplayPlayer.Instance is { Playing: true } replay)
        {
            backkey = 1;
            replay.Skip();
            StartRoutine(checkBackKey());
            return;
        }
        if (is_popup == 3 && CloseTopAccountLayer())
        {
            // one layer a press, back towards the settings; the lock would wait for the paused
            // game, so the press itself is used up instead
            _backSpent = true;
            return;
        }
        switch (is_popup)
        {
            case 0 when Shown(GDPR_main):
                backkey = 1;
                quitApp();
                break;
            case 0:
                backkey = 1;
                Scene.Log.Info("11");
                quitaction();
                break;
            case 3 when Shown(GDPR_main):
                // the privacy panels over the settings close one a frame, without the lock
                if (Shown(GDPR_delete)) GDPR_delete!.SetActive(false);
                else GDPR_main!.SetActive(false);
                break;
            case 3:
                backkey = 1;
                close_popup_setting();
                break;
            case 4:
                backkey = 1;
                close_popup_quit();
                break;
            case 5:
                backkey = 1;
                SCR_MoreGame.Instance?.CloseMoregamePopup();
                break;
            case 6:
                backkey = 1;
                rateClose();
                break;
            case 8 or 99:
                backkey = 1;
                quitApp();
                break;
        }
        StartRoutine(checkBackKey());
    }

    /// <summary>Lifts the back-key lock after half a second of game time (it waits while the game is paused).</summary>
    IEnumerator checkBackKey()
    {
        yield return Wait.Seconds(BackKeyLock);
        backkey = 0;
    }

    static bool Shown(SceneObject? panel) => panel is { ActiveInHierarchy: true };

    // ---- quit popup and leaving ----

    public void quitaction()
    {
        var more = SCR_MoreGame.Instance;
        more?.SetBase();
        more?.checkCompleteMoregame();
        obj_quit_popup?.SetActive(true);
        popup_itween(obj_quit_popup, "open");
        is_popup = 4;
    }

    public void close_popup_quit()
    {
        Scene.Clock.TimeScale = PlaySpeed;
        obj_quit_popup?.SetActive(false);
        is_popup = 0;
    }

    /// <summary>
    /// Leaves the game: the reminders are rescheduled by the quit step of the "PushManager" object
    /// when the scene has one, then the window closes (the phone's app goes to the background and
    /// ends). Where the platform has no app to end, only the reminder step happens.
    /// </summary>
    public void quitApp()
    {
        if (Scene.Find(PushManagerName) is { } push)
            foreach (var c in push.Components.ToArray())
                Scene.Lifecycle.Guard(c, "quit", c.OnQuit);
        var device = Scene.Services.Device;
        if (device.IsAndroid || device.IsDevelopmentHost) Scene.RequestQuit();
    }

    // ---- rate request ----

    /// <summary>Asks for a rating once: paused, until the player rates or closes; never again after a rating.</summary>
    public void checkRateDone()
    {
        if (Scene.Prefs.HasKey(RateKey))
        {
            rateClose();
            return;
        }
        ratePopup?.SetActive(true);
        Scene.Clock.TimeScale = 0;
        is_popup = 6;
    }

    /// <summary>Remembers that the player agreed to rate; the rate button then opens the store and closes the popup.</summary>
    public void rateDone()
    {
        Scene.Prefs.SetInt(RateKey, 1);
        Scene.Prefs.Save();
    }

    public void rateClose()
    {
        ratePopup?.SetActive(false);
        Scene.Clock.TimeScale = PlaySpeed;
        is_popup = 0;
    }

    // ---- outside pages ----

    public void go_market() => Open(storePage);

    /// <summary>Opens the page a link button names by its keyword: "csPage", "chungyak" or "facebook".</summary>
    public void GoURL(string? _url)
    {
        switch (_url)
        {
            case null:
                Scene.Log.Info("@@ url is null");
                break;
            case "csPage":
                Open(Localisation.LanguageManager.sl == "Korean" ? csPage_ko : csPage_en);
                break;
            case "chungyak":
                Scene.Log.Info("22");
                Open(chungyak);
                break;
            case "facebook":
                Scene.Log.Info("22");
                Open(facebook);
                break;
            default:
                Scene.Log.Warn($"link: no page for the keyword \"{_url}\"");
                break;
        }
    }

    /// <summary>Opens an outside page when the network is reachable; without network the notice shows instead.</summary>
    public void OpenPage(string address)
    {
        if (CheckNetworkStatus()) Open(address);
        else obj_network?.SetActive(true);
    }

    void Open(string address) => Scene.Services.Shell.OpenAddress(address, Scene.Log);

    // ---- network notice ----

    public bool CheckNetworkStatus() => Scene.Services.Device.NetworkReachable;

    /// <summary>Shows the notice when there is no network; the caller decides what else to skip.</summary>
    public void Check_networkerror()
    {
        if (!CheckNetworkStatus()) obj_network?.SetActive(true);
    }

    public void Off_networkerror()
    {
        if (obj_network is { ActiveSelf: true } notice) notice.SetActive(false);
    }
}
