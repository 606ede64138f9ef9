using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Tumblewick.Server.Players;
using Tumblewick.Server.Storage.Sql;
using Tumblewick.Server.Tests.Storage;

namespace Tumblewick.Server.Tests;

/// <summary>
/// Two server processes on one database, each keeping the boards' tops it has read: a score
/// posted, a name changed by its player or hidden by an operator through one shows in the very
/// next board read through the other.
/// </summary>
[Collection(PostgresCollection.Name)]
public class BoardAcrossServersTests(PostgresCluster cluster)
{
    const string Board = "/games/leaderboards/TWKL00000000000001";
    static readonly string[] NoLimits = ["--sign-ins-per-minute", "0", "--scores-per-minute", "0", "--max-connections-per-address", "0"];

    sealed record Player(string InstallationId, string Device, string Token);

    static async Task<Player> SignIn(HttpClient server, string name)
    {
        string installation = Guid.NewGuid().ToString().ToUpperInvariant();
        using var answer = await server.PostAsJsonAsync("/games/sign-in", new { installationId = installation, playerName = name });
        var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement;
        return new Player(installation, json.GetProperty("player").GetProperty("deviceId").GetString()!, json.GetProperty("token").GetString()!);
    }

    static async Task<(int Status, string Body)> Send(HttpClient server, HttpMethod method, string path, Player player, object? json = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = json is null ? null : JsonContent.Create(json) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        using var answer = await server.SendAsync(request);
        return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>The top's names, joined by commas, the reader's own marked with a star, and the reader's own rank.</summary>
    static async Task<(string Names, long? OwnRank)> Read(HttpClient server, Player player)
    {
        var (status, body) = await Send(server, HttpMethod.Get, Board, player);
        Assert.True(status == 200, $"{status} {body}");
        var json = JsonDocument.Parse(body).RootElement;
        var you = json.GetProperty("you");
        return (string.Join(",", json.GetProperty("top").EnumerateArray().Select(e => e.GetProperty("playerName").GetString() + (e.GetProperty("isYou").GetBoolean() ? "*" : ""))),
            you.ValueKind == JsonValueKind.Null ? null : you.GetProperty("rank").GetInt64());
    }

    static async Task Post(HttpClient server, Player player, long score) =>
        Assert.Equal(200, (await Send(server, HttpMethod.Post, Board + "/scores", player, new { score })).Status);

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_post_a_rename_and_a_hide_through_one_server_show_at_once_through_the_other(string kind)
    {
        string folder = TempFolder.Make("boards-two"), other = TempFolder.Make("boards-two-b");
        string? database = kind == TestDatabase.Postgres ? cluster.NewDatabase() : null;
        // on SQLite both servers use one data folder; on PostgreSQL one database
        string[] where = database is null ? [] : ["--database", database];
        try
        {
            var said = new StringWriter();
            Assert.True(await Tumblewick.Server.Hosting.ServerCommandLine.RunAsync(["operator", "add", "ann", .. database is null ? ["--data", folder] : where],
                said, said, new GivenPassword(Operators.Password)) == 0, said.ToString());
            using var a = ChildServer.Start(folder, [.. where, .. NoLimits]);
            using var b = ChildServer.Start(database is null ? folder : other, [.. where, .. NoLimits]);
            using var httpA = new HttpClient { BaseAddress = a.Address };
            using var httpB = new HttpClient { BaseAddress = b.Address };

            var ann = await SignIn(httpA, "Ann");
            var bo = await SignIn(httpA, "Bo");
            var cy = await SignIn(httpB, "Cy");
            await Post(httpA, ann, 30);
            await Post(httpA, bo, 20);
            Assert.Equal(("Ann,Bo", (long?)null), await Read(httpA, cy));

            await Post(httpB, cy, 40);
            Assert.Equal(("Cy*,Ann,Bo", (long?)1), await Read(httpA, cy));
            await Post(httpB, bo, 35);
            Assert.Equal(("Cy,Bo,Ann*", (long?)3), await Read(httpA, ann));

            // a name of quotes and letters beyond ASCII goes out as the text it is
            Assert.Equal(200, (await Send(httpB, HttpMethod.Put, "/games/player", bo, new { playerName = "Zoë \"Z\" 한" })).Status);
            Assert.Equal("Cy,Zoë \"Z\" 한,Ann*", (await Read(httpA, ann)).Names);
            Assert.Equal(200, (await Send(httpB, HttpMethod.Put, "/games/player", bo, new { playerName = "Bea" })).Status);
            Assert.Equal("Cy,Bea,Ann*", (await Read(httpA, ann)).Names);

            using var console = new ConsoleClient(b.Address);
            Assert.Equal(200, (await console.SignInAsync()).Status);
            string annId = SqlGamesStore.PlayerIdOf(SessionTokens.HashInstallation(ann.InstallationId)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(200, (await console.PostAsync("/console/name", ("id", ann.Device), ("player", annId), ("change", "hide"))).Status);
            Assert.Equal("Cy,Bea*,Player " + ann.Device[^4..], (await Read(httpA, bo)).Names);
            Assert.Equal(200, (await console.PostAsync("/console/name", ("id", ann.Device), ("player", annId), ("change", "rename"), ("name", "Kind"))).Status);
            Assert.Equal("Cy*,Bea,Kind", (await Read(httpA, cy)).Names);
        }
        finally
        {
            TempFolder.Delete(folder);
            TempFolder.Delete(other);
        }
    }
}
