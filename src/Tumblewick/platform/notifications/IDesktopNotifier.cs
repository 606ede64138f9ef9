namespace Tumblewick.Platform.Notifications;

/// <summary>The desktop's own notification service, which shows a notification as it falls due.</summary>
public interface IDesktopNotifier
{
    void Show(PendingNotification notification);
}

/// <summary>No desktop service (headless runs): a due notification is only written to the log.</summary>
public sealed class LoggedNotifier(Action<string> log) : IDesktopNotifier
{
    public void Show(PendingNotification n) => log($"notification: \"{n.Title}\" \"{n.Body}\"");
}
