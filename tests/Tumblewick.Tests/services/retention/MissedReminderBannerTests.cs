using Tumblewick.Platform.Ui;
using Tumblewick.Services.Retention;

namespace Tumblewick.Tests;

/// <summary>The banner of reminders missed while the game was closed reads as words, with no marks or blanks of the notification's.</summary>
public class MissedReminderBannerTests
{
    [Fact]
    public void The_english_reminder_shows_without_its_stray_mark_and_padding()
    {
        using var g = new RetentionGame();
        g.Game.Quit();
        g.Clock.Pass(TimeSpan.FromHours(13));
        g.Restart(quit: false);
        Assert.Equal("Time to play with your brain", g.Game.Find("missed_title")!.Get<UiLabel>()!.Text);
        Assert.Equal("Gifts are ready", g.Game.Find("missed_body")!.Get<UiLabel>()!.Text);
        // the reminder itself keeps its exact words
        Assert.Equal(PushManager.content_en, g.Notifications.Pending[0].Body);
    }

    [Theory]
    [InlineData(" @ Gifts are ready ", "Gifts are ready")]
    [InlineData("@Gifts", "Gifts")]
    [InlineData(" (광고) 지금 선물이 도착했어요 !! ", "(광고) 지금 선물이 도착했어요 !!")]
    [InlineData("Mail @ home", "Mail @ home")]
    public void Shown_trims_and_drops_only_a_leading_mark(string text, string shown) =>
        Assert.Equal(shown, MissedReminders.Shown(text));
}
