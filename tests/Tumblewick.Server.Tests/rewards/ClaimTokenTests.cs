using Tumblewick.Server.Rewards;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Tests.Rewards;

/// <summary>
/// A reward check may carry a claim token, which the game keeps until it has read the answer: a
/// check repeated with the token after a lost answer is told the same number, and nothing is
/// granted twice. Without a token the check works as it always has.
/// </summary>
public class ClaimTokenTests
{
    const string Device = "00000000C1A1";

    static Task<(int Status, string Body)> Check(TestServer server, string token, string device = Device) =>
        server.Send(HttpMethod.Post, TestServer.RewardPath, new FormUrlEncodedContent([
            new("1352", $"idx={device}&gameid=1352"), new("idx", device), new("gameid", "1352"), new("claim", token),
        ]));

    static Task Grant(TestServer server, int balls) =>
        new SqlRewardStore(server.OpenDatabase()).AddGrantAsync(Device, balls, RewardLimits.MaxPendingBalls, server.Clock.GetUtcNow());

    [Fact]
    public async Task A_repeated_token_is_answered_with_the_same_number_and_grants_nothing_more()
    {
        await using var server = TestServer.Start();
        await Grant(server, 5);
        string token = Guid.NewGuid().ToString("N");
        Assert.Equal((200, "5"), await Check(server, token));
        // the answer was lost; the game asks again with the same token, after another grant was made
        await Grant(server, 2);
        Assert.Equal((200, "5"), await Check(server, token));
        Assert.Equal((200, "5"), await Check(server, token));
        // the next check, with a new token, gets what came since
        Assert.Equal((200, "2"), await Check(server, Guid.NewGuid().ToString("N")));
        Assert.Equal((200, "0"), await server.CheckRewardAsync(Device));
        // a token is one device's: another device's check with it is a check of its own
        Assert.Equal((200, "0"), await Check(server, token, "00000000C1A2"));
    }

    [Fact]
    public async Task Many_checks_at_once_with_one_token_all_get_the_one_answer()
    {
        await using var server = TestServer.Start();
        foreach (int balls in new[] { 4, 3, 2 }) await Grant(server, balls);
        string token = Guid.NewGuid().ToString("N");
        using var start = new ManualResetEventSlim();
        var checks = Enumerable.Range(0, 32).Select(_ => Task.Run(async () => { start.Wait(); return await Check(server, token); })).ToList();
        start.Set();
        Assert.All(await Task.WhenAll(checks), a => Assert.Equal((200, "9"), a));
        Assert.Empty(await new SqlRewardStore(server.OpenDatabase()).PendingGrantsAsync());
        Assert.Equal((200, "0"), await server.CheckRewardAsync(Device));
    }

    [Fact]
    public async Task A_token_is_kept_for_a_week()
    {
        await using var server = TestServer.Start();
        await Grant(server, 3);
        string token = Guid.NewGuid().ToString("N");
        Assert.Equal((200, "3"), await Check(server, token));
        server.Clock.Now += TimeSpan.FromDays(6);
        Assert.Equal((200, "3"), await Check(server, token));
        server.Clock.Now += TimeSpan.FromDays(2);
        // another check's tidying forgets it; asked again, it is a new check, and the grants are long handed out
        Assert.Equal((200, "0"), await Check(server, Guid.NewGuid().ToString("N")));
        Assert.Equal((200, "0"), await Check(server, token));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0")]
    [InlineData("0123456789abcdef 123")]
    [InlineData("0123456789abcdef/123")]
    [InlineData("")]
    public async Task A_malformed_token_is_refused_and_hands_nothing_out(string token)
    {
        await using var server = TestServer.Start();
        await Grant(server, 3);
        var (status, body) = await Check(server, token);
        Assert.Equal(400, status);
        Assert.False(long.TryParse(body, out _));
        Assert.Equal((200, "3"), await server.CheckRewardAsync(Device));
    }
}
