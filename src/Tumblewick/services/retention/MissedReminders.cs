using System.Collections;
using Tumblewick.Platform.Notifications;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Services.Retention;

/// <summary>
/// The reminders as a desktop shows them. A phone keeps the ones that came due while the game
/// was closed in its tray; a desktop has none for a closed game, so at the next start the game
/// shows the latest of them in a small notice for a few seconds (a tap hides it). While the
/// game runs, it asks the scheduler once a second to hand what falls due to the desktop.
/// </summary>
public sealed class MissedReminders : Component
{
    /// <summary>How long the notice stays, in real time.</summary>
    public const float ShowSeconds = 6f;
    public const string AwayNote = "While you were away";

    public SceneObject? notice;
    public UiLabel? title, body, note;

    ILocalNotifications Notifications => Scene.Services.Notifications;

    protected internal override void Start()
    {
        Show(Notifications.TakeMissed());
        StartRoutine(DeliverDue());
    }

    IEnumerator DeliverDue()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1);
            Notifications.DeliverDue();
        }
    }

    void Show(IReadOnlyList<PendingNotification> missed)
    {
        if (missed.Count == 0) return;
        var latest = missed.MaxBy(n => n.Due)!;
        Scene.Log.Notice($"reminders: {missed.Count} came due while the game was closed");
        if (notice is null) return;
        if (title is not null) title.Text = Shown(latest.Title);
        if (body is not null) body.Text = Shown(latest.Body);
        // the note under them is a fixed label in the player's language ("While you were away")
        notice.SetActive(true);
        Invoke(Hide, ShowSeconds, realTime: true);
    }

    public void Hide() => notice?.SetActive(false);

    /// <summary>
    /// A reminder's words as the banner shows them: without the blanks the notification keeps
    /// around them, and without the "@" that stands before the English body where a phone's
    /// notification puts the game's icon; the scheduled reminder keeps its exact words.
    /// </summary>
    public static string Shown(string text)
    {
        var shown = text.Trim();
        return shown.StartsWith('@') ? shown[1..].TrimStart() : shown;
    }
}
