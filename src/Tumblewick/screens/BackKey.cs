using System.Collections;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;
using Tumblewick.Play;
using Tumblewick.Play.Replays;
using Tumblewick.Services.Outreach;

namespace Tumblewick.Screens;

/// <summary>
/// The back key (Escape on the desktop): what it closes depends on the open popup, and after
/// each use a half second lock of game time keeps a held key from closing everything at once.
/// </summary>
public sealed class BackKey : Component
{
    const double BackKeyLock = 0.5;

    /// <summary>1 while the lock is on.</summary>
    public int backkey;
    /// <summary>The two privacy-consent panels, which the key closes or leaves by.</summary>
    public SceneObject? GDPR_main, GDPR_delete;
    /// <summary>
    /// The panels that lie over the popups without a popup code of their own (the notices, the
    /// language menu and its notice), topmost first: the key closes the one on top before
    /// anything under it, so none is left floating over the stage once its popup is gone.
    /// </summary>
    public readonly List<SceneObject> panels = new();

    bool _backHeld;
    /// <summary>The press has closed a layer of the account: the key does nothing more until it is let go.</summary>
    bool _backSpent;

    /// <summary>
    /// The back key acts on every frame it is held while the lock is off: what it closes depends
    /// on the open popup. A key pressed and let go within one frame still counts for that frame.
    /// </summary>
    protected internal override void OnInput(InputFrame input)
    {
        bool held = _backHeld;
        foreach (var edge in input.Keys)
        {
            if (edge.Key != Key.Escape) continue;
            held |= edge.Down;
            _backHeld = edge.Down;
        }
        if (held && !_backSpent) Press();
        if (!_backHeld) _backSpent = false;
        // a key let go does nothing on a frame without input: only a held one acts on such frames
        HearsQuietFrames = _backHeld;
    }

    void Press()
    {
        var device = Scene.Services.Device;
        if (!(device.IsAndroid || device.IsDevelopmentHost) || backkey != 0) return;
        var popups = Object.Get<Popups>()!;
        var quit = Object.Get<QuitPopup>()!;
        // the share sheet lies over the game, as the system's own does, and goes first, without
        // the lock, as the privacy panels over the settings do
        if (ShareSheet.Instance is { IsOpen: true } sheet)
        {
            sheet.Close();
            StartRoutine(checkBackKey());
            return;
        }
        // a replay on show stops, back to where the player was
        if (ReplayPlayer.Instance is { Playing: true } replay)
        {
            backkey = 1;
            replay.Skip();
            StartRoutine(checkBackKey());
            return;
        }
        if (CloseTopPanel() || popups.is_popup == Popup.Settings && Object.Get<AccountControls>()?.CloseTopAccountLayer() == true)
        {
            // one layer a press, back towards the settings; the lock would wait for the paused
            // game, so the press itself is used up instead
            _backSpent = true;
            return;
        }
        switch (popups.is_popup)
        {
            case Popup.None when Shown(GDPR_main):
                backkey = 1;
                quit.quitApp();
                break;
            case Popup.None:
                backkey = 1;
                Scene.Log.Info("11");
                quit.quitaction();
                break;
            case Popup.Settings when Shown(GDPR_main):
                // the privacy panels over the settings close one a frame, without the lock
                if (Shown(GDPR_delete)) GDPR_delete!.SetActive(false);
                else GDPR_main!.SetActive(false);
                break;
            case Popup.Settings:
                backkey = 1;
                popups.close_popup_setting();
                break;
            case Popup.Quit:
                backkey = 1;
                quit.close_popup_quit();
                break;
            case Popup.MoreGames:
                backkey = 1;
                MoreGame_setUI.Instance?.CloseMoregamePopup();
                break;
            case Popup.RateRequest:
                backkey = 1;
                Object.Get<RateRequest>()?.rateClose();
                break;
            case Popup.TermsWaiting or Popup.Ending:
                backkey = 1;
                quit.quitApp();
                break;
        }
        StartRoutine(checkBackKey());
    }

    bool CloseTopPanel()
    {
        foreach (var panel in panels)
            if (Shown(panel))
            {
                panel.SetActive(false);
                return true;
            }
        return false;
    }

    /// <summary>Lifts the back-key lock after half a second of game time (it waits while the game is paused).</summary>
    IEnumerator checkBackKey()
    {
        yield return Wait.Seconds(BackKeyLock);
        backkey = 0;
    }

    internal static bool Shown(SceneObject? panel) => panel is { ActiveInHierarchy: true };
}
