/*
 * Follows reminders from the player's switch to the list of pending notifications. The tests move
 * a hand-set clock, make the game lose focus, regain it or quit, and compare what is pending with
 * the moment of departure. Pressing the switch only stores 1 or -1 and shows a notice; the pending
 * list changes at the next focus change or quit. The notice runs on game time, which stands still
 * in the settings and runs at 1.2 times real time in play.
 */
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Notifications;
using Tumblewick.Platform.Ui;
using Tumblewick.Services.Retention;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>
/// The reminders: four at 12, 24, 48 and 72 hours after every departure, in Korean or English,
/// and the player's switch, which schedules and cancels nothing itself.
/// </summary>
public class ReminderTests
{
    /// <summary>
    /// Seconds after departure, in the order the pending list must have: 12 h is 43200, 72 h is
    /// 259200.
    /// </summary>
    static readonly int[] Delays = [43200, 86400, 172800, 259200];

    static void AssertSeries(RetentionGame g, DateTimeOffset leftAt, string title, string body)
    {
        var pending = g.Notifications.Pending;
        // Comparing whole sequences also checks the count, so reminders left over from an earlier
        // departure fail here.
        Assert.Equal(Delays, pending.Select(n => (int)(n.Due - leftAt).TotalSeconds));
        Assert.All(pending, n =>
        {
            Assert.Equal(title, n.Title);
            Assert.Equal(body, n.Body);
            Assert.Equal(new Rgba(255, 0, 0), n.SmallIconTint);
            Assert.Equal("bell", n.SmallIcon);
            Assert.False(n.Silent);
        });
    }

    /// <summary>
    /// The switch picture shows its state by opacity: 255 when on, 128 when off.
    /// </summary>
    static byte SwitchAlpha(RetentionGame g) => g.Push.pushSwitchUI!.Get<UiImage>()!.Color.A;

    [Theory]
    [InlineData("English", null, " Time to play with your brain ", " @ Gifts are ready ")]
    [InlineData("English", "Korean", " Tumblewick ", " (광고) 지금 선물이 도착했어요 !! ")]
    [InlineData("Korean", null, " Tumblewick ", " (광고) 지금 선물이 도착했어요 !! ")] // the device's language before any choice
    [InlineData("Korean", "English", " Time to play with your brain ", " @ Gifts are ready ")]
    [InlineData("English", "korean", " Time to play with your brain ", " @ Gifts are ready ")] // matched exactly
    [InlineData("English", "Japanese", " Time to play with your brain ", " @ Gifts are ready ")]
    public void Leaving_schedules_four_reminders_in_the_chosen_language(string device, string? chosen, string title, string body)
    {
        // Without a chosen language the "sl" key is left out of the store, so the device's
        // language decides.
        using var g = new RetentionGame(language: device, strings: chosen is null ? null : new() { ["sl"] = chosen });
        Assert.Equal(1, g.Game.Prefs.GetInt(PushManager.Key)); // fresh install: on, and stored
        Assert.Empty(g.Notifications.Pending);

        g.Game.LoseFocus();
        AssertSeries(g, g.Clock.Now, title, body);
    }

    [Fact]
    public void Each_departure_replaces_the_series_and_coming_back_keeps_it()
    {
        using var g = new RetentionGame();
        g.Game.LoseFocus();
        g.Clock.Pass(TimeSpan.FromHours(3));
        g.Game.RegainFocus();
        Assert.Equal(4, g.Notifications.Pending.Count); // playing again cancels nothing

        // Three hours after the first departure. A series kept from then would have its first
        // reminder due in 9 hours, not 12, and would add four entries to the list.
        g.Game.LoseFocus();
        AssertSeries(g, g.Clock.Now, PushManager.title_en, PushManager.content_en);

        // the quit step, found by its object's name as the leaving flow finds it, and the window closing
        g.Clock.Pass(TimeSpan.FromMinutes(5));
        // Called directly, so the quit step is checked by itself before the real quit below runs.
        g.Game.Find(PushManager.ObjectName)!.Get<PushManager>()!.OnApplicationQuit();
        AssertSeries(g, g.Clock.Now, PushManager.title_en, PushManager.content_en);
        g.Clock.Pass(TimeSpan.FromMinutes(5));
        g.Game.Quit();
        AssertSeries(g, g.Clock.Now, PushManager.title_en, PushManager.content_en);
    }

    [Fact]
    public void Off_cancels_at_the_next_status_check_and_schedules_nothing_and_on_again_waits_for_the_next_departure()
    {
        using var g = new RetentionGame();
        Assert.Equal(255, SwitchAlpha(g));
        g.Game.LoseFocus();
        g.Game.RegainFocus();

        g.Game.Click("btn_setting");
        g.Game.Click("btn_push");
        Assert.Equal(-1, g.Push.isSetPush);
        Assert.Equal(-1, g.Game.Prefs.GetInt(PushManager.Key));
        Assert.Equal(128, SwitchAlpha(g));
        Assert.Equal(4, g.Notifications.Pending.Count); // the press itself cancels nothing

        // Leaving with the switch off clears the four reminders still pending from the first
        // departure.
        g.Game.LoseFocus();
        Assert.Empty(g.Notifications.Pending);
        g.Game.RegainFocus();
        g.Game.Quit();
        Assert.Empty(g.Notifications.Pending);

        // the state survives a restart; pressing again turns it on, and the next departure schedules
        g.Restart(quit: false);
        Assert.Equal(128, SwitchAlpha(g));
        g.Game.Click("btn_setting");
        g.Game.Click("btn_push");
        Assert.Equal(1, g.Game.Prefs.GetInt(PushManager.Key));
        Assert.Equal(255, SwitchAlpha(g));
        // Turning the switch on leaves the list empty, since the series is counted from a
        // departure and none has happened yet.
        Assert.Empty(g.Notifications.Pending);
        g.Game.LoseFocus();
        AssertSeries(g, g.Clock.Now, PushManager.title_en, PushManager.content_en);
    }

    [Fact]
    public void The_status_check_cancels_pending_reminders_when_reminders_are_off()
    {
        using var g = new RetentionGame();
        g.Game.LoseFocus();
        g.Game.Do(() => g.Push.switchPush());
        // Regaining focus is enough to cancel: there is no second departure between the switch and
        // the check.
        g.Game.RegainFocus();
        Assert.Empty(g.Notifications.Pending);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_stored_switch_that_is_neither_on_nor_off_counts_as_off_and_the_next_press_turns_it_on(int stored)
    {
        using var g = new RetentionGame(ints: new() { ["push"] = stored });
        Assert.Contains(g.Log, l => l.Contains($"stored \"push\" is {stored}, neither 1 nor -1; taken as off"));
        g.Game.LoseFocus();
        Assert.Empty(g.Notifications.Pending);
        // Off is anything but 1 here, so one press from 0 or 7 stores 1 and not -1.
        g.Game.Do(() => g.Push.switchPush());
        Assert.Equal(1, g.Game.Prefs.GetInt(PushManager.Key));
    }

    /// <summary>
    /// Reads the notice's own visibility and that of its two messages, which are children 1 (on)
    /// and 2 (off) of its first child.
    /// </summary>
    static (bool Shown, bool OnMessage, bool OffMessage) Notice(RetentionGame g)
    {
        var notice = g.Push.pushSwitchNotice!;
        var messages = notice.Child(0)!;
        return (notice.ActiveSelf, messages.Child(1)!.ActiveSelf, messages.Child(2)!.ActiveSelf);
    }

    [Fact]
    public void The_notice_shows_the_new_state_and_goes_1_2_seconds_of_game_time_after_the_press()
    {
        using var g = new RetentionGame();
        Assert.False(Notice(g).Shown);

        // in the settings the game is paused, so the notice waits there with it
        g.Game.Click("btn_setting");
        g.Game.Click("btn_push");
        Assert.Equal((true, false, true), Notice(g));
        Assert.Equal(RetentionUi.RemindersOff, g.Push.pushSwitchNotice!.Child(0)!.Child(2)!.Get<UiLabel>()!.Text);
        // Far longer than the notice lasts, yet it stays, because no game time passes while the
        // settings are open.
        g.Game.RunSeconds(3);
        Assert.True(Notice(g).Shown);
        g.Game.Click("btn_setting_close");
        g.Game.RunSeconds(0.9); // 1.08 s of game time
        Assert.True(Notice(g).Shown);
        // Adds 0.18 s of game time, 1.26 s in all, which is past the 1.2 s limit.
        g.Game.RunSeconds(0.15);
        Assert.False(Notice(g).Shown);

        // two presses 0.5 s apart: the state as before, the second press's message, gone 1.2 s after the first
        g.Game.Do(() => g.Push.switchPush());
        Assert.Equal((true, true, false), Notice(g));
        // Dividing by the play speed of 1.2 turns half a second of game time into the real time to
        // run.
        g.Game.RunSeconds(0.5 / 1.2);
        g.Game.Do(() => g.Push.switchPush());
        Assert.Equal(-1, g.Game.Prefs.GetInt(PushManager.Key));
        Assert.Equal((true, false, true), Notice(g));
        // Now 1.0 s of game time after the first press and 0.5 s after the second.
        g.Game.RunSeconds(0.5 / 1.2);
        Assert.True(Notice(g).Shown);
        // Reaches 1.25 s after the first press but only 0.75 s after the second, so the notice
        // going now shows that the second press did not restart the wait.
        g.Game.RunSeconds(0.25 / 1.2);
        Assert.False(Notice(g).Shown);
    }
}
