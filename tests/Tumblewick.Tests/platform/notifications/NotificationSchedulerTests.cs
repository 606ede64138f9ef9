/*
 * Reminders are followed from scheduling to showing, with a clock the tests move by hand and a
 * notifier that records what would reach the desktop. `RetentionGame` keeps its data folder over
 * `Restart`, so the pending file is what carries reminders from one run to the next. Losing focus
 * or quitting schedules four, due after 12, 24, 48 and 72 hours. The later tests use the file, the
 * notify-send launcher, the listing verb and the clock option directly.
 */
using System.Text.Json.Nodes;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Notifications;
using Tumblewick.Platform.Text;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;
using Tumblewick.Services.Retention;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>
/// The desktop's notification scheduler: pending reminders kept in the data folder across runs,
/// due ones handed to the desktop while the game runs and shown in the game when they fell due
/// while it was closed; notify-send given its texts as plain arguments; the reminders verb.
/// </summary>
public class NotificationSchedulerTests
{
    static string NoticeText(RetentionGame g, string part) => g.Game.Find(part)!.Get<UiLabel>()!.Text;
    /// <summary>
    /// The notice object can be found even while hidden, so its active flag tells whether it shows.
    /// </summary>
    static bool NoticeShown(RetentionGame g) => g.Game.Find("missed_reminders")!.ActiveSelf;

    [Fact]
    public void Pending_reminders_survive_a_restart_in_the_data_folder()
    {
        using var g = new RetentionGame();
        g.Game.LoseFocus();
        var before = g.Notifications.Pending;
        Assert.Equal(4, before.Count);

        g.Restart(quit: false); // cut off, as by a crash: the file holds what was scheduled
        Assert.Equal(before, g.Notifications.Pending);
        Assert.False(NoticeShown(g));
        // A leftover temporary file would mean a write that was never finished.
        Assert.False(File.Exists(NotificationFile.PathIn(g.Folder) + ".tmp"));
        Assert.Empty(g.Notifier.Shown);
    }

    [Fact]
    public void Reminders_that_fell_due_while_the_game_was_closed_are_shown_once_at_the_next_start()
    {
        using var g = new RetentionGame(strings: new() { ["sl"] = "Korean" });
        g.Game.Quit();
        // 25 hours passes the reminders at 12 and 24 hours; both are taken off the list, yet a
        // single notice appears.
        g.Clock.Pass(TimeSpan.FromHours(25));
        g.Restart(quit: false);

        Assert.True(NoticeShown(g));
        Assert.Equal(PushManager.title_ko.Trim(), NoticeText(g, "missed_title"));
        Assert.Equal(PushManager.content_ko.Trim(), NoticeText(g, "missed_body"));
        Assert.Equal("자리를 비운 동안", NoticeText(g, "missed_note")); // the player's language, as every fixed label
        Assert.Equal(2, g.Notifications.Pending.Count); // 48 and 72 hours are still to come
        // What fell due while the game was closed is shown inside the game only, not sent to the
        // desktop as well.
        Assert.Empty(g.Notifier.Shown);

        // The two runs add up to 0.1 s past the showing time, so the notice is seen on both sides
        // of its limit.
        g.Game.RunSeconds(MissedReminders.ShowSeconds - 0.5);
        Assert.True(NoticeShown(g));
        g.Game.RunSeconds(0.6);
        Assert.False(NoticeShown(g));

        // shown once: the file no longer holds them, and what is still pending stays
        g.Restart(quit: false);
        Assert.False(NoticeShown(g));
        Assert.Equal(2, g.Notifications.Pending.Count);
    }

    [Fact]
    public void A_tap_puts_the_missed_notice_away()
    {
        using var g = new RetentionGame();
        g.Game.Quit();
        // 13 hours passes only the 12-hour reminder.
        g.Clock.Pass(TimeSpan.FromHours(13));
        g.Restart(quit: false);
        Assert.Equal("While you were away", NoticeText(g, "missed_note"));
        g.Game.Click("missed_reminders");
        Assert.False(NoticeShown(g));
    }

    [Fact]
    public void A_reminder_that_falls_due_while_the_game_runs_goes_to_the_desktop_once()
    {
        using var g = new RetentionGame();
        g.Game.LoseFocus(); // left in the background, still running
        // One second short of 12 hours (43200 s). Running frames does not move this clock, or the
        // 1.1 s below would already make the reminder due.
        g.Clock.Pass(TimeSpan.FromSeconds(43199));
        g.Game.RunSeconds(1.1);
        Assert.Empty(g.Notifier.Shown);

        g.Clock.Pass(TimeSpan.FromSeconds(1));
        g.Game.RunSeconds(1.1);
        var shown = Assert.Single(g.Notifier.Shown);
        // The desktop gets the texts untrimmed, unlike the notice in the game.
        Assert.Equal((PushManager.title_en, PushManager.content_en), (shown.Title, shown.Body));
        Assert.Equal(3, g.Notifications.Pending.Count);
        // The run goes on with the reminder still past due, to catch a second showing.
        g.Game.RunSeconds(2.2);
        Assert.Single(g.Notifier.Shown);

        g.Restart(quit: false);
        Assert.False(NoticeShown(g)); // it was shown already
        Assert.Equal(3, g.Notifications.Pending.Count);
    }

    /// <summary>
    /// The first case is not JSON at all; the second is valid JSON with a number where the list
    /// belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "notifications": 3 }""")]
    public void An_unreadable_file_is_logged_and_the_game_schedules_afresh(string content)
    {
        using var folder = TempFolder.Make("notify");
        File.WriteAllText(NotificationFile.PathIn(folder), content);
        using var game = HeadlessGame.Start(new GameOptions { DataFolder = folder, LogToConsole = false });
        game.RunFrames(1);
        Assert.Contains(game.LogLines, l => l.StartsWith("WARNING: notifications in") && l.Contains("could not be read"));
        Assert.Empty(game.Scene.Services.Notifications.Pending);
        game.LoseFocus();
        // Reading the file back shows that the new schedule replaced the unreadable content.
        Assert.Equal(4, NotificationFile.Read(NotificationFile.PathIn(folder), _ => { }).Count);
    }

    [Fact]
    public void A_broken_entry_is_dropped_and_the_others_kept()
    {
        using var folder = TempFolder.Make("notify");
        var path = NotificationFile.PathIn(folder);
        var good = new PendingNotification(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero), "T", "B", new Rgba(255, 0, 0), "bell", false);
        NotificationFile.Write(path, [good]);
        var doc = JsonNode.Parse(File.ReadAllText(path))!;
        // The entry is sound JSON but its due time is no date, so it must fail alone, with one
        // warning, after the good one.
        doc["notifications"]!.AsArray().Add(new JsonObject { ["due"] = "tomorrow", ["title"] = "x" });
        File.WriteAllText(path, doc.ToJsonString());
        var warnings = new List<string>();
        Assert.Equal([good], NotificationFile.Read(path, warnings.Add));
        Assert.Single(warnings);
    }

    // ---- notify-send ----

    [Fact]
    public void Notify_send_gets_the_texts_as_plain_arguments_after_the_options()
    {
        // The title looks like an option and the body is full of shell syntax, so either would
        // show if it were interpreted.
        var n = new PendingNotification(DateTimeOffset.Now, "--help", "$(touch pwned); \"quoted\" `x`", Rgba.White, "bell", false);
        var info = NotifySend.StartInfo(n, "notify-send", "Tumblewick");
        Assert.False(info.UseShellExecute);
        Assert.Equal("notify-send", info.FileName);
        // The `--` ends the options, so a title such as `--help` is taken as text.
        Assert.Equal(["--", "--help", "$(touch pwned); \"quoted\" `x`"], info.ArgumentList.TakeLast(3));
        Assert.Contains("--app-name=Tumblewick", info.ArgumentList);
        Assert.Contains("--hint=boolean:suppress-sound:true", NotifySend.StartInfo(n with { Silent = true }, "notify-send", "Tumblewick").ArgumentList);
    }

    [Fact]
    public void Notify_send_runs_with_the_texts_unchanged_and_never_through_a_shell()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = TempFolder.Make("notify");
        var script = Path.Combine(folder, "notify-send");
        var record = Path.Combine(folder, "args.txt");
        // The arguments are written one to a line under another name and then renamed, so the
        // record is complete as soon as it exists; the wait below depends on that.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{record}.part' && mv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var logged = new List<string>();
        var notifier = new NotifySend(logged.Add, script);
        notifier.Show(new PendingNotification(DateTimeOffset.Now, " Tumblewick ", "$(touch pwned) ; echo hi", Rgba.White, "bell", false));
        // the script is a process of its own: its record appearing ends the wait, the limit only stops a hang
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromSeconds(60)), "notify-send never ran");

        var args = File.ReadAllLines(record);
        Assert.Equal(["--", " Tumblewick ", "$(touch pwned) ; echo hi"], args.TakeLast(3));
        // A shell running the substitution would leave this file in its working directory, so both
        // the script's folder and the test's own are checked.
        Assert.False(File.Exists(Path.Combine(folder, "pwned")));
        Assert.False(File.Exists("pwned"));
        Assert.Empty(logged);
    }

    [Fact]
    public void Without_notify_send_the_log_is_told_once_and_nothing_is_shown()
    {
        var logged = new List<string>();
        using var nowhere = TempFolder.Make("notify");
        var notifier = new NotifySend(logged.Add, Path.Combine(nowhere, "no-such-program"));
        var n = new PendingNotification(DateTimeOffset.Now, "T", "B", Rgba.White, "bell", false);
        // A program that can't be started must not throw out of `Show`, and the second try adds no
        // second line.
        notifier.Show(n);
        notifier.Show(n);
        var line = Assert.Single(logged);
        Assert.StartsWith("desktop notifications: ", line);
    }

    // ---- the command line ----

    [Fact]
    public void The_reminders_verb_lists_what_is_pending_with_its_due_time_and_texts()
    {
        using var g = new RetentionGame(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
        // Quitting writes the four reminders; the listing then works from the data folder alone,
        // with the game disposed.
        g.Game.Quit();
        g.Game.Dispose();

        string List(params string[] extra)
        {
            var o = CommandLine.Parse(["reminders", "--data", g.Folder, .. extra]);
            Assert.Equal("reminders", o.Verb);
            var output = new StringWriter();
            // Without `--clock` the option's time is null and the test's clock stands in, so the
            // waits come out exact.
            Assert.Equal(0, ReminderList.Run(o.Game.DataFolder!, new DeviceClock(o.Game.Now ?? (() => g.Clock.Now)), output, TextWriter.Null));
            return output.ToString();
        }

        var lines = List().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("4 reminders pending in " + NotificationFile.PathIn(g.Folder), lines[0]);
        var local = TimeZoneInfo.ConvertTime(g.Clock.Now, TimeZoneInfo.Local);
        string[] when = ["in 12h 0m", "in 24h 0m", "in 48h 0m", "in 72h 0m"];
        for (int i = 0; i < 4; i++)
        {
            // Due times are printed in the machine's own zone with its offset, so the expected
            // ones are built from the local time. The first line is the heading, hence `1 + i`.
            Assert.StartsWith(local.AddSeconds(new[] { 43200, 86400, 172800, 259200 }[i]).ToString("yyyy-MM-dd HH:mm:ss zzz"), lines[1 + i]);
            Assert.Contains(when[i], lines[1 + i]);
            Assert.EndsWith("\" Time to play with your brain \" \" @ Gifts are ready \"", lines[1 + i]);
        }

        // a clock moved on with --clock: the first two are due, and shown at the next start
        var later = List("--clock", "2026-06-02T23:59:30Z");
        // The clock is set 35h 59m 30s after the start: the 48-hour reminder is 12h 0m 30s away
        // and the 24-hour one 11h 59m 30s past. Both round down to whole minutes, and the 30
        // seconds leave room for the clock to run on during the test.
        Assert.Contains("in 12h 0m", later);
        Assert.Contains("11h 59m ago", later);
        Assert.Contains("reminders already due are shown in the game at its next start", later);

        using var empty = TempFolder.Make("notify");
        var none = new StringWriter();
        ReminderList.Run(empty, new DeviceClock(), none, TextWriter.Null);
        Assert.StartsWith("no reminders pending", none.ToString());
    }

    [Theory]
    [InlineData("+40m", 2400)]
    [InlineData("-2h", -7200)]
    [InlineData("+1d12h", 129600)]
    [InlineData("+90s", 90)]
    [InlineData("2026-06-01T13:00:00Z", 3600)]
    [InlineData("2026-06-01T12:00:00+02:00", -7200)]
    public void The_clock_option_sets_the_device_clock_and_lets_it_run(string value, int secondsFromNow)
    {
        // the option's clock is the real clock shifted, so it runs on in real time from the time set
        var realNow = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
        // Subtracting the real time leaves the shift alone: `+1d12h` is 86400 + 43200 = 129600 s,
        // and 12:00 at +02:00 is 10:00 UTC, 7200 s before `realNow`. The two seconds either way
        // allow for time passing between the two readings.
        var shift = ClockOption.Parse(value, realNow)() - DateTimeOffset.Now;
        Assert.InRange(shift.TotalSeconds, secondsFromNow - 2, secondsFromNow + 2);
        using var data = TempFolder.Make("opts");
        Assert.NotNull(CommandLine.Parse(["--data", data, "--clock", value]).Game.Now);
    }

    [Theory]
    [InlineData("soon")]
    [InlineData("+40x")]
    [InlineData("+")]
    [InlineData("40m")]
    [InlineData("+99999999999d")]
    public void A_bad_clock_option_is_refused_with_a_message(string value)
    {
        using var data = TempFolder.Make("opts");
        // The cases are a plain word, an unknown unit, a sign without a number, a number without a
        // sign, and a count of days too large for a time span. Each must end in this one exception
        // type, overflow included.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--data", data, "--clock", value]));
        Assert.Contains("--clock wants", e.Message);
    }
}
