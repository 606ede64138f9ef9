using System.Numerics;
using Tumblewick.Platform.Scene;
using Tumblewick.Play;
using Tumblewick.Services.Outreach;

namespace Tumblewick.Screens;

/// <summary>
/// The popups over the stage and the one code that says which is open: stage success, game over,
/// settings and the ending, with their opening animation, and the panels that buttons show and
/// hide. Opening the settings pauses the game; every close of the settings restores play speed.
/// </summary>
public sealed class Popups : Component
{
    /// <summary>Game seconds per real second while playing; 0 pauses.</summary>
    public const float PlaySpeed = PlayClock.Speed;

    /// <summary>Which popup is open; play runs only at <see cref="Popup.None"/>.</summary>
    public Popup is_popup;
    public SceneObject? obj_stage_popup;
    public SceneObject? obj_gameover_popup;
    public SceneObject? obj_setting_popup;
    public SceneObject? obj_ending_popup;
    /// <summary>Read when the intro ends: while it shows, the game stays paused.</summary>
    public SceneObject? check_moregame;
    /// <summary>The bonus-ball buttons of the stage-success and game-over popups; always shown.</summary>
    public SceneObject? sponsor_UI_inNext, sponsor_UI_inRetry;
    public SceneObject? tutorial;

    public void popup_itween(SceneObject? obj, string status)
    {
        if (!obj.Alive()) return;
        if (status == "open")
        {
            obj!.LocalScale = new Vector3(0.5f);
            Scene.Tweens.ScaleTo(obj, Vector3.One, 1f, "easeOutElastic");
        }
        else if (status == "close")
        {
            obj!.LocalScale = Vector3.One;
            Scene.Tweens.ScaleTo(obj, Vector3.Zero, 2f, "easeInElastic");
        }
    }

    public void next_stage_UI() => OpenResultPopup(obj_stage_popup, Popup.StageSuccess);

    public void gameover() => OpenResultPopup(obj_gameover_popup, Popup.GameOver);

    void OpenResultPopup(SceneObject? popup, Popup code)
    {
        var ads = SCR_Admob.Instance;
        if (ads is not null && !ads.IsRewardVideoLoaded && Scene.Services.Device.NetworkReachable) ads.LoadVideoAd();
        popup?.SetActive(true);
        popup_itween(popup, "open");
        is_popup = code;
    }

    public void close_popup_result_success()
    {
        obj_stage_popup?.SetActive(false);
        is_popup = Popup.None;
    }

    public void close_popup_result_fail()
    {
        obj_gameover_popup?.SetActive(false);
        is_popup = Popup.None;
    }

    public void onsetting()
    {
        MoreGame_setUI.Instance?.checkCompleteMoregame();
        obj_setting_popup?.SetActive(true);
        var account = Object.Get<AccountControls>();
        account?.checkUI_OS_Login();
        account?.RefreshCloudControls();
        Scene.Clock.TimeScale = 0;
        is_popup = Popup.Settings;
    }

    public void close_popup_setting()
    {
        Scene.Clock.TimeScale = PlaySpeed;
        Object.Get<AccountControls>()?.obj_account_popup?.SetActive(false);
        obj_setting_popup?.SetActive(false);
        is_popup = Popup.None;
    }

    public void ending()
    {
        MoreGame_setUI.Instance?.checkCompleteMoregame();
        obj_ending_popup?.SetActive(true);
        popup_itween(obj_ending_popup, "open");
        is_popup = Popup.Ending;
    }

    public void OpenTutorial() => tutorial?.SetActive(true);

    public void CloseTutorial() => tutorial?.SetActive(false);

    public void ControllPopup_ON(SceneObject? obj) => obj?.SetActive(true);

    public void ControllPopup_OFF(SceneObject? obj) => obj?.SetActive(false);
}
