using System.Text.Json;

namespace Tumblewick.Server.Tests;

public class SnapshotTests
{
    const string Path = "/games/snapshots/game_save_data";

    static async Task<JsonElement> Write(TestPlayer player, object body, int expected = 200)
    {
        var (status, answer) = await player.Put(Path, body);
        Assert.True(status == expected, $"{status} {answer}");
        return JsonDocument.Parse(answer).RootElement;
    }

    [Fact]
    public async Task Text_goes_in_and_comes_back_as_it_was()
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync();

        var none = await player.GetJson(Path);
        Assert.False(none.GetProperty("exists").GetBoolean());
        Assert.Equal(0, none.GetProperty("version").GetInt64());
        Assert.Equal(JsonValueKind.Null, none.GetProperty("data").ValueKind);

        foreach (string text in new[] { "{\"life\":3,\"gain\":5}", "한국어 진행 상황 🎱", "", "line\nbreak \u0000 nul" })
        {
            long version = (await player.GetJson(Path)).GetProperty("version").GetInt64();
            Assert.Equal(version + 1, (await Write(player, new { data = text, baseVersion = version })).GetProperty("version").GetInt64());
            var read = await player.GetJson(Path);
            Assert.True(read.GetProperty("exists").GetBoolean());
            Assert.Equal(text, read.GetProperty("data").GetString());
        }
    }

    [Fact]
    public async Task A_write_on_a_stale_version_is_a_conflict_that_shows_the_stored_save()
    {
        await using var server = TestServer.Start();
        var phone = await server.SignInAsync();
        var tablet = await server.SignInAsync(phone.InstallationId);

        // both open version 0; the phone writes first, with more play behind it
        await Write(phone, new { data = "phone", baseVersion = 0, playedTimeMs = 90_000 });
        var conflict = await Write(tablet, new { data = "tablet", baseVersion = 0, playedTimeMs = 30_000 }, 409);
        Assert.Equal("conflict", conflict.GetProperty("error").GetString());
        var current = conflict.GetProperty("current");
        Assert.Equal(("phone", 1L, 90_000L), (current.GetProperty("data").GetString(), current.GetProperty("version").GetInt64(), current.GetProperty("playedTimeMs").GetInt64()));

        // the tablet keeps the longer-played save; had its own been longer it would write on version 1
        Assert.Equal("phone", (await tablet.GetJson(Path)).GetProperty("data").GetString());
        await Write(tablet, new { data = "tablet", baseVersion = 1, playedTimeMs = 120_000 });
        Assert.Equal(409, (await phone.Put(Path, new { data = "phone again", baseVersion = 1 })).Status);
    }

    [Fact]
    public async Task A_save_without_a_played_time_keeps_the_stored_one()
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync();
        await Write(player, new { data = "a", baseVersion = 0 });
        Assert.Equal(0, (await player.GetJson(Path)).GetProperty("playedTimeMs").GetInt64());
        await Write(player, new { data = "b", baseVersion = 1, playedTimeMs = 5_000 });
        await Write(player, new { data = "c", baseVersion = 2 });
        var read = await player.GetJson(Path);
        Assert.Equal(("c", 5_000L), (read.GetProperty("data").GetString(), read.GetProperty("playedTimeMs").GetInt64()));
        Assert.Equal(server.Clock.Now, read.GetProperty("modifiedAt").GetDateTimeOffset());
    }

    [Fact]
    public async Task Size_and_number_of_saves_are_bounded()
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync();
        const int max = 256 * 1024;
        await Write(player, new { data = new string('a', max), baseVersion = 0 });
        // a character of three UTF-8 bytes counts three times
        Assert.Equal(413, (await player.Put(Path, new { data = new string('한', max / 3 + 1), baseVersion = 1 })).Status);
        Assert.Equal(max, (await player.GetJson(Path)).GetProperty("data").GetString()!.Length);

        for (int i = 1; i < 8; i++) await player.Put($"/games/snapshots/slot{i}", new { data = "x", baseVersion = 0 });
        var (status, body) = await player.Put("/games/snapshots/slot8", new { data = "x", baseVersion = 0 });
        Assert.Equal(409, status);
        Assert.Contains("too_many_snapshots", body);
        // saves that exist can still be written
        Assert.Equal(200, (await player.Put("/games/snapshots/slot7", new { data = "y", baseVersion = 1 })).Status);
    }

    public static TheoryData<string, string, int> BadWrites => new()
    {
        { Path, "{\"baseVersion\":0}", 400 },
        { Path, "{\"data\":\"x\"}", 400 },
        { Path, "{\"data\":null,\"baseVersion\":0}", 400 },
        { Path, "{\"data\":5,\"baseVersion\":0}", 400 },
        { Path, "{\"data\":\"\\udc00\",\"baseVersion\":0}", 400 },
        { Path, "{\"data\":\"x\",\"baseVersion\":-1}", 400 },
        { Path, "{\"data\":\"x\",\"baseVersion\":0,\"playedTimeMs\":-5}", 400 },
        { Path, "{\"data\":\"x\",\"baseVersion\":0,\"playedTimeMs\":1e20}", 400 },
        { Path, "{\"data\":\"x\",\"baseVersion\":0", 400 },
        { "/games/snapshots/" + new string('n', 101), "{\"data\":\"x\",\"baseVersion\":0}", 400 },
        { "/games/snapshots/bad%20name", "{\"data\":\"x\",\"baseVersion\":0}", 400 },
        { "/games/snapshots/..%2Fetc", "{\"data\":\"x\",\"baseVersion\":0}", 400 },
    };

    [Theory]
    [MemberData(nameof(BadWrites))]
    public async Task A_bad_write_is_refused_and_stores_nothing(string path, string body, int expected)
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync();
        var (status, answer) = await server.Send(HttpMethod.Put, path, Bodies.Json(body), player.Token);
        Assert.True(status == expected, $"{path} {body}: {status} {answer}");
        Assert.False((await player.GetJson(Path)).GetProperty("exists").GetBoolean());
    }
}
