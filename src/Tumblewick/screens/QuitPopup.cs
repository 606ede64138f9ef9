using Tumblewick.Platform.Scene;
using Tumblewick.Play;
using Tumblewick.Services.Outreach;

namespace Tumblewick.Screens;

/// <summary>The quit popup that the back key opens over play, and leaving the game.</summary>
public sealed class QuitPopup : Component
{
    /// <summary>The scene object whose quit step reschedules the reminders before the game leaves.</summary>
    public const string PushManagerName = "PushManager";

    public SceneObject? obj_quit_popup;

    public void quitaction()
    {
        var more = MoreGame_setUI.Instance;
        more?.SetBase();
        more?.checkCompleteMoregame();
        obj_quit_popup?.SetActive(true);
        Object.Get<Popups>()!.popup_itween(obj_quit_popup, "open");
        Object.Get<Popups>()!.is_popup = Popup.Quit;
    }

    public void close_popup_quit()
    {
        Scene.Clock.TimeScale = Popups.PlaySpeed;
        obj_quit_popup?.SetActive(false);
        Object.Get<Popups>()!.is_popup = Popup.None;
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
}
