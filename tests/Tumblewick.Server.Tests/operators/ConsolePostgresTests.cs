/*
 * Takes the console once through sign-in, grant and hiding a name with the data in PostgreSQL. The
 * server and the operator verb are given the same new database, so the operator added by the verb
 * can sign in on the server. ConsoleClient stands in for the browser, and the results are checked
 * from the player's side, on the public board and in the audit.
 */
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Tests.Storage;

namespace Tumblewick.Server.Tests;

/// <summary>The console on a server whose data is in PostgreSQL, operators and all.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ConsolePostgresTests(PostgresCluster cluster)
{
    [Fact]
    public async Task Support_signs_in_grants_and_hides_a_name_on_a_PostgreSQL_server()
    {
        string database = cluster.NewDatabase();
        await using var server = TestServer.Start(configure: o => o with { Database = database });
        var said = new StringWriter();
        // Uses --database where the other tests pass a data folder; with a different database the
        // sign-in below would not find ann.
        Assert.Equal(0, await ServerCommandLine.RunAsync(["operator", "add", "ann", "--database", database], said, said, new GivenPassword(Operators.Password)));

        var player = await server.SignInAsync(name: "Rude");
        await player.Post("/games/leaderboards/TWKL00000000000001/scores", new { score = 4 });
        using var console = new ConsoleClient(server);
        Assert.Equal(200, (await console.SignInAsync()).Status);
        Assert.Contains("Rude", (await console.GetAsync("/console/device?id=" + player.DeviceId)).Html);
        Assert.Contains("Granted.", (await console.PostAsync("/console/grant", ("id", player.DeviceId), ("balls", "6"), ("reason", "on the shared database"))).Html);
        // Hiding needs the player's number in the store as well as the device identifier.
        Assert.Contains("Hidden.", (await console.PostAsync("/console/name", ("id", player.DeviceId), ("player", player.PlayerId()), ("change", "hide"))).Html);

        Assert.Equal((200, "6"), await server.CheckRewardAsync(player.DeviceId));
        Assert.DoesNotContain("Rude", (await server.Send(HttpMethod.Get, "/leaderboards")).Body);
        Assert.Equal(403, (await player.Put("/games/player", new { playerName = "Rude again" })).Status);
        var audit = (await console.GetAsync("/console/audit")).Html;
        Assert.Contains("on the shared database", audit);
        // The verb leaves an audit entry too, although it ran outside the server's console.
        Assert.Contains("add operator", audit);
    }
}
