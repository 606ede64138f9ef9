/*
 * Checks which host name ends up in the addresses the server writes into its answers when the Host
 * header differs from the address the request was sent to. Get does the sending and returns the
 * status with the body. With the default options a foreign host is replaced; with AllowedHosts
 * set, a listed name is used and an unlisted one gets 400.
 */
using System.Text.Json;

namespace Tumblewick.Server.Tests.Hosting;

/// <summary>A Host header nobody vouches for never reaches the addresses handed to players.</summary>
public class HostHeaderTests
{
    const string Document = "/new_morelist/puzzleboard/morelist.json";

    static async Task<(int Status, string Body)> Get(TestServer server, string path, string host)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        // Changes just the header: the connection still goes to the test server's address, which
        // is what makes the two disagree.
        request.Headers.Host = host;
        using var response = await server.Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_forged_host_is_replaced_by_the_address_the_request_reached()
    {
        await using var server = TestServer.Start();
        string reached = $"http://127.0.0.1:{server.Address.Port}";
        foreach (string path in new[] { Document, "/ads/interstitial", "/ads/rewarded", "/store/apps/details?id=com.quorvale.kitewhirl" })
        {
            var (status, body) = await Get(server, path, "evil.example");
            Assert.Equal(200, status);
            Assert.DoesNotContain("evil.example", body);
            Assert.Contains(reached, body);
        }
        // another port on the same address is forged too
        Assert.DoesNotContain($":{server.Address.Port + 1}", (await Get(server, Document, $"127.0.0.1:{server.Address.Port + 1}")).Body);
        using var store = new HttpRequestMessage(HttpMethod.Get, "/store/apps/dev?id=Quorvale");
        store.Headers.Host = "evil.example";
        using var page = await server.Http.SendAsync(store);
        // GetValues throws if the header is missing and Single if it has more than one value, so a
        // page without the policy fails too.
        Assert.DoesNotContain("evil.example", page.Headers.GetValues("Content-Security-Policy").Single());
    }

    [Fact]
    public async Task Allowed_hosts_are_used_and_others_refused()
    {
        await using var server = TestServer.Start(configure: o => o with { AllowedHosts = ["games.quorvale.example", "127.0.0.1"] });
        var (status, body) = await Get(server, Document, $"games.quorvale.example:{server.Address.Port}");
        Assert.Equal(200, status);
        // The list holds names without a port, yet the port of the Host header is kept in the
        // address.
        Assert.StartsWith($"http://games.quorvale.example:{server.Address.Port}/", JsonDocument.Parse(body).RootElement.GetProperty("BG_IMG_URL_COL").GetString());
        Assert.Equal(400, (await Get(server, Document, "evil.example")).Status);
        Assert.Equal(400, (await Get(server, "/health", "evil.example")).Status);
        Assert.Equal("ok", await server.Http.GetStringAsync("/health"));
    }
}
