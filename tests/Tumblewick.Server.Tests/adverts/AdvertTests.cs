/*
 * Checks the advert endpoints over HTTP: the order in which promoted games come up, the shape of
 * the JSON, the pages and pictures it links to, and loads that bring no advert. Each test starts a
 * server of its own, because the expected orders count from the first promoted game and would
 * shift if an earlier test had already taken loads. Options such as the fill percentage are
 * changed through the configure callback before any request is sent. Expected packages come from
 * indexing the promoted list modulo its length, so that list must keep the catalogue's order.
 */
using System.Net;
using System.Text.Json;

namespace Tumblewick.Server.Tests;

public class AdvertTests
{
    /// <summary>The shipped catalogue's promoted games, in its order: every game but Tumblewick.</summary>
    static readonly string[] Promoted =
    [
        "lanternloop", "bramblehop", "quillspin", "mossmarble", "tidewhistle", "emberstack", "kitewhirl",
        "glimmerdrop", "fernfold", "burrowbell", "starlatch", "cloudcobble", "snailsprint", "wobblewharf",
    ];

    /// <summary>
    /// Throws when the field is missing, so a malformed advert fails the test here and not in a
    /// later comparison.
    /// </summary>
    static string Package(JsonElement advert) => advert.GetProperty("package").GetString()!;

    [Fact]
    public async Task Each_kind_of_advert_takes_the_promoted_games_in_turn_and_never_shows_this_game()
    {
        await using var server = TestServer.Start();
        var interstitials = new List<string>();
        // With 14 games this makes 31 loads: two whole rounds, which prove the wrap, and three
        // more that leave the round partway through.
        for (int i = 0; i < 2 * Promoted.Length + 3; i++)
            interstitials.Add(Package(await server.GetJson("/ads/interstitial")));
        // Load 14 must be lanternloop again, and the last, load 30, is index 2, quillspin.
        Assert.Equal(Enumerable.Range(0, interstitials.Count).Select(i => "com.quorvale." + Promoted[i % Promoted.Length]), interstitials);
        Assert.DoesNotContain("com.quorvale.tumblewick", interstitials);

        // videos keep their own round
        Assert.Equal("com.quorvale.lanternloop", Package(await server.GetJson("/ads/rewarded")));
        Assert.Equal("com.quorvale.bramblehop", Package(await server.GetJson("/ads/rewarded")));
        // The 32nd interstitial is index 31 % 14 = 3; had the two videos above moved the same
        // round, it would be index 5.
        Assert.Equal("com.quorvale." + Promoted[3], Package(await server.GetJson("/ads/interstitial")));
    }

    [Fact]
    public async Task An_advert_gives_what_the_card_shows_and_its_picture_and_store_page_open()
    {
        await using var server = TestServer.Start();
        using var response = await server.Http.GetAsync("/ads/rewarded");
        // A missing Cache-Control header gives null here, which fails the assertion too.
        Assert.True(response.Headers.CacheControl?.NoStore);
        var video = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        // The comparison is ordered and complete, so an added, dropped or moved field fails it.
        Assert.Equal(
            ["kind", "package", "name", "tagline", "colours", "pictureUrl", "storeUrl", "countdownSeconds", "rewardType", "rewardAmount"],
            video.EnumerateObject().Select(p => p.Name));
        Assert.Equal("rewarded", video.GetProperty("kind").GetString());
        Assert.Equal("Lanternloop", video.GetProperty("name").GetString());
        Assert.Equal(["#FFC94A", "#E8542F"], video.GetProperty("colours").EnumerateArray().Select(c => c.GetString()));
        Assert.Equal(5, video.GetProperty("countdownSeconds").GetInt32());
        Assert.Equal(("balls", 5), (video.GetProperty("rewardType").GetString(), video.GetProperty("rewardAmount").GetInt32()));

        var card = await server.GetJson("/ads/interstitial");
        // The interstitial has the same fields without the countdown and the reward.
        Assert.Equal(["kind", "package", "name", "tagline", "colours", "pictureUrl", "storeUrl"], card.EnumerateObject().Select(p => p.Name));
        Assert.Equal("interstitial", card.GetProperty("kind").GetString());

        foreach (var advert in new[] { video, card })
        {
            using var picture = await server.Http.GetAsync(advert.GetProperty("pictureUrl").GetString());
            Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
            string store = advert.GetProperty("storeUrl").GetString()!;
            // With no store address configured, the store link points back at the test server, so
            // the page can be fetched below.
            Assert.Equal($"{server.Address.GetLeftPart(UriPartial.Authority)}/store/apps/details?id={Package(advert)}", store);
            var (status, page) = await server.Send(HttpMethod.Get, store);
            Assert.Equal(200, status);
            Assert.Contains(advert.GetProperty("name").GetString()!, page);
        }
    }

    [Fact]
    public async Task Simultaneous_loads_share_the_rotation_out_evenly()
    {
        await using var server = TestServer.Start();
        // The 140 requests overlap, so their order is not checked, only the totals.
        var loads = await Task.WhenAll(Enumerable.Range(0, 10 * Promoted.Length).Select(async _ => Package(await server.GetJson("/ads/interstitial"))));
        // 140 loads over 14 games is 10 each; two requests given the same turn would leave one
        // game with 11.
        Assert.All(loads.GroupBy(p => p), group => Assert.Equal(10, group.Count()));
        Assert.Equal(Promoted.Length, loads.Distinct().Count());
    }

    [Fact]
    public async Task With_no_adverts_every_load_fails_and_the_rest_of_the_server_goes_on()
    {
        await using var server = TestServer.Start(configure: o => o with { FillPercent = 0 });
        foreach (string kind in new[] { "interstitial", "rewarded", "interstitial" })
        {
            using var response = await server.Http.GetAsync("/ads/" + kind);
            // No advert is an empty 204, not an error status.
            Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
            Assert.Empty(await response.Content.ReadAsByteArrayAsync());
        }
        Assert.Equal(200, (await server.Send(HttpMethod.Get, "/new_morelist/puzzleboard/morelist.json")).Status);
        Assert.Equal((200, "0"), await server.CheckRewardAsync("0123456789AB"));
    }

    [Fact]
    public async Task A_partial_fill_fails_some_loads_and_the_filled_ones_keep_the_round()
    {
        await using var server = TestServer.Start(configure: o => o with { FillPercent = 50 });
        var filled = new List<string>();
        int failed = 0;
        for (int i = 0; i < 120; i++)
        {
            var (status, body) = await server.Send(HttpMethod.Get, "/ads/rewarded");
            // A 204 has no body to parse, so it is counted before the JSON is read.
            if (status == 204) failed++;
            else filled.Add(Package(JsonDocument.Parse(body).RootElement));
        }
        // at 50% the chance of fewer than 20 of either in 120 loads is below one in a billion
        Assert.InRange(failed, 20, 100);
        // Indexing by filled loads alone shows that a failed load uses up no turn: if the first
        // fails, the next filled one is still lanternloop.
        Assert.Equal(Enumerable.Range(0, filled.Count).Select(i => "com.quorvale." + Promoted[i % Promoted.Length]), filled);
    }

    [Fact]
    public async Task A_store_address_of_its_own_is_used_for_the_store_pages()
    {
        await using var server = TestServer.Start(configure: o => o with { StoreAddress = new Uri("https://store.quorvale.example") });
        var card = await server.GetJson("/ads/interstitial");
        Assert.Equal("https://store.quorvale.example/store/apps/details?id=com.quorvale.lanternloop", card.GetProperty("storeUrl").GetString());
        // Only store links move to the configured address; pictures still come from the server
        // itself.
        Assert.StartsWith(server.Address.GetLeftPart(UriPartial.Authority), card.GetProperty("pictureUrl").GetString());
    }
}
