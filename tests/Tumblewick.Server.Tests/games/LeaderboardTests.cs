using System.Text.Json;

namespace Tumblewick.Server.Tests;

public class LeaderboardTests
{
    const string BestStage = "TWKL00000000000001";
    const string BallCollector = "TWKL00000000000002";

    static async Task<JsonElement> Submit(TestPlayer player, string board, long score)
    {
        var (status, body) = await player.Post($"/games/leaderboards/{board}/scores", new { score });
        Assert.True(status == 200, $"{status} {body}");
        return JsonDocument.Parse(body).RootElement;
    }

    [Fact]
    public async Task The_board_shows_the_top_ten_and_the_players_own_place()
    {
        await using var server = TestServer.Start();
        var players = new List<TestPlayer>();
        // twelve players scoring 10, 20, ... 120, with two of them tied on 70
        for (int i = 1; i <= 12; i++)
        {
            var p = await server.SignInAsync(name: $"P{i}");
            players.Add(p);
            await Submit(p, BestStage, i == 8 ? 35 : i * 5);
            server.Clock.Now += TimeSpan.FromSeconds(1);
        }

        var board = await players[0].GetJson($"/games/leaderboards/{BestStage}");
        Assert.Equal(12, board.GetProperty("entries").GetInt64());
        var top = board.GetProperty("top").EnumerateArray().ToList();
        Assert.Equal(["P12", "P11", "P10", "P9", "P7", "P8", "P6", "P5", "P4", "P3"], top.Select(t => t.GetProperty("playerName").GetString()));
        Assert.Equal([1L, 2, 3, 4, 5, 5, 7, 8, 9, 10], top.Select(t => t.GetProperty("rank").GetInt64()));
        Assert.DoesNotContain(top, t => t.GetProperty("isYou").GetBoolean());
        Assert.DoesNotContain("deviceId", board.ToString());
        var you = board.GetProperty("you");
        Assert.Equal((12L, 5L, true), (you.GetProperty("rank").GetInt64(), you.GetProperty("score").GetInt64(), you.GetProperty("isYou").GetBoolean()));

        Assert.Equal(3, (await players[0].GetJson($"/games/leaderboards/{BestStage}?top=3")).GetProperty("top").GetArrayLength());
        // the other board is its own
        var other = await players[0].GetJson($"/games/leaderboards/{BallCollector}");
        Assert.Equal(0, other.GetProperty("entries").GetInt64());
        Assert.Equal(JsonValueKind.Null, other.GetProperty("you").ValueKind);
    }

    [Fact]
    public async Task Only_a_better_score_replaces_the_best()
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync();
        var first = await Submit(player, BallCollector, 40);
        Assert.True(first.GetProperty("improved").GetBoolean());
        Assert.Equal(1, first.GetProperty("rank").GetInt64());
        var lower = await Submit(player, BallCollector, 12);
        Assert.Equal((40L, false), (lower.GetProperty("best").GetInt64(), lower.GetProperty("improved").GetBoolean()));
        Assert.Equal(1_000_000_000, (await Submit(player, BallCollector, 1_000_000_000)).GetProperty("best").GetInt64());
    }

    public static TheoryData<string, string, int> BadScores => new()
    {
        { BestStage, "{\"score\":-1}", 400 },
        { BestStage, "{\"score\":61}", 400 },
        { BallCollector, "{\"score\":1000000001}", 400 },
        { BallCollector, "{\"score\":2147483648}", 400 },
        { BallCollector, "{\"score\":99999999999999999999}", 400 },
        { BallCollector, "{\"score\":1.5}", 400 },
        { BallCollector, "{\"score\":\"12\"}", 400 },
        { BallCollector, "{\"score\":null}", 400 },
        { "TWKL00000000000003", "{\"score\":1}", 404 },
    };

    [Theory]
    [MemberData(nameof(BadScores))]
    public async Task A_score_out_of_range_is_refused(string board, string body, int expected)
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync();
        var (status, answer) = await server.Send(HttpMethod.Post, $"/games/leaderboards/{board}/scores", Bodies.Json(body), player.Token);
        Assert.True(status == expected, $"{body}: {status} {answer}");
        Assert.Equal(0, (await player.GetJson($"/games/leaderboards/{BallCollector}")).GetProperty("entries").GetInt64());
    }

    [Theory]
    [InlineData("0")]
    [InlineData("51")]
    [InlineData("ten")]
    [InlineData("-1")]
    public async Task The_length_of_the_top_is_checked(string top)
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync();
        Assert.Equal(400, (await player.Get($"/games/leaderboards/{BestStage}?top={top}")).Status);
    }

    [Fact]
    public async Task The_longest_top_of_the_longest_names_reads_whole()
    {
        await using var server = TestServer.Start();
        var players = new List<TestPlayer>();
        // 24 letters beyond ASCII each, written as escapes: an answer of some 12 KB
        string Name(int i) => new string('한', 21) + i.ToString("D3");
        for (int i = 0; i < 55; i++)
        {
            players.Add(await server.SignInAsync(name: Name(i)));
            await Submit(players[i], BallCollector, 1000 - i);
        }
        var (status, body) = await players[54].Get($"/games/leaderboards/{BallCollector}?top=50");
        Assert.True(status == 200, $"{status} {body}");
        var board = JsonDocument.Parse(body).RootElement;
        Assert.Equal(Enumerable.Range(0, 50).Select(Name), board.GetProperty("top").EnumerateArray().Select(t => t.GetProperty("playerName").GetString()));
        Assert.Equal((55L, Name(54)), (board.GetProperty("you").GetProperty("rank").GetInt64(), board.GetProperty("you").GetProperty("playerName").GetString()));
        Assert.True(body.Length > 8192, $"{body.Length} characters");
    }

    public static TheoryData<string, string, int> Refusals => new()
    {
        // the session is checked before anything else: a caller without one learns no more than 401
        { "none", $"/games/leaderboards/{BestStage}", 401 },
        { "malformed", $"/games/leaderboards/{BestStage}", 401 },
        { "ended", $"/games/leaderboards/{BestStage}", 401 },
        { "ended", "/games/leaderboards/TWKL00000000000003", 401 },
        { "ended", $"/games/leaderboards/{BestStage}?top=0", 401 },
        { "live", "/games/leaderboards/TWKL00000000000003", 404 },
        { "live", $"/games/leaderboards/{BestStage}?top=0", 400 },
        { "live", $"/games/leaderboards/{BestStage}?top=50", 200 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_board_read_checks_the_session_first_then_the_board_and_the_top(string session, string path, int expected)
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync();
        await player.Post($"/games/leaderboards/{BestStage}/scores", new { score = 3 });
        if (session == "ended") Assert.Equal(204, (await player.Post("/games/sign-out")).Status);
        string? token = session switch { "none" => null, "malformed" => "not-a-token", _ => player.Token };
        var (status, body) = await server.Send(HttpMethod.Get, path, token: token);
        Assert.True(status == expected, $"{session} {path}: {status} {body}");
        if (status == 401) Assert.Contains("\"unauthorized\"", body);
    }
}
