using Tumblewick.Platform.Notifications;
using Tumblewick.Play;
using Tumblewick.Screens;
using Tumblewick.Services.Retention;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>A device clock the check moves by hand; it stands still between moves.</summary>
sealed class SetClock(DateTimeOffset start)
{
    public DateTimeOffset Now { get; set; } = start;
    public void Pass(TimeSpan t) => Now += t;
    public void PassSeconds(double s) => Now += TimeSpan.FromSeconds(s);

    /// <summary>The offline gift's reading of this clock now, or <paramref name="secondsAgo"/> before.</summary>
    public int Reading(double secondsAgo = 0) => OfflineClock.Reading(Now.AddSeconds(-secondsAgo), TimeZoneInfo.Local);
}

/// <summary>The desktop's notification service as a check sees it: what it was asked to show.</summary>
sealed class RecordingNotifier : IDesktopNotifier
{
    public readonly List<PendingNotification> Shown = new();
    public void Show(PendingNotification n) => Shown.Add(n);
}

/// <summary>A game on a folder and clock the check keeps, so it can be closed and started again on them.</summary>
sealed class RetentionGame : IDisposable
{
    public readonly string Folder = TempFolder.MakeKept("retention");
    public readonly SetClock Clock;
    public readonly RecordingNotifier Notifier = new();
    readonly string _language;

    public HeadlessGame Game { get; private set; }

    public RetentionGame(DateTimeOffset? start = null, Dictionary<string, int>? ints = null, Dictionary<string, string>? strings = null, string language = "English")
    {
        Clock = new SetClock(start ?? new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
        _language = language;
        if (ints is not null || strings is not null) TestGame.WritePrefs(Folder, ints, strings);
        Game = Start();
    }

    HeadlessGame Start()
    {
        var game = HeadlessGame.Start(new GameOptions { DataFolder = Folder, LogToConsole = false, Now = () => Clock.Now, Notifier = Notifier, Language = _language });
        game.RunFrames(1);
        return game;
    }

    /// <summary>Closes the game, running its quit steps unless it is cut off, and starts it again on the same data and clock.</summary>
    public void Restart(bool quit = true)
    {
        if (quit) Game.Quit();
        Game.Dispose();
        Game = Start();
    }

    public UIManager Ui => Game.Manager<UIManager>();
    public GameManager Gm => Game.Manager<GameManager>();
    public ILocalNotifications Notifications => Game.Scene.Services.Notifications;
    public PushManager Push => Game.Find(PushManager.ObjectName)!.Get<PushManager>()!;
    public OfflineReward Gift => Ui.scr_offlineReward!;
    public IReadOnlyList<string> Log => Game.LogLines;

    public void Dispose()
    {
        Game.Dispose();
        TempFolder.Delete(Folder);
    }
}
