using System.Text.Json;
using Tumblewick.Services.Games;

namespace Tumblewick.Tests;

/// <summary>Score posts: each authenticates again first and posts the value as it is when that answers.</summary>
public sealed class LeaderboardPostTests(PublisherServerFixture fixture) : IClassFixture<PublisherServerFixture>
{
    PublisherServer Server => fixture.Server;

    async Task<long?> OwnScore(TestGame t, string board)
    {
        var (token, _) = await Server.SignInAsync(t.FullId());
        var you = (await Server.GetJson($"/games/leaderboards/{board}", token)).GetProperty("you");
        return you.ValueKind == JsonValueKind.Null ? null : you.GetProperty("score").GetInt64();
    }

    [Fact]
    public async Task The_score_posted_is_the_value_when_the_authentication_answers_not_when_asked()
    {
        using var t = Online.Game(Server.Address);
        t.SignIn();
        t.Gm.gain = 5;
        t.Game.Do(t.Gpgs().postleaderboard_ballCollector);
        t.Gm.gain = 42; // balls gained while the service was still answering
        t.Settle();
        Assert.Equal(42, await OwnScore(t, GPGSIds.leaderboard_ball_collecter));
        Assert.Equal(2, t.Log.Count(l => l == "Login Success!"));

        t.Stages.beststagenum = 7;
        t.Game.Do(t.Gpgs().postleaderboard_bestStage);
        t.Settle();
        Assert.Equal(7, await OwnScore(t, GPGSIds.leaderboard_best_stage));
    }

    [Fact]
    public async Task Clearing_a_stage_and_going_on_posts_the_new_best_stage()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.GoalOnly), (2, Fixtures.GoalOnly)), ints: new() { ["life"] = 3 },
            options: new Setup.GameOptions { Server = Server.Address });
        t.Ids().rewardPort = Server.Address.Port;
        t.SignIn();
        // the ball lands in the goal, as a launch would bring it there
        t.Game.Do(() => t.Ball.WorldPosition = new System.Numerics.Vector3(0, -0.4f, 0));
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ui.is_popup == Play.Popup.StageSuccess, 4), "the stage was not cleared");
        t.Game.RunFrames(70); // the popup settles at full size
        t.Click("btn_next");
        Assert.Equal(2, t.Stages.beststagenum);
        t.Settle();
        Assert.Equal(2, await OwnScore(t, GPGSIds.leaderboard_best_stage));
    }

    [Fact]
    public async Task Gaining_balls_while_signed_in_posts_the_total_and_nothing_is_posted_before()
    {
        using var t = Online.Game(Server.Address);
        t.Game.Do(() => t.Gm.f_life_plus_multi(3));
        Assert.Equal(0, t.Services().Http.Outstanding);
        t.SignIn();
        t.Game.Do(() => t.Gm.f_life_plus_multi(2));
        t.Settle();
        Assert.Equal(5, await OwnScore(t, GPGSIds.leaderboard_ball_collecter));
    }

    [Fact]
    public void A_failed_authentication_drops_the_score_and_signs_in_afresh()
    {
        const string signedIn = """{"token":"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA","expiresAt":"2030-01-01T00:00:00+00:00","newPlayer":false,"player":{"deviceId":"0123456789AB","playerName":"Ann"}}""";
        const string player = """{"deviceId":"0123456789AB","playerName":"Ann"}""";
        bool serverUp = true;
        using var server = new ScriptedServer
        {
            Reply = r => serverUp && r.Path == "/games/sign-in" ? ScriptedServer.Answer(200, signedIn, "application/json")
                : serverUp && r.Path == "/games/player" ? ScriptedServer.Answer(200, player, "application/json")
                : ScriptedServer.Answer(503, """{"error":"server_error","message":"down for a moment"}""", "application/json"),
        };
        using var t = Online.Game(server.Address, strings: new() { [SCR_GPGS.LoginKey] = "earlier" });
        // a returning player: the end of the intro signs in by itself; that answer is awaited
        // before the check's own sign-in (a check of the session), so the lines come in one order
        Assert.True(t.Await(() => t.Gpgs().isLogin), "the start did not sign the returning player in");
        t.Settle();
        t.SignIn();
        serverUp = false;

        t.Game.Do(t.Gpgs().postleaderboard_bestStage);
        Assert.True(t.Await(() => !t.Gpgs().isLogin));
        t.Settle();
        // the start's sign-in, the check's own, then the post's and the fresh sign-in after it
        Assert.Equal(["Login Success!", "Login Success!", "Login Failed!", "Login Failed!"], t.Log.Where(l => l.StartsWith("Login", StringComparison.Ordinal)));
        Assert.DoesNotContain(server.Requests, r => r.Path.Contains("/scores"));
        Assert.True(t.Log.Any(l => l.Contains("checking the session failed: status 503, down for a moment")), string.Join("\n", t.Log));

        // not signed in now: a post does nothing at all
        int sent = server.Requests.Count;
        t.Game.Do(t.Gpgs().postleaderboard_ballCollector);
        t.Game.RunFrames(2);
        Assert.Equal(sent, server.Requests.Count);
    }
}
