using System.Data.Common;
using Microsoft.Data.Sqlite;
using Tumblewick.Server.Storage.Sql;
using Tumblewick.Server.Storage.Sqlite;

namespace Tumblewick.Server.Tests.Storage;

/// <summary>
/// How the stores' transactions hold up against a power cut and against other processes on the
/// same database: a commit synced before it is answered, a write that no one else can change
/// under it, a read that sees one state, rows that point at no player refused.
/// </summary>
[Collection(PostgresCollection.Name)]
public class WriteSafetyTests(PostgresCluster cluster)
{
    static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    const string Device = "0000000000AA";

    [Fact]
    public async Task A_SQLite_commit_is_synced_through_the_log_before_it_is_answered()
    {
        using var db = new TestDatabase(TestDatabase.Sqlite, cluster);
        // with the log, anything below a full sync keeps commits through a killed process but
        // loses the last ones answered to a power cut
        Assert.InRange(await db.Database.WriteAsync(sql => sql.LongAsync("PRAGMA synchronous;")), 2, 3);
        // the log is a setting of the file itself: the verbs' and any later process's connections use it too
        using var outside = new SqliteConnection($"Data Source={Path.Combine(db.Folder, SqliteDatabase.FileName)};Pooling=False");
        outside.Open();
        using var mode = outside.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", mode.ExecuteScalar());
    }

    [Fact]
    public async Task A_SQLite_write_holds_off_other_processes_from_its_first_statement()
    {
        using var db = new TestDatabase(TestDatabase.Sqlite, cluster);
        // a grant run by hand beside the server: it must wait while a claim that has read the
        // waiting balls has not yet marked them, or the balls are handed out and granted apart
        using var verb = new SqliteConnection($"Data Source={Path.Combine(db.Folder, SqliteDatabase.FileName)};Pooling=False;Default Timeout=1");
        verb.Open();
        await db.Database.WriteAsync(async sql =>
        {
            await sql.LongAsync("SELECT COUNT(*) FROM grants WHERE device_id = @device AND claimed_at IS NULL;", ("@device", Device));
            using var grant = verb.CreateCommand();
            grant.CommandText = "INSERT INTO grants (device_id, balls, granted_at) VALUES (@device, 5, 0);";
            grant.Parameters.AddWithValue("@device", Device);
            var refused = Assert.Throws<SqliteException>(() => grant.ExecuteNonQuery());
            Assert.Equal(5, refused.SqliteErrorCode); // SQLITE_BUSY
            return 0;
        });
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_read_sees_one_state_while_another_process_commits(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        var other = db.Another();
        try
        {
            await db.Rewards.AddGrantAsync(Device, 3, 600, Now);
            // a board read is its top list and the player's own rank: both must come from one state
            var (first, second) = await db.Database.ReadAsync(async sql =>
            {
                long before = await sql.LongAsync("SELECT COUNT(*) FROM grants;");
                await new SqlRewardStore(other).AddGrantAsync(Device, 4, 600, Now);
                return (before, await sql.LongAsync("SELECT COUNT(*) FROM grants;"));
            });
            Assert.Equal((1L, 1L), (first, second));
            Assert.Equal(7, (await db.Rewards.PendingGrantsAsync(Device)).Sum(g => g.Balls));
        }
        finally
        {
            other.ReleaseConnections();
            (other as IDisposable)?.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_row_for_a_player_who_does_not_exist_is_refused(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        await Assert.ThrowsAnyAsync<DbException>(() => db.Database.WriteAsync(sql =>
            sql.ExecuteAsync("INSERT INTO scores (board_id, player_id, score, achieved_at) VALUES ('TWKL00000000000001', 12345, 60, 0);")));
        Assert.Equal(0, await db.Database.ReadOneAsync(sql => sql.LongAsync("SELECT COUNT(*) FROM scores;")));
    }
}
