using System.Collections;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;

namespace Tumblewick.Services.Retention;

/// <summary>
/// The offline gift: five balls once 1860 s (31 minutes) of the device's clock have passed
/// since the last gift, so time away from the game counts too. Once a second of real time it
/// reads the clock and sets the screen manager's gift button: the minutes still to wait, or
/// ready. The wait lives in "offline" across runs; play time does not.
/// </summary>
public sealed class OfflineReward : Component
{
    /// <summary>The gift's button on the screen; given by the scene's setup.</summary>
    public IRetentionScreens? screens;
    public const string Key = "offline";
    public const int WaitSeconds = 1860;
    /// <summary>Play time this run must pass (strictly) before the gift can be on.</summary>
    public const float MinPlaytime = 1.2f;
    public const int CountdownMinutes = 30;
    public const int Gift = 5;

    /// <summary>Clock reading of the last reset: the last gift taken, or the first run.</summary>
    public int timestamp_last;
    /// <summary>Clock reading of the latest tick.</summary>
    public int timestamp_now;
    /// <summary>
    /// Game time gathered since this run started or the last reset: each tick adds the frame's
    /// game time (one frame, not the second between ticks), so after a start or a gift the
    /// button stays off for about a minute even when the wait is long over.
    /// </summary>
    public float playtime;

    protected internal override void Start() => StartRoutine(checkOfflineTime());

    /// <summary>The tick, once a second of real time: it runs on while a popup pauses the game.</summary>
    IEnumerator checkOfflineTime()
    {
        screens?.GiftWaiting();
        while (true)
        {
            setTimestamp();
            yield return Wait.RealSeconds(1);
        }
    }

    /// <summary>One tick: read the clock, then the button is on, or shows the minutes left.</summary>
    public void setTimestamp()
    {
        var clock = Scene.Services.Clock;
        timestamp_now = OfflineClock.Reading(clock.Now, clock.Zone);
        if (Scene.Prefs.Ints.TryGetValue(Key, out var last)) timestamp_last = last;
        else
        {
            if (Scene.Prefs.HasKey(Key))
                Scene.Log.Warn($"offline gift: stored \"{Key}\" is \"{Scene.Prefs.GetString(Key)}\", not a clock reading; the wait starts again");
            ResetTimestamp();
        }
        playtime += Scene.Clock.DeltaTime;
        int diff = OfflineClock.Since(timestamp_last, timestamp_now);
        if (playtime > MinPlaytime && diff >= WaitSeconds) screens?.GiftReady();
        else screens?.GiftMinutesLeft(CountdownMinutes - diff / 60);
    }

    /// <summary>Starts the wait again from this tick's reading.</summary>
    public void ResetTimestamp()
    {
        playtime = 0;
        timestamp_last = timestamp_now;
        Scene.Prefs.SetInt(Key, timestamp_now);
        Scene.Log.Info("reset time stamp");
    }
}
