using Tumblewick.Server.Games;

namespace Tumblewick.Server.Tests;

/// <summary>The public boards: brief caching, a hold seen at once, no identifiers.</summary>
public sealed class PublicLeaderboardTests
{
    [Fact]
    public async Task The_page_is_kept_briefly_but_an_operators_hold_shows_at_once()
    {
        await using var server = TestServer.Start();
        await Operators.AddAsync(server.DataFolder, "ann");
        var first = await server.SignInAsync(name: "Early");
        await first.Post("/games/leaderboards/TWKL00000000000001/scores", new { score = 5 });

        using var response = await server.Http.GetAsync(PublicLeaderboards.Path);
        Assert.Equal("public, max-age=30", response.Headers.CacheControl!.ToString());
        string page = await response.Content.ReadAsStringAsync();
        Assert.Contains("Early", page);
        Assert.DoesNotContain(first.DeviceId, page);

        // a new score waits for the kept page to age
        var late = await server.SignInAsync(name: "Late");
        await late.Post("/games/leaderboards/TWKL00000000000001/scores", new { score = 9 });
        server.Clock.Now += PublicLeaderboards.Freshness - TimeSpan.FromSeconds(1);
        Assert.DoesNotContain("Late", (await server.Send(HttpMethod.Get, PublicLeaderboards.Path)).Body);
        server.Clock.Now += TimeSpan.FromSeconds(1);
        Assert.Contains("Late", (await server.Send(HttpMethod.Get, PublicLeaderboards.Path)).Body);

        // a hidden name does not wait
        using var console = new ConsoleClient(server);
        await console.SignInAsync();
        await console.PostAsync("/console/name", ("id", late.DeviceId), ("player", late.PlayerId()), ("change", "hide"));
        string after = (await server.Send(HttpMethod.Get, PublicLeaderboards.Path)).Body;
        Assert.DoesNotContain("Late", after);
        Assert.Contains("Player " + late.DeviceId[^4..], after);
    }
}
