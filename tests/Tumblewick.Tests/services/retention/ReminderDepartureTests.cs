using Tumblewick.Platform.Notifications;
using Tumblewick.Services.Games;
using Tumblewick.Services.Outreach;
using Tumblewick.Services.Retention;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>What the departure leaves behind when the player's data was erased on the way out, and in which language.</summary>
public class ReminderDepartureTests
{
    [Fact]
    public void Withdrawing_consent_leaves_no_reminder_behind_not_even_those_already_pending()
    {
        using var t = new TestGame(strings: new() { [GDPRManager.ConsentKey] = "0123456789AB" },
            options: new GameOptions { NetworkCountry = "de", SkipIntro = true });
        t.Game.LoseFocus(); // an earlier departure left a series pending
        t.Game.RegainFocus();
        Assert.Equal(4, t.Scene.Services.Notifications.Pending.Count);

        t.Game.Click("btn_setting");
        t.Game.Click("btn_privacy");
        t.Game.Click("btn_gdpr_withdraw");
        t.Game.Click("btn_erase_quit");
        Assert.True(t.Scene.QuitRequested);
        t.Game.Quit();

        Assert.Empty(t.Scene.Services.Notifications.Pending);
        Assert.Empty(NotificationFile.Read(NotificationFile.PathIn(t.DataFolder), _ => { }));
        var listed = new StringWriter();
        ReminderList.Run(t.DataFolder, new Tumblewick.Platform.Device.DeviceClock(() => DateTimeOffset.UtcNow, TimeZoneInfo.Utc), listed, TextWriter.Null);
        Assert.StartsWith("no reminders pending", listed.ToString());
        Assert.False(t.Game.Prefs.HasKey(PushManager.Key)); // the erased store stays empty: the next start is a first start
    }

    [Fact]
    public void Reminders_take_the_language_in_use_even_when_the_store_no_longer_holds_it()
    {
        using var g = new RetentionGame(language: "English");
        g.Game.Click("btn_setting");
        g.Game.Click("btn_language");
        g.Game.Click("btn_lang_Korean");
        // the local clean empties the store; the language in use stays Korean for the rest of the run
        g.Game.Do(() => g.Game.Manager<SCR_CloudManager>().Local_Clean());
        g.Game.RegainFocus();
        g.Game.LoseFocus();
        Assert.Equal(4, g.Notifications.Pending.Count);
        Assert.All(g.Notifications.Pending, n => Assert.Equal((PushManager.title_ko, PushManager.content_ko), (n.Title, n.Body)));
    }
}
