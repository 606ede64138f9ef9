/*
 * Posts the game's reward form to a running server and reads the bare number of balls in the
 * answer. Grants are written straight into the server's database. A check adds up what waits for
 * its device, marks it as handed out and answers with the sum, so asking again gives 0. The
 * refusal tests put a grant in first and claim it properly afterwards, which shows that the bad
 * request took nothing.
 */
using Tumblewick.Server.Storage.Sql;
using System.Text;
using Tumblewick.Server.Rewards;
using Tumblewick.Server.Storage.Sqlite;

namespace Tumblewick.Server.Tests;

public class RewardEndpointTests
{
    const string Device = "0123456789AB";
    /// <summary>
    /// The device and game stand here twice, once as plain fields and once escaped inside the field
    /// 1352. The server compares the two, so a test that changes one must change the other unless
    /// the mismatch is its point.
    /// </summary>
    const string GameBody = "1352=idx%3D0123456789AB%26gameid%3D1352&idx=0123456789AB&gameid=1352";

    /// <summary>
    /// Opens a store of its own on the server's database and takes the time from the test clock, so
    /// that grants and claims go by the same time.
    /// </summary>
    static Task Grant(TestServer server, string device, int balls) =>
        new SqlRewardStore(server.OpenDatabase()).AddGrantAsync(device, balls, RewardLimits.MaxPendingBalls, server.Clock.GetUtcNow());

    [Fact]
    public async Task The_games_own_form_is_answered_with_its_granted_balls_once()
    {
        await using var server = TestServer.Start();
        await Grant(server, Device, 3);
        await Grant(server, Device, 2);
        await Grant(server, "FFFFFFFFFFFF", 7);

        // the body exactly as the game sends it
        var (status, body) = await server.Send(HttpMethod.Post, TestServer.RewardPath, Bodies.Form(GameBody));
        // The grants of 3 and 2 are answered as one sum.
        Assert.Equal((200, "5"), (status, body));
        Assert.Equal((200, "0"), await server.Send(HttpMethod.Post, TestServer.RewardPath, Bodies.Form(GameBody)));
        // A device that was never granted anything gets 200 and 0, not an error.
        Assert.Equal((200, "0"), await server.CheckRewardAsync("AAAAAAAAAAAA"));

        var waiting = await new SqlRewardStore(server.OpenDatabase()).PendingGrantsAsync();
        // The other device's 7 balls are still waiting, so a claim touches only the grants of the
        // device that asked.
        Assert.Equal("FFFFFFFFFFFF", Assert.Single(waiting).DeviceId);
        Assert.Contains(server.Log.All, l => l.Contains("handed 5 balls to 0123456789AB"));
    }

    [Fact]
    public async Task A_lower_case_identifier_is_the_same_device()
    {
        await using var server = TestServer.Start();
        await Grant(server, Device, 4);
        // The grant was stored in upper case, so the identifier in the form has to be brought to
        // the same case before it is looked up.
        Assert.Equal((200, "4"), await server.CheckRewardAsync(Device.ToLowerInvariant()));
    }

    /// <summary>
    /// Where idx has 11 or 13 digits, a G or SQL in it, the copy inside 1352 is changed along with
    /// it, so the refusal is for the idx and not for a mismatch. The row that names another device
    /// changes only the copy. The huge body also lacks the field 1352 and still gets 413, so its
    /// size counts before its fields.
    /// </summary>
    public static TheoryData<string, string, int> BadRequests => new()
    {
        { "no idx", "1352=idx%3D0123456789AB%26gameid%3D1352&gameid=1352", 400 },
        { "no gameid", "1352=idx%3D0123456789AB%26gameid%3D1352&idx=0123456789AB", 400 },
        { "no status field", "idx=0123456789AB&gameid=1352", 400 },
        { "short idx", "1352=idx%3D0123456789A%26gameid%3D1352&idx=0123456789A&gameid=1352", 400 },
        { "long idx", "1352=idx%3D0123456789ABC%26gameid%3D1352&idx=0123456789ABC&gameid=1352", 400 },
        { "idx not hexadecimal", "1352=idx%3D0123456789AG%26gameid%3D1352&idx=0123456789AG&gameid=1352", 400 },
        { "idx with SQL", "1352=idx%3D'%3B--%26gameid%3D1352&idx='%3B--&gameid=1352", 400 },
        { "another game", "99=idx%3D0123456789AB%26gameid%3D99&idx=0123456789AB&gameid=99", 400 },
        { "status names another device", "1352=idx%3DFFFFFFFFFFFF%26gameid%3D1352&idx=0123456789AB&gameid=1352", 400 },
        { "idx twice", "1352=idx%3D0123456789AB%26gameid%3D1352&idx=0123456789AB&idx=0123456789AB&gameid=1352", 400 },
        { "empty form", "", 400 },
        { "broken escapes", "1352=%ZZ%&idx=%&gameid=%%%", 400 },
        { "an overlong field", "idx=" + new string('A', 1000) + "&gameid=1352", 400 },
        { "a huge body", "idx=0123456789AB&gameid=1352&pad=" + new string('A', 100_000), 413 },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_form_is_refused_in_plain_words_and_claims_nothing(string why, string form, int expected)
    {
        await using var server = TestServer.Start();
        await Grant(server, Device, 2);
        var (status, body) = await server.Send(HttpMethod.Post, TestServer.RewardPath, Bodies.Form(form));
        Assert.True(status == expected, $"{why}: {status} {body}");
        Assert.False(int.TryParse(body, out _), $"{why}: a refusal must not read as a number of balls: {body}");
        // The two balls can still be claimed in full, so the refusal came before anything was
        // handed out.
        Assert.Equal((200, "2"), await server.CheckRewardAsync(Device));
    }

    [Fact]
    public async Task Other_bodies_and_methods_are_refused()
    {
        await using var server = TestServer.Start();
        Assert.Equal(415, (await server.Send(HttpMethod.Post, TestServer.RewardPath, Bodies.Json("{\"idx\":\"0123456789AB\"}"))).Status);
        // Byte content carries no Content-Type, so even the game's correct body is refused when
        // its type is not stated.
        Assert.Equal(415, (await server.Send(HttpMethod.Post, TestServer.RewardPath, new ByteArrayContent(Encoding.UTF8.GetBytes(GameBody)))).Status);
        // The fields are all correct but sit in the query, so the 405 is for the method alone, and
        // following a link can claim nothing.
        Assert.Equal(405, (await server.Send(HttpMethod.Get, TestServer.RewardPath + "?" + GameBody)).Status);
    }
}
