/*
 * Checks achievement reporting from the call in the game down to what the publisher server has
 * stored. The tests that play build their own TestGame against the server shared through the
 * fixture, and act inside Game.Do. The key in Prefs and the line in Log are read without the
 * server. UnlockedOnServer signs in over HTTP by itself and sees the state from outside the game,
 * so Settle has to come before it.
 */
using System.Reflection;
using System.Text.Json;
using Tumblewick.Services.Games;

namespace Tumblewick.Tests;

/// <summary>The twelve achievements: the identifier table, and each one reported once, only while signed in.</summary>
public sealed class AchievementReportTests(PublisherServerFixture fixture) : IClassFixture<PublisherServerFixture>
{
    PublisherServer Server => fixture.Server;

    [Fact]
    public async Task The_identifier_table_holds_what_the_account_issued_for_every_achievement_and_board()
    {
        var definitions = JsonDocument.Parse(await Server.Http.GetStringAsync("/games/definitions")).RootElement;
        var achievements = definitions.GetProperty("achievements").EnumerateArray().ToList();
        // Sequences are compared in order, so the table must list the achievements in the server's
        // order as well as with its names.
        Assert.Equal(achievements.Select(a => a.GetProperty("key").GetString()), GPGSIds.Achievements.Select(a => a.Name));
        foreach (var a in achievements)
        {
            string id = a.GetProperty("id").GetString()!;
            Assert.Equal(id, GPGSIds.AchievementFor(a.GetProperty("key").GetString()!));
            // The server names the field that should hold each id. A missing field gives null from
            // Setting and fails the comparison.
            Assert.Equal(id, Setting(a.GetProperty("setting").GetString()!));
            Assert.Equal(18, id.Length);
        }
        foreach (var b in definitions.GetProperty("leaderboards").EnumerateArray())
            Assert.Equal(b.GetProperty("id").GetString(), Setting(b.GetProperty("setting").GetString()!));
        // The lookup wants the exact name: "stage1" is listed, yet a capital letter or a missing
        // digit finds nothing.
        Assert.Null(GPGSIds.AchievementFor("Stage1"));
        Assert.Null(GPGSIds.AchievementFor("stage"));
    }

    static string? Setting(string name) => (string?)typeof(GPGSIds).GetField(name, BindingFlags.Public | BindingFlags.Static)?.GetValue(null);

    async Task<bool> UnlockedOnServer(TestGame t, string id)
    {
        // Signing in with the game's own FullId reaches the same player. Single throws on an id
        // the server does not list, so a wrong id cannot pass for a locked achievement.
        var (token, _) = await Server.SignInAsync(t.FullId());
        var list = await Server.GetJson("/games/achievements", token);
        return list.GetProperty("achievements").EnumerateArray().Single(a => a.GetProperty("id").GetString() == id).GetProperty("unlocked").GetBoolean();
    }

    [Fact]
    public async Task Signed_in_an_achievement_is_reported_once_and_marked_under_its_name()
    {
        using var t = Online.Game(Server.Address);
        t.SignIn();
        t.Game.Do(() => t.Gpgs().unlockachievement_single("stage1"));
        Assert.Equal(1, t.Game.Prefs.GetInt("stage1"));
        Assert.Contains("stage1", t.Log);
        t.Settle();
        Assert.True(await UnlockedOnServer(t, GPGSIds.achievement_bronze_tier));

        // The key from the first call is now present, so this one sends no request and adds no
        // second "stage1" line.
        t.Game.Do(() => t.Gpgs().unlockachievement_single("stage1"));
        Assert.Equal(0, t.Services().Http.Outstanding);
        Assert.Single(t.Log, "stage1");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_key_already_present_as_text_or_number_blocks_the_report(bool asText)
    {
        using var t = Online.Game(Server.Address,
            ints: asText ? null : new() { ["death1"] = 1 },
            strings: asText ? new() { ["death1"] = "death1" } : null);
        t.SignIn();
        t.Game.Do(() => t.Gpgs().unlockachievement_single("death1"));
        Assert.Equal(0, t.Services().Http.Outstanding);
        Assert.DoesNotContain("death1", t.Log);
        // The blocked call leaves the key in its form: text stays text, and a number does not gain
        // a text twin.
        Assert.Equal(asText, t.Game.Prefs.Strings.ContainsKey("death1"));
        Assert.False(await UnlockedOnServer(t, GPGSIds.achievement_mistake));
    }

    [Fact]
    public async Task Not_signed_in_nothing_is_written_so_a_later_report_still_counts()
    {
        using var t = Online.Game(Server.Address);
        // The order matters: a key written by this signed-out call would block the signed-in one
        // below.
        t.Game.Do(() => t.Gpgs().unlockachievement_single("share"));
        Assert.False(t.Game.Prefs.HasKey("share"));
        Assert.Equal(0, t.Services().Http.Outstanding);

        t.SignIn();
        t.Game.Do(() => t.Gpgs().unlockachievement_single("share"));
        t.Settle();
        Assert.True(t.Game.Prefs.HasKey("share"));
        Assert.True(await UnlockedOnServer(t, GPGSIds.achievement_share));
    }

    [Fact]
    public void An_unlisted_name_gets_its_key_and_line_but_no_report()
    {
        using var t = Online.Game(Server.Address);
        t.SignIn();
        t.Game.Do(() => t.Gpgs().unlockachievement_single("stage7"));
        Assert.Equal(1, t.Game.Prefs.GetInt("stage7"));
        Assert.Contains("stage7", t.Log);
        Assert.Equal(0, t.Services().Http.Outstanding);
    }

    [Fact]
    public async Task Moving_on_to_stage_two_while_signed_in_earns_the_welcome()
    {
        using var t = Online.Game(Server.Address);
        t.SignIn();
        t.Game.Do(t.Ui.go_next_btn);
        Assert.Equal(2, t.Stages.stagenum);
        Assert.Equal(1, t.Game.Prefs.GetInt("welcome"));
        t.Settle();
        Assert.True(await UnlockedOnServer(t, GPGSIds.achievement_welcome_tumblewick));
    }
}
