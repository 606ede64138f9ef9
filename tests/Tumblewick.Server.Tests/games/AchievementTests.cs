using System.Text.Json;

namespace Tumblewick.Server.Tests;

public class AchievementTests
{
    const string Welcome = "TWKA00000000000001";
    const string Share = "TWKA00000000000012";

    [Fact]
    public async Task The_account_has_twelve_achievements_and_two_leaderboards()
    {
        await using var server = TestServer.Start();
        var (status, body) = await server.Send(HttpMethod.Get, "/games/definitions");
        Assert.Equal(200, status);
        var doc = JsonDocument.Parse(body).RootElement;
        var achievements = doc.GetProperty("achievements").EnumerateArray().ToList();
        Assert.Equal(["welcome", "stage1", "stage2", "stage3", "stage4", "stage5", "stage6", "death1", "death2", "death3", "death4", "share"],
            achievements.Select(a => a.GetProperty("key").GetString()));
        Assert.Equal(12, achievements.Select(a => a.GetProperty("id").GetString()).Distinct().Count());
        Assert.All(achievements, a =>
        {
            Assert.Equal(18, a.GetProperty("id").GetString()!.Length);
            Assert.StartsWith("achievement_", a.GetProperty("setting").GetString());
            Assert.False(string.IsNullOrWhiteSpace(a.GetProperty("description").GetString()));
        });
        Assert.Equal(["leaderboard_best_stage", "leaderboard_ball_collecter"],
            doc.GetProperty("leaderboards").EnumerateArray().Select(b => b.GetProperty("setting").GetString()));
    }

    [Fact]
    public async Task Unlocking_and_progress_only_ever_move_forward()
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync();
        var other = await server.SignInAsync();

        var unlocked = JsonDocument.Parse((await player.Post($"/games/achievements/{Welcome}/unlock")).Body).RootElement;
        Assert.True(unlocked.GetProperty("unlocked").GetBoolean());
        Assert.Equal(100, unlocked.GetProperty("percent").GetDouble());
        var when = unlocked.GetProperty("unlockedAt").GetDateTimeOffset();

        // reported again later, it keeps the moment it was first earned
        server.Clock.Now += TimeSpan.FromHours(1);
        var again = JsonDocument.Parse((await player.Post($"/games/achievements/{Welcome}/unlock")).Body).RootElement;
        Assert.Equal(when, again.GetProperty("unlockedAt").GetDateTimeOffset());

        Assert.Equal(40, Percent(await player.Post($"/games/achievements/{Share}/progress", new { percent = 40.0 })));
        Assert.Equal(40, Percent(await player.Post($"/games/achievements/{Share}/progress", new { percent = 20.0 })));
        var full = JsonDocument.Parse((await player.Post($"/games/achievements/{Share}/progress", new { percent = 100.0 })).Body).RootElement;
        Assert.True(full.GetProperty("unlocked").GetBoolean());

        var list = (await player.GetJson("/games/achievements")).GetProperty("achievements").EnumerateArray().ToList();
        Assert.Equal(12, list.Count);
        Assert.Equal([Welcome, Share], list.Where(a => a.GetProperty("unlocked").GetBoolean()).Select(a => a.GetProperty("id").GetString()));
        Assert.DoesNotContain((await other.GetJson("/games/achievements")).GetProperty("achievements").EnumerateArray(), a => a.GetProperty("unlocked").GetBoolean());
    }

    static double Percent((int Status, string Body) answer)
    {
        Assert.Equal(200, answer.Status);
        return JsonDocument.Parse(answer.Body).RootElement.GetProperty("percent").GetDouble();
    }

    public static TheoryData<string, string, int> BadReports => new()
    {
        { "/games/achievements/NOSUCHACHIEVEMENT1/unlock", "", 404 },
        { "/games/achievements/welcome/unlock", "", 404 },
        { $"/games/achievements/{Welcome}/progress", "{\"percent\":101}", 400 },
        { $"/games/achievements/{Welcome}/progress", "{\"percent\":-0.5}", 400 },
        { $"/games/achievements/{Welcome}/progress", "{\"percent\":\"50\"}", 400 },
        { $"/games/achievements/{Welcome}/progress", "{\"percent\":1e999}", 400 },
        { $"/games/achievements/{Welcome}/progress", "{}", 400 },
    };

    [Theory]
    [MemberData(nameof(BadReports))]
    public async Task A_bad_report_changes_nothing(string path, string body, int expected)
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync();
        var (status, answer) = await server.Send(HttpMethod.Post, path, body.Length == 0 ? null : Bodies.Json(body), player.Token);
        Assert.True(status == expected, $"{path} {body}: {status} {answer}");
        Assert.All((await player.GetJson("/games/achievements")).GetProperty("achievements").EnumerateArray(), a => Assert.Equal(0, a.GetProperty("percent").GetDouble()));
    }
}
