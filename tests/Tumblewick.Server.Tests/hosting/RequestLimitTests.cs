/*
 * Drives the server past its request limits and checks where the refusals begin. Start gives each
 * test a fresh server with the small shares in Few, so the counts start at zero and a handful of
 * requests reaches a limit. AssertTooMany recognises a refusal in either of its two forms, JSON
 * for the games endpoints and plain text for the reward check. The last test uses the default
 * limits and checks the highest score a board accepts instead.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Tumblewick.Server.Hosting;

namespace Tumblewick.Server.Tests.Hosting;

/// <summary>Sign-ins, score posts and reward checks are held to a share per address and per player.</summary>
public class RequestLimitTests
{
    // a window of an hour: nothing is given back while a check runs
    static readonly RequestLimits Few = new() { SignInsPerAddress = 3, ScoresPerPlayer = 2, ClaimsPerDevice = 2, AddressShare = 3, Window = TimeSpan.FromHours(1) };

    static TestServer Start() => TestServer.Start(configure: o => o with { Requests = Few });

    /// <summary>
    /// Expects 429 in both forms; json selects between an error code in a JSON body and a text that
    /// must not parse as a number.
    /// </summary>
    static void AssertTooMany((int Status, string Body) answer, bool json)
    {
        Assert.Equal(429, answer.Status);
        if (json) Assert.Equal("too_many_requests", JsonDocument.Parse(answer.Body).RootElement.GetProperty("error").GetString());
        // the game reads anything that is not a number as no reward
        else Assert.False(long.TryParse(answer.Body, out _), answer.Body);
    }

    [Fact]
    public async Task Sign_ins_are_limited_per_address()
    {
        await using var server = Start();
        for (int i = 0; i < 3; i++) await server.SignInAsync();
        // The fourth sign-in is built by hand because the test needs the response's headers, not
        // just its status and body.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/games/sign-in") { Content = JsonContent.Create(new { installationId = Guid.NewGuid().ToString() }) };
        using var response = await server.Http.SendAsync(request);
        AssertTooMany(((int)response.StatusCode, await response.Content.ReadAsStringAsync()), json: true);
        // A missing Retry-After, or one given as a date, leaves Delta null; the comparison is then
        // false and the test fails.
        Assert.True(response.Headers.RetryAfter?.Delta > TimeSpan.Zero);
    }

    [Fact]
    public async Task Score_posts_are_limited_per_player_and_per_address()
    {
        await using var server = Start();
        var first = await server.SignInAsync();
        var second = await server.SignInAsync();
        const string post = "/games/leaderboards/TWKL00000000000001/scores";
        Assert.Equal(200, (await first.Post(post, new { score = 1 })).Status);
        Assert.Equal(200, (await first.Post(post, new { score = 2 })).Status);
        AssertTooMany(await first.Post(post, new { score = 3 }), json: true);
        // another player has a share of their own, until the address has used its three times two
        for (int i = 0; i < 2; i++) Assert.Equal(200, (await second.Post(post, new { score = 5 + i })).Status);
        // The third and last sign-in that SignInsPerAddress = 3 leaves to this address.
        var third = await server.SignInAsync();
        Assert.Equal(200, (await third.Post(post, new { score = 9 })).Status);
        // This is only the third player's second post, so the refusal comes from the address. Its
        // share is 2 x 3 = 6, and the attempts before this one are 3 + 2 + 1 = 6: the first
        // player's refused post counts as well.
        AssertTooMany(await third.Post(post, new { score = 10 }), json: true);
        // reading the board is not limited
        Assert.Equal(2, (await first.GetJson("/games/leaderboards/TWKL00000000000001")).GetProperty("you").GetProperty("score").GetInt64());
    }

    [Fact]
    public async Task Reward_checks_are_limited_per_device_and_per_address()
    {
        await using var server = Start();
        Assert.Equal((200, "0"), await server.CheckRewardAsync("0123456789AB"));
        Assert.Equal((200, "0"), await server.CheckRewardAsync("0123456789AB"));
        AssertTooMany(await server.CheckRewardAsync("0123456789AB"), json: false);
        // Three new devices bring the address to 3 + 3 = 6 checks, the refused one included, so
        // the next device is refused on its very first check.
        for (int i = 0; i < 3; i++) Assert.Equal(200, (await server.CheckRewardAsync($"00000000000{i}")).Status);
        AssertTooMany(await server.CheckRewardAsync("0000000000FF"), json: false);
    }

    /// <summary>
    /// Each pair tries the limit itself and one above it, for two stage counts, so a limit that
    /// ignored the Stages option would fail.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 200)]
    [InlineData(60, 61, 400)]
    [InlineData(100, 100, 200)]
    [InlineData(100, 101, 400)]
    public async Task The_best_stage_is_at_most_the_number_of_stages(int stages, long score, int expected)
    {
        await using var server = TestServer.Start(configure: o => o with { Stages = stages });
        var player = await server.SignInAsync();
        var (status, body) = await player.Post("/games/leaderboards/TWKL00000000000001/scores", new { score });
        Assert.True(status == expected, body);
        var definitions = await server.GetJson("/games/definitions");
        Assert.Equal(stages, definitions.GetProperty("leaderboards")[0].GetProperty("maxScore").GetInt64());
    }
}
