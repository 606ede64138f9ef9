/*
 * Each fault test signs a player in against a scripted server, spoils the reply to one
 * achievements call, and checks the null result, the exact log line and a good second call. The
 * test and the server's reply function share the variable `now`: null gives the good answer, a
 * fault's name gives that fault. Calls are started through `Game.Do`, and their callbacks set
 * locals that `Await` watches. The last test has no server at all and follows the refused sign-in
 * through to the snapshot call.
 */
using Microsoft.Extensions.Time.Testing;
using Tumblewick.Platform.Games;
using Tumblewick.Services.Games;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>Whatever the server does wrong fails the one call it answered, with a line saying why; the next call works.</summary>
public sealed class GamesServiceFaultTests
{
    const string SignedIn = """{"token":"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA","expiresAt":"2030-01-01T00:00:00+00:00","newPlayer":true,"player":{"deviceId":"0123456789AB","playerName":"Ann"}}""";
    const string OneAchievement = """{"achievements":[{"id":"TWKA00000000000001","key":"welcome","name":"Welcome to Tumblewick","description":"Move on to stage 2.","percent":0,"unlocked":false,"unlockedAt":null}]}""";

    /// <summary>
    /// The first text must match an arm of the reply switch below; a misspelt one would get the
    /// good answer and fail at the null check. The second is the whole log line after its prefix,
    /// so a change of wording in the service shows here. The status 500 row ends with the body's
    /// own message, while the 401 body has an empty message and its line stops at the status.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "error status", "loading the achievements failed: status 500, the server could not answer this request" },
        { "not JSON", "the answer with the achievements is not the service's JSON" },
        { "wrong JSON", "the answer with the achievements is not the service's JSON" },
        { "not HTTP", "loading the achievements failed: the answer is not HTTP" },
        { "too large", "loading the achievements failed: the answer is larger than 65536 bytes" },
        { "cut off", "loading the achievements failed: the server closed the connection midway" },
        { "slow", "loading the achievements failed: no answer within 10 s" },
        { "session ended", "loading the achievements failed: status 401" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_fails_that_call_alone(string fault, string logged)
    {
        string? now = null;
        // Sign-in is matched before `now` is looked at, so it succeeds under every fault. The
        // lambda captures the variable, so setting it later changes the next reply. "too large"
        // pads the body with 200,000 spaces against the limit of 65536 bytes, and "cut off"
        // promises 5000 bytes but has only 17 to send.
        using var server = new ScriptedServer
        {
            Reply = r => r.Path == "/games/sign-in" ? ScriptedServer.Answer(200, SignedIn, "application/json") : now switch
            {
                "error status" => ScriptedServer.Answer(500, """{"error":"server_error","message":"the server could not answer this request"}""", "application/json"),
                "not JSON" => ScriptedServer.Answer(200, "<html>maintenance</html>", "text/html"),
                "wrong JSON" => ScriptedServer.Answer(200, """{"achievements":[{"id":7}]}""", "application/json"),
                "not HTTP" => "220 mail.example ESMTP\r\n\r\n"u8.ToArray(),
                "too large" => ScriptedServer.Answer(200, "{\"achievements\":[" + new string(' ', 200_000) + "]}", "application/json"),
                "cut off" => ScriptedServer.CutOff("{\"achievements\":[", promised: 5000),
                "slow" => null,
                "session ended" => ScriptedServer.Answer(401, """{"error":"unauthorized","message":""}""", "application/json"),
                _ => ScriptedServer.Answer(200, OneAchievement, "application/json"),
            },
        };
        // Time on this clock moves only by `Advance`, so the ten-second limit is reached without a
        // real wait.
        var clock = new FakeTimeProvider();
        using var t = Online.Game(server.Address, new GameOptions { WebClock = clock });
        var games = t.Services().Games;
        bool? signedIn = null;
        t.Game.Do(() => games.Authenticate(t.FullId(), null, ok => signedIn = ok));
        Assert.True(t.Await(() => signedIn is not null) && signedIn == true);

        now = fault;
        IReadOnlyList<AchievementInfo>? list = null;
        bool answered = false;
        t.Game.Do(() => games.LoadAchievements(a => { list = a; answered = true; }));
        if (fault == "slow")
        {
            // The two waits stand for the sign-in and the achievements request. The clock may move
            // only after the second has reached the server, or the ten seconds could pass before
            // that call began to count them.
            server.WaitForRequest();
            server.WaitForRequest();
            t.Game.RunFrames(10);
            Assert.False(answered);
            clock.Advance(TimeSpan.FromSeconds(10));
        }
        Assert.True(t.Await(() => answered));
        Assert.Null(list);
        Assert.True(t.Log.Any(l => l == "WARNING: games service: " + logged), string.Join("\n", t.Log));
        // Only the 401 ends the session; after any other fault the player stays signed in, and the
        // retry below needs no new sign-in.
        Assert.Equal(fault != "session ended", games.IsAuthenticated);

        now = null;
        if (!games.IsAuthenticated) t.Game.Do(() => games.Authenticate(t.FullId(), null, _ => { }));
        t.Settle();
        // Without this reset the next wait would end at once on the failed call's answer.
        answered = false;
        t.Game.Do(() => games.LoadAchievements(a => { list = a; answered = true; }));
        Assert.True(t.Await(() => answered));
        Assert.Equal("Welcome to Tumblewick", Assert.Single(list!).Name);
    }

    [Fact]
    public void A_refused_connection_fails_the_sign_in_and_the_snapshot_calls_without_a_session()
    {
        using var t = Online.WithoutServer(new GameOptions());
        t.Game.Prefs.SetString(SCR_GPGS.LoginKey, "earlier");
        t.Game.Do(t.Gpgs().pgs_login);
        Assert.True(t.Await(() => t.Log.Contains("Login Failed!")));
        // Only the start is compared, leaving the rest of the line free to vary.
        Assert.Contains(t.Log, l => l.StartsWith("WARNING: games service: sign-in failed: cannot reach the server", StringComparison.Ordinal));

        // the snapshot steps name their status
        var cloud = t.Cloud();
        SnapshotStatus? status = null;
        t.Game.Do(() => t.Services().Games.OpenSnapshot(SCR_CloudManager.m_saveFileName, DataSource.ReadCacheOrNetwork, ConflictResolution.UseLongestPlaytime, (s, _) => status = s));
        Assert.True(t.Await(() => status is not null));
        Assert.Equal(SnapshotStatus.AuthenticationError, status);
        Assert.False(cloud.isProcessing);
    }
}
