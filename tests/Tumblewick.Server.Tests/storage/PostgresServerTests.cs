/*
 * Runs whole servers on fresh databases of the shared cluster and judges them from outside, by
 * status codes, JSON answers, printed output and exit codes. The play-through is one ordered
 * story: each call relies on what the earlier ones stored, and the command line joins in on the
 * same database address while the server is up. The connection test counts the server's sessions
 * from a separate connection while many requests run. The refusal test needs no server object,
 * because a start that fails returns through the command line with its message.
 */
using System.Text.Json;
using Npgsql;
using Tumblewick.Server.Hosting;

namespace Tumblewick.Server.Tests.Storage;

/// <summary>The whole server on PostgreSQL answers every call as it does on SQLite, and its verbs write there too.</summary>
[Collection(PostgresCollection.Name)]
public class PostgresServerTests(PostgresCluster cluster)
{
    /// <summary>
    /// Runs the command line inside the test process. Both output arguments are the same writer, so
    /// a message is found whichever of the two it was written to.
    /// </summary>
    static async Task<(int Code, string Output)> Verb(params string[] args)
    {
        var output = new StringWriter();
        int code = await ServerCommandLine.RunAsync(args, output, output);
        return (code, output.ToString());
    }

    [Fact]
    public async Task The_game_plays_against_a_server_on_PostgreSQL()
    {
        string address = cluster.NewDatabase();
        await using var server = TestServer.Start(configure: o => o with { Database = address });
        // The last group of this identifier, 0305E82C3301, is the device that the grant and the
        // reward checks further down name.
        var ann = await server.SignInAsync("3F2504E0-4F89-41D3-9A0C-0305E82C3301", "Ann");
        var bo = await server.SignInAsync(name: "Bo");

        Assert.Equal(200, (await ann.Post("/games/achievements/TWKA00000000000001/unlock")).Status);
        Assert.Equal(200, (await ann.Post("/games/achievements/TWKA00000000000009/progress", new { percent = 40.0 })).Status);
        var achievements = (await ann.GetJson("/games/achievements")).GetProperty("achievements").EnumerateArray().ToList();
        Assert.True(achievements.Single(a => a.GetProperty("key").GetString() == "welcome").GetProperty("unlocked").GetBoolean());
        Assert.Equal(40, achievements.Single(a => a.GetProperty("key").GetString() == "death2").GetProperty("percent").GetDouble());

        Assert.Equal(200, (await ann.Post("/games/leaderboards/TWKL00000000000001/scores", new { score = 12 })).Status);
        var (_, posted) = await bo.Post("/games/leaderboards/TWKL00000000000001/scores", new { score = 30 });
        // Bo's 30 beats Ann's 12, so his own post already answers rank 1 and Ann moves to 2.
        Assert.Equal(1, JsonDocument.Parse(posted).RootElement.GetProperty("rank").GetInt64());
        var board = await ann.GetJson("/games/leaderboards/TWKL00000000000001");
        Assert.Equal(["Bo", "Ann"], board.GetProperty("top").EnumerateArray().Select(e => e.GetProperty("playerName").GetString()));
        Assert.Equal(2, board.GetProperty("you").GetProperty("rank").GetInt64());

        Assert.Equal(200, (await ann.Put("/games/snapshots/game_save_data", new { data = "{\"life\":3} 한국어", baseVersion = 0, playedTimeMs = 500 })).Status);
        // The first write took the save from version 0 to 1, so base 0 is now stale. The refusal
        // carries the stored save, whose quotes and Korean text must come back unchanged.
        var (conflict, current) = await ann.Put("/games/snapshots/game_save_data", new { data = "stale", baseVersion = 0 });
        Assert.Equal(409, conflict);
        Assert.Equal("{\"life\":3} 한국어", JsonDocument.Parse(current).RootElement.GetProperty("current").GetProperty("data").GetString());
        // The refused write left the version at 1, so base 1 is accepted. An empty save is a real
        // value and reads back as an empty string.
        Assert.Equal(200, (await ann.Put("/games/snapshots/game_save_data", new { data = "", baseVersion = 1 })).Status);
        Assert.Equal("", (await ann.GetJson("/games/snapshots/game_save_data")).GetProperty("data").GetString());

        // the grant verb writes to the same database, from anywhere
        var (code, output) = await Verb("grant", "0305E82C3301", "5", "--database", address);
        Assert.True(code == 0, output);
        // This has to be read before the reward check, which takes the waiting balls.
        Assert.Contains("1 grants, 5 balls waiting", (await Verb("grants", "--database", address)).Output);
        // The first check hands out all 5 balls, so an identical second one finds 0.
        Assert.Equal((200, "5"), await server.CheckRewardAsync("0305E82C3301"));
        Assert.Equal((200, "0"), await server.CheckRewardAsync("0305E82C3301"));

        Assert.Equal(200, (await server.Send(HttpMethod.Get, "/new_morelist/puzzleboard/morelist.json")).Status);
        Assert.Equal(200, (await server.Send(HttpMethod.Get, "/ads/rewarded")).Status);
        // Signing out comes last because it ends the session that Ann's calls depend on.
        Assert.Equal(204, (await ann.Post("/games/sign-out")).Status);
        Assert.Equal(401, (await ann.Get("/games/player")).Status);
    }

    [Fact]
    public async Task A_server_opens_no_more_connections_to_the_database_than_it_is_given()
    {
        // several servers share the database's max_connections: each must keep to its own share, however busy
        string address = cluster.NewDatabase();
        await using var server = TestServer.Start(configure: o => o with { Database = address, DatabaseConnections = 3 });
        string name = address[(address.LastIndexOf('/') + 1)..];
        // The watcher connects to the postgres database, so the filter on the test database's name
        // leaves it out of the count.
        await using var watch = new NpgsqlConnection($"Host=127.0.0.1;Port={cluster.Port};Username=postgres;Database=postgres;Pooling=false");
        await watch.OpenAsync();
        await using var count = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE datname = @name;", watch);
        count.Parameters.AddWithValue("name", name);

        // Each request names its own device, from 000000000000 to 00000000002F, and 48 at once is
        // far more than three connections can carry together.
        var checks = Task.WhenAll(Enumerable.Range(0, 48).Select(i => Task.Run(() => server.CheckRewardAsync($"00000000{i:X4}"))));
        long most = 0;
        while (!checks.IsCompleted) most = Math.Max(most, (long)(await count.ExecuteScalarAsync())!);
        Assert.All(await checks, answer => Assert.Equal((200, "0"), answer));
        // The lower bound matters too: a highest count of 0 would mean the watcher never saw the
        // server's connections, and the limit would pass untested.
        Assert.InRange(most, 1, 3);
    }

    [Theory]
    [InlineData("postgresql://postgres@127.0.0.1:1/nowhere", "cannot be used")]
    [InlineData("postgresql://postgres@127.0.0.1:5432/db?colour=blue", "option this server does not take")]
    public async Task A_database_that_cannot_be_used_stops_the_start_with_a_clear_exit(string address, string message)
    {
        string folder = TempFolder.Make("pg-refused");
        try
        {
            // The call returns only because the start is refused; a server that came up would keep
            // this await waiting.
            var (code, output) = await Verb("--port", "0", "--data", folder, "--database", address);
            Assert.Equal(1, code);
            Assert.Contains(message, output);
            Assert.DoesNotContain("   at ", output);
        }
        finally { TempFolder.Delete(folder); }
    }
}
