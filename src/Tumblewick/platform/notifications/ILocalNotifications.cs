using Tumblewick.Platform.Draw;

namespace Tumblewick.Platform.Notifications;

/// <summary>A notification asked for: shown a delay from now, with the app's icon and a small tinted icon.</summary>
public sealed record LocalNotification(string Title, string Body, int DelaySeconds, Rgba SmallIconTint, string SmallIcon, bool Silent);

/// <summary>A notification waiting to be shown, with the instant of the device clock it falls due.</summary>
public sealed record PendingNotification(DateTimeOffset Due, string Title, string Body, Rgba SmallIconTint, string SmallIcon, bool Silent);

/// <summary>
/// The device's local notification scheduler: it shows the app's notifications at their time
/// whether or not the app is running. The app can only add to it and cancel all of its own.
/// </summary>
public interface ILocalNotifications
{
    void Schedule(LocalNotification notification);

    /// <summary>Cancels every notification of the app that has not been shown yet.</summary>
    void CancelAll();

    IReadOnlyList<PendingNotification> Pending { get; }

    /// <summary>
    /// The notifications that came due while the app was not running, each given once. A phone
    /// showed them in its tray; a desktop has no tray for a closed game, so the game shows them.
    /// </summary>
    IReadOnlyList<PendingNotification> TakeMissed();

    /// <summary>Shows what is due by now. A phone does this by itself; a desktop when asked, about once a second.</summary>
    void DeliverDue();
}
