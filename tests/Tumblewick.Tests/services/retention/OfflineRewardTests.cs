using System.Numerics;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;
using Tumblewick.Services.Retention;
using Tumblewick.Setup;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>
/// The offline gift: five balls every 1860 s of the device clock, a countdown in minutes, and a
/// button that waits for a little play time after every start. The clock is set by the checks,
/// never waited for.
/// </summary>
public class OfflineRewardTests
{
    static string Label(RetentionGame g) => g.Ui.OfflineReward_lastTime!.Get<UiLabel>()!.Text;
    static bool Pressable(RetentionGame g) => g.Ui.OfflineReward_btn!.Get<UiButton>()!.Interactable;

    /// <summary>Every image of the gift's picture carries the button's tint.</summary>
    static IEnumerable<byte> Alphas(RetentionGame g) =>
        g.Ui.OfflineReward_btn!.SelfAndDescendants().Select(o => o.Get<UiImage>()).OfType<UiImage>().Select(i => i.Color.A);

    /// <summary>Stores a last reset <paramref name="diff"/> seconds before the clock and ticks once with exactly this play time.</summary>
    static void TickAt(RetentionGame g, int diff, float playtime)
    {
        g.Game.Do(() =>
        {
            g.Game.Prefs.SetInt(OfflineReward.Key, g.Clock.Reading(diff));
            g.Game.Scene.Clock.TimeScale = 0;
        });
        g.Game.RunFrames(1); // a paused frame, so the tick below adds no play time of its own
        g.Game.Do(() =>
        {
            g.Gift.playtime = playtime;
            g.Gift.setTimestamp();
        });
    }

    [Theory]
    [InlineData(0, 5f, "30m", false)]
    [InlineData(59, 5f, "30m", false)]
    [InlineData(60, 5f, "29m", false)]
    [InlineData(119, 5f, "29m", false)]
    [InlineData(1740, 5f, "1m", false)]
    [InlineData(1799, 5f, "1m", false)]
    [InlineData(1800, 5f, "", false)]
    [InlineData(1859, 5f, "", false)]
    [InlineData(1860, 5f, UIManager.OfflineRewardReady, true)]
    [InlineData(1860, 1.2f, "", false)]      // play time must pass 1.2, not reach it
    [InlineData(1860, 1.21f, UIManager.OfflineRewardReady, true)]
    [InlineData(3 * 86400, 0.5f, "", false)] // days away, just started
    [InlineData(3 * 86400, 1.5f, UIManager.OfflineRewardReady, true)]
    [InlineData(-59, 5f, "30m", false)]      // the clock was set back
    [InlineData(-60, 5f, "31m", false)]
    [InlineData(-120, 5f, "32m", false)]
    public void The_label_counts_down_the_minutes_and_the_button_turns_on_after_1860_seconds(int diff, float playtime, string label, bool on)
    {
        using var g = new RetentionGame();
        TickAt(g, diff, playtime);
        Assert.Equal(label, Label(g));
        Assert.Equal(on, Pressable(g));
        Assert.All(Alphas(g), a => Assert.Equal(on ? UIManager.OfflineRewardOnAlpha : UIManager.OfflineRewardOffAlpha, a));
    }

    [Fact]
    public void The_first_run_starts_the_wait_and_it_survives_a_restart()
    {
        using var g = new RetentionGame();
        Assert.Equal(g.Clock.Reading(), g.Game.Prefs.GetInt(OfflineReward.Key));
        Assert.Contains("reset time stamp", g.Log);
        Assert.Equal("30m", Label(g));
        Assert.False(Pressable(g));
        Assert.All(Alphas(g), a => Assert.Equal(UIManager.OfflineRewardOffAlpha, a));

        int stored = g.Game.Prefs.GetInt(OfflineReward.Key);
        g.Clock.PassSeconds(1000);
        g.Restart(quit: false);
        Assert.Equal("14m", Label(g)); // 30 - 1000 / 60
        Assert.Equal(stored, g.Game.Prefs.GetInt(OfflineReward.Key));
        Assert.DoesNotContain("reset time stamp", g.Log);
    }

    [Fact]
    public void After_days_away_the_button_waits_for_play_time_then_one_press_gives_five_balls_once()
    {
        var start = new DateTimeOffset(2026, 6, 4, 9, 0, 0, TimeSpan.Zero);
        int threeDaysAgo = OfflineClock.Reading(start.AddDays(-3), TimeZoneInfo.Local);
        using var g = new RetentionGame(start, ints: new() { ["offline"] = threeDaysAgo, ["life"] = 0, ["gain"] = 7 });
        Assert.Equal(Popup.GameOver, g.Ui.is_popup); // out of balls: the gift is what brings them back
        Assert.Equal("", Label(g));
        Assert.False(Pressable(g));

        // a tick adds one frame of game time (0.02 s at play speed): about 60 ticks, a minute
        long before = g.Game.Frames;
        Assert.True(g.Game.RunUntilWithinFrames(() => Pressable(g), 75 * 60));
        Assert.InRange(g.Game.Frames - before, 59 * 60, 62 * 60);
        Assert.Equal(UIManager.OfflineRewardReady, Label(g));

        // over the game-over popup's dimmer, and the label resets in the same step as the press
        g.Game.Press("OfflineReward_btn");
        g.Game.RunFrames(1);
        g.Game.Release("OfflineReward_btn");
        g.Game.RunFrames(1);
        Assert.Equal(5, g.Gm.life);
        Assert.Equal(12, g.Game.Prefs.GetInt("gain"));
        Assert.Equal("30m", Label(g));
        Assert.False(Pressable(g));
        Assert.Equal(g.Clock.Reading(), g.Game.Prefs.GetInt(OfflineReward.Key));

        g.Game.Click("OfflineReward_btn");
        g.Game.Do(() => g.Ui.OfflineRewardGet()); // nor does a call while the button is off
        g.Game.RunSeconds(3);
        Assert.Equal(5, g.Gm.life);
        Assert.Equal("30m", Label(g));
        Assert.False(Pressable(g));
    }

    [Fact]
    public void The_tick_runs_on_real_time_while_settings_pause_the_game_and_adds_no_play_time()
    {
        using var g = new RetentionGame();
        g.Game.Click("btn_setting");
        Assert.Equal(0, g.Game.Scene.Clock.TimeScale);
        float playtime = g.Gift.playtime;
        g.Clock.PassSeconds(125);
        g.Game.RunSeconds(1.1);
        Assert.Equal("28m", Label(g));
        Assert.Equal(playtime, g.Gift.playtime);
    }

    [Fact]
    public void A_stored_wait_that_is_not_a_number_starts_again_with_a_log_line()
    {
        using var g = new RetentionGame(strings: new() { ["offline"] = "soon" });
        Assert.Contains(g.Log, l => l.Contains("stored \"offline\" is \"soon\""));
        Assert.Equal(g.Clock.Reading(), g.Game.Prefs.GetInt(OfflineReward.Key));
        Assert.Equal("30m", Label(g));
    }

    // ---- the clock ----

    static readonly TimeZoneInfo Summer = TimeZoneInfo.CreateCustomTimeZone("Tumblewick/Summer", TimeSpan.FromHours(1), "summer test zone", "winter", "summer",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
    ]);

    [Theory]
    [InlineData("1970-01-01T00:16:40.9Z", "UTC", 1000)]            // whole seconds, cut
    [InlineData("1969-12-31T23:59:59.5Z", "UTC", 0)]               // toward zero
    [InlineData("2026-01-15T00:00:00Z", "summer", 1768435200)]     // in winter the zone's offset is that of 1970
    [InlineData("2026-07-01T00:00:00Z", "summer", 1782864000 + 3600)] // summer time shifts the reading an hour
    [InlineData("2038-01-19T03:14:07Z", "UTC", int.MaxValue)]
    [InlineData("2038-01-19T03:14:08Z", "UTC", int.MinValue)]      // the 32-bit count wraps
    public void The_clock_reads_local_seconds_since_the_local_epoch(string instant, string zone, int reading) =>
        Assert.Equal(reading, OfflineClock.Reading(DateTimeOffset.Parse(instant), zone == "UTC" ? TimeZoneInfo.Utc : Summer));

    /// <summary>
    /// In January 2038 a 32-bit count of seconds runs out. Differences are taken around the
    /// wrap, so the gift keeps coming every 31 minutes, and a wait stored before the wrap is
    /// still read right after it.
    /// </summary>
    [Theory]
    [InlineData("2038-01-19T02:50:00Z", "2038-01-19T03:21:00Z", UIManager.OfflineRewardReady)] // 1860 s across the wrap
    [InlineData("2038-01-19T03:14:07Z", "2038-01-19T03:14:08Z", "30m")]
    [InlineData("2038-01-19T03:00:00Z", "2038-01-19T03:29:59Z", "1m")]
    [InlineData("2038-01-19T03:20:00Z", "2038-01-19T03:10:00Z", "40m")] // set back across the wrap
    [InlineData("2037-12-31T23:00:00Z", "2038-03-01T00:00:00Z", UIManager.OfflineRewardReady)]
    public void The_gift_keeps_its_wait_across_the_end_of_the_32_bit_clock(string last, string now, string label)
    {
        using var g = new RetentionGame(DateTimeOffset.Parse(now));
        int diff = (int)(DateTimeOffset.Parse(now) - DateTimeOffset.Parse(last)).TotalSeconds;
        TickAt(g, diff, 5f);
        Assert.Equal(label, Label(g));
        if (label != UIManager.OfflineRewardReady) return;

        g.Game.Do(() => g.Ui.OfflineRewardGet());
        Assert.Equal("30m", Label(g));
        g.Clock.PassSeconds(1859);
        g.Game.Do(() => { g.Gift.playtime = 5f; g.Gift.setTimestamp(); });
        Assert.False(Pressable(g));
        g.Clock.PassSeconds(1);
        g.Game.Do(() => g.Gift.setTimestamp());
        Assert.True(Pressable(g));
    }

    // ---- the look ----

    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(1080, 1920)]
    public void The_gift_sits_in_the_top_bar_clear_of_play_and_of_its_neighbours(int w, int h)
    {
        using var t = new TestGame(options: new GameOptions { ScreenSize = new Vector2(w, h) });
        var ui = t.Scene.Ui;
        (Vector2 Min, Vector2 Max) Box(string name)
        {
            var (c, size) = ui.Bounds(t.Game.Find(name)!);
            return (c - size / 2, c + size / 2);
        }
        bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
            a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

        foreach (var part in new[] { "OfflineReward_btn", "OfflineReward_lastTime" })
        {
            var box = Box(part);
            Assert.True(box.Min.X >= 0 && box.Max.X <= w && box.Min.Y >= 0, $"{part} is off the screen");
            foreach (var other in new[] { "btn_setting", "count_coin", "coin_icon", "Stage_num", "best_Stage_num", "tutorial" })
                Assert.False(Overlap(box, Box(other)), $"{part} covers {other}");
        }
        // on the tall screen the stage's play (up to 4.8 units above the centre) starts below the bar
        if (h == 2340) Assert.True(Box("OfflineReward_lastTime").Max.Y < t.ScreenPoint(new Vector3(0, 4.8f, 0)).Y);
    }
}
