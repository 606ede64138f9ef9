using Tumblewick.Server.Operators;
using Tumblewick.Server.Players;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Tests.Storage;

/// <summary>
/// Sessions that have expired are dropped as new ones open, so the tables of sessions stay the
/// size of the live ones however long the server runs; live sessions of others stay untouched.
/// </summary>
[Collection(PostgresCollection.Name)]
public class SessionPurgeTests(PostgresCluster cluster)
{
    static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    static Task<long> Rows(SqlDatabase database, string table) =>
        database.ReadOneAsync(sql => sql.LongAsync($"SELECT COUNT(*) FROM {table};"));

    static async Task<byte[]> SignIn(IGamesStore games, int i, DateTimeOffset now, TimeSpan lasts)
    {
        byte[] token = SessionTokens.Create().Hash;
        await games.SignInAsync(SessionTokens.HashInstallation($"installation {i}"), $"0000000{i:X5}", null, "Player", new SessionRequest(token, now, now + lasts, 5));
        return token;
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Expired_player_sessions_are_dropped_when_a_new_one_opens(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        // a day of players who signed in once and never came back, and one who stays signed in
        for (int i = 0; i < 30; i++) await SignIn(db.Games, i, Now.AddMinutes(i), TimeSpan.FromHours(1));
        byte[] staying = await SignIn(db.Games, 100, Now, TimeSpan.FromDays(30));
        Assert.Equal(31, await Rows(db.Database, "sessions"));

        // the first 15 have expired by the next sign-in: exactly those go
        await SignIn(db.Games, 200, Now.AddMinutes(60 + 14.5), TimeSpan.FromHours(1));
        Assert.Equal(15 + 1 + 1, await Rows(db.Database, "sessions"));
        await SignIn(db.Games, 201, Now.AddDays(2), TimeSpan.FromHours(1));
        Assert.Equal(2, await Rows(db.Database, "sessions"));
        Assert.NotNull(await db.Games.FindSessionAsync(staying, Now.AddDays(2)));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Expired_operator_sessions_are_dropped_when_a_new_one_opens(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        var console = new SqlConsoleStore(db.Database);
        Assert.True(await console.AddOperatorAsync(OperatorPasswords.Create("ann", "a long enough password", Now)));
        for (int i = 0; i < 20; i++) await console.OpenSessionAsync(SessionTokens.Create().Hash, "ann", Now.AddMinutes(i), Now.AddMinutes(i + 60));
        byte[] staying = SessionTokens.Create().Hash;
        await console.OpenSessionAsync(staying, "ann", Now, Now.AddDays(1));

        await console.OpenSessionAsync(SessionTokens.Create().Hash, "ann", Now.AddHours(2), Now.AddHours(3));
        Assert.Equal(2, await Rows(db.Database, "operator_sessions"));
        Assert.Equal("ann", await console.FindSessionAsync(staying, Now.AddHours(2)));
    }
}
