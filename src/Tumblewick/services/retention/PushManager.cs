using Tumblewick.Localisation;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Notifications;
using Tumblewick.Platform.Prefs;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Services.Retention;

/// <summary>
/// The reminders that bring the player back: each time the player leaves (focus lost, or the
/// game quits) every pending reminder is cancelled and four are scheduled, 12, 24, 48 and 72
/// hours ahead, in Korean when the chosen language is Korean and in English otherwise. The
/// player's switch in the settings turns them off and on ("push": 1 on, -1 off); the switch
/// itself schedules and cancels nothing, the next departure or status check does.
/// Lives on the scene object named <see cref="ObjectName"/>, where the quit flow finds it.
/// </summary>
public sealed class PushManager : Component
{
    public const string ObjectName = "PushManager";
    public const string Key = "push";

    // The texts keep their blanks: they are the notifications' exact words.
    public const string title_en = " Time to play with your brain ";
    public const string content_en = " @ Gifts are ready ";
    public const string title_ko = " Tumblewick ";
    public const string content_ko = " (광고) 지금 선물이 도착했어요 !! ";
    /// <summary>Seconds from leaving to each reminder: 12, 24, 48 and 72 hours.</summary>
    public static readonly IReadOnlyList<int> ReminderDelays = [12 * 3600, 24 * 3600, 48 * 3600, 72 * 3600];
    /// <summary>The notice after a switch press stays this long in game time (it waits while the game is paused).</summary>
    public const float NoticeSeconds = 1.2f;
    public const string SmallIcon = "bell";
    public static readonly Rgba SmallIconTint = new(255, 0, 0);

    /// <summary>1: reminders on; any other value off (the switch stores -1).</summary>
    public int isSetPush = 1;
    /// <summary>The switch; its image's alpha shows the state.</summary>
    public SceneObject? pushSwitchUI;
    /// <summary>The notice after a switch press. Its first child holds the "on" message at child 1 and the "off" message at child 2.</summary>
    public SceneObject? pushSwitchNotice;

    PrefStore Prefs => Scene.Prefs;
    ILocalNotifications Notifications => Scene.Services.Notifications;

    /// <summary>
    /// A phone's engine reports focus as the app opens, which is this component's first work;
    /// this host reports only changes, so the start stands in for that first report and the
    /// switch shows the stored state from the first time the settings open.
    /// </summary>
    protected internal override void Start() => checkPushStatus();

    protected internal override void OnFocus(bool focused)
    {
        if (focused) checkPushStatus();
        else Leave();
    }

    protected internal override void OnQuit() => OnApplicationQuit();

    /// <summary>The quit step: the leaving flow runs it before the app goes, as closing the window does.</summary>
    public void OnApplicationQuit() => Leave();

    /// <summary>The player leaves: every pending reminder goes, and with reminders on a fresh series of four is set.</summary>
    /// <remarks>
    /// The start always stores the switch, so a switch missing at departure means the player's
    /// data was erased in this run (consent withdrawn, then the app closes): nothing of theirs
    /// may stay behind, reminders included, and the store stays empty so that the next start
    /// is a first start. The texts follow the language in use, which the language manager
    /// still holds when the store has just been emptied.
    /// </remarks>
    void Leave()
    {
        Notifications.CancelAll();
        if (!Prefs.HasKey(Key)) return;
        isSetPush = Stored();
        if (isSetPush != 1) return;
        bool korean = LanguageManager.sl == "Korean";
        string title = korean ? title_ko : title_en, body = korean ? content_ko : content_en;
        foreach (int seconds in ReminderDelays)
            SetNotification_AD(title, body, seconds);
    }

    public void SetNotification_AD(string _title, string _body, int _second) =>
        Notifications.Schedule(new LocalNotification(_title, _body, _second, SmallIconTint, SmallIcon, Silent: false));

    /// <summary>Loads the state ("push" = 1 is written when missing) and colours the switch; off cancels every pending reminder.</summary>
    public void checkPushStatus()
    {
        if (Prefs.HasKey(Key)) isSetPush = Stored();
        else
        {
            Prefs.SetInt(Key, 1);
        }
        ButtonLook.ShowSwitch(pushSwitchUI, isSetPush);
        if (isSetPush != 1) Notifications.CancelAll();
    }

    /// <summary>
    /// The stored switch. A value other than 1 counts as off; one that is not -1 either (from a
    /// hand-edited file) is taken as -1, so the next press turns reminders on rather than
    /// leaving a switch that flips between two kinds of off.
    /// </summary>
    int Stored()
    {
        if (Prefs.Ints.TryGetValue(Key, out var v) && v is 1 or -1) return v;
        string held = Prefs.Ints.TryGetValue(Key, out v) ? v.ToString() : $"\"{Prefs.GetString(Key)}\"";
        Scene.Log.Warn($"reminders: stored \"{Key}\" is {held}, neither 1 nor -1; taken as off");
        return -1;
    }

    /// <summary>The switch: reminders off or on, remembered, with a short notice of which.</summary>
    public void switchPush()
    {
        isSetPush = -isSetPush;
        Prefs.SetInt(Key, isSetPush);
        PlayPushPopup();
        ButtonLook.ShowSwitch(pushSwitchUI, isSetPush);
    }

    public void PlayPushPopup()
    {
        if (pushSwitchNotice is null) return;
        pushSwitchNotice.SetActive(true);
        var messages = pushSwitchNotice.Child(0);
        messages?.Child(1)?.SetActive(isSetPush == 1);
        messages?.Child(2)?.SetActive(isSetPush != 1);
        Invoke(Off_pushpopup, NoticeSeconds);
    }

    public void Off_pushpopup()
    {
        if (pushSwitchNotice is { ActiveSelf: true }) pushSwitchNotice.SetActive(false);
    }
}
