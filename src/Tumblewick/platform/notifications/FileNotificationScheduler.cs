using Tumblewick.Platform.Device;

namespace Tumblewick.Platform.Notifications;

/// <summary>
/// The desktop's stand-in for the phone's notification scheduler. What is pending lives in a
/// file in the data folder, so it outlasts the game: a notification that falls due while the
/// game runs goes to the desktop's notification service; one that fell due while the game was
/// closed is handed to the game at the next start (<see cref="TakeMissed"/>). Times are read
/// from the device clock, so a clock moved forward brings notifications due.
/// </summary>
public sealed class FileNotificationScheduler : ILocalNotifications
{
    readonly string? _path;
    readonly DeviceClock _clock;
    readonly IDesktopNotifier _notifier;
    readonly Action<string> _warn;
    readonly List<PendingNotification> _pending = new();
    List<PendingNotification> _missed = new();

    /// <summary>With no folder nothing is kept between runs.</summary>
    public FileNotificationScheduler(string? folder, DeviceClock clock, IDesktopNotifier notifier, Action<string> warn)
    {
        _clock = clock;
        _notifier = notifier;
        _warn = warn;
        if (folder is null) return;
        _path = NotificationFile.PathIn(folder);
        var now = clock.Now;
        foreach (var n in NotificationFile.Read(_path, warn))
            (n.Due <= now ? _missed : _pending).Add(n);
    }

    public IReadOnlyList<PendingNotification> Pending => _pending.ToArray();

    public void Schedule(LocalNotification n)
    {
        _pending.Add(new PendingNotification(_clock.Now.AddSeconds(n.DelaySeconds), n.Title, n.Body, n.SmallIconTint, n.SmallIcon, n.Silent));
        Save();
    }

    public void CancelAll()
    {
        if (_pending.Count == 0) return;
        _pending.Clear();
        Save();
    }

    public IReadOnlyList<PendingNotification> TakeMissed()
    {
        var missed = _missed;
        if (missed.Count == 0) return missed;
        _missed = new List<PendingNotification>();
        Save();
        return missed;
    }

    public void DeliverDue()
    {
        // asked once a second all through play: nothing is made unless something is due
        if (_pending.Count == 0) return;
        var now = _clock.Now;
        List<PendingNotification>? due = null;
        foreach (var n in _pending)
            if (n.Due <= now) (due ??= new()).Add(n);
        if (due is null) return;
        _pending.RemoveAll(due.Contains);
        Save(); // before showing, so a failure there never shows one twice
        foreach (var n in due) _notifier.Show(n);
    }

    /// <summary>Missed ones not yet given to the game stay in the file for the next start.</summary>
    void Save()
    {
        if (_path is null) return;
        try { NotificationFile.Write(_path, _missed.Concat(_pending)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"notifications could not be saved to {_path}: {e.Message}");
        }
    }
}
