/*
 * Starts a game with stored progress and no earlier sign-in, signs in through the account popup,
 * and then asks the server what arrived. The server is read with a token of the test's own, after
 * Settle has let the game's reports finish. A second sign-in in the same game then checks that the
 * keys written by the first hold back repeats.
 */
using System.Text.Json;
using Tumblewick.Services.Games;

namespace Tumblewick.Tests;

/// <summary>Progress made before the first sign-in is reported when the player signs in.</summary>
public sealed class SignInProgressTests(PublisherServerFixture fixture) : IClassFixture<PublisherServerFixture>
{
    PublisherServer Server => fixture.Server;

    [Fact]
    public async Task Signing_in_at_stage_eleven_reports_the_stage_achievements_the_best_stage_and_the_balls_gained()
    {
        using var t = Online.Game(Server.Address, ints: new() { ["stagenum"] = 11, ["beststagenum"] = 11, ["gain"] = 9, ["life"] = 4 });
        t.OpenAccount();
        t.Click("checklogin_setting");
        t.Game.RunFrames(1);
        t.Click("btn_signin_ok");
        Assert.True(t.Await(() => t.Gpgs().isLogin));
        t.Settle();

        var (token, _) = await Server.SignInAsync(t.FullId());
        var unlocked = (await Server.GetJson("/games/achievements", token)).GetProperty("achievements").EnumerateArray()
            .Where(a => a.GetProperty("unlocked").GetBoolean()).Select(a => a.GetProperty("id").GetString()).ToList();
        // The whole list is compared, so stage 11 earns these two and nothing further. The missing
        // "stage2" key below agrees with that.
        Assert.Equal([GPGSIds.achievement_welcome_tumblewick, GPGSIds.achievement_bronze_tier], unlocked);
        Assert.Equal(11, await OwnScore(token, GPGSIds.leaderboard_best_stage));
        Assert.Equal(9, await OwnScore(token, GPGSIds.leaderboard_ball_collecter));
        Assert.Equal(1, t.Game.Prefs.GetInt("welcome"));
        Assert.Equal(1, t.Game.Prefs.GetInt("stage1"));
        Assert.False(t.Game.Prefs.HasKey("stage2"));

        // signing in again (the next start) reports nothing twice
        t.Game.Do(t.Gpgs().pgs_login);
        // isLogin is already true from the first sign-in and would end the wait at once, so the
        // second success line is awaited instead.
        Assert.True(t.Await(() => t.Log.Count(l => l == "Login Success!") == 2));
        t.Settle();
        Assert.Single(t.Log, "welcome");
        Assert.Single(t.Log, "stage1");
    }

    async Task<long?> OwnScore(string token, string board)
    {
        // The server sends null under "you" for a player with no score on the board, and that
        // becomes null here instead of a zero.
        var you = (await Server.GetJson($"/games/leaderboards/{board}", token)).GetProperty("you");
        return you.ValueKind == JsonValueKind.Null ? null : you.GetProperty("score").GetInt64();
    }
}
