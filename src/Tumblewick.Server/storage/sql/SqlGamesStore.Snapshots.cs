/*
 * Keeps each player's named saves under optimistic versioning: a writer passes the version it
 * read, and the save lands only while that version is still stored. A base version above zero
 * updates in one conditional statement; any other takes the first-save path, which locks, checks
 * and then inserts version 1. Either path answers a conflict with the stored snapshot, read in the
 * same transaction.
 */
using static Tumblewick.Server.Storage.Sql.Sql;

namespace Tumblewick.Server.Storage.Sql;

sealed partial class SqlGamesStore
{
    public Task<SnapshotRecord?> ReadSnapshotAsync(long playerId, string name, CancellationToken ct = default) =>
        database.ReadOneAsync(sql => ReadSnapshot(sql, playerId, name), ct);

    public Task<SnapshotWrite> WriteSnapshotAsync(long playerId, string name, byte[] data, long? playedTimeMs, long baseVersion, int maxSnapshotsPerPlayer, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync(async sql =>
        {
            var at = ("@now", (object?)Millis(now));
            if (baseVersion > 0)
            {
                // the save goes over the version its writer read, or not at all
                string played = playedTimeMs is null ? "played_time_ms" : "@played";
                (string, object?)[] values = [("@player", playerId), ("@name", name), ("@data", data), ("@base", baseVersion), at];
                // Bound only when the SQL names it; without a played time the column is set to
                // itself and keeps its value.
                if (playedTimeMs is not null) values = [.. values, ("@played", playedTimeMs)];
                // Two writers that both read version 3: the first makes it 4, the second then
                // matches no row.
                var written = await sql.QueryAsync(
                    $"""
                    UPDATE snapshots SET data = @data, played_time_ms = {played}, version = version + 1, modified_at = @now
                    WHERE player_id = @player AND name = @name AND version = @base
                    RETURNING played_time_ms, version;
                    """,
                    r => new SnapshotRecord(name, data, r.GetInt64(0), r.GetInt64(1), Time(Millis(now))), values);
                // No row also means the name has no save at all, and then the conflict carries a
                // null snapshot.
                return written.Count == 1
                    ? new SnapshotWrite(SnapshotWriteResult.Written, written[0])
                    : new SnapshotWrite(SnapshotWriteResult.Conflict, await ReadSnapshot(sql, playerId, name));
            }

            // A first save: the player's row is locked while the snapshots are counted, so two new
            // names at once on two processes cannot both slip under the limit.
            await sql.ExecuteAsync($"SELECT player_id FROM players WHERE player_id = @player{sql.LockRows};", ("@player", playerId));
            // Checked before the count, so a player at the limit who sends an existing name gets
            // the conflict, not TooManySnapshots.
            if (await ReadSnapshot(sql, playerId, name) is { } stored) return new SnapshotWrite(SnapshotWriteResult.Conflict, stored);
            // With a limit of 3, a count of 2 lets the third save in and a count of 3 refuses the
            // fourth.
            if (await sql.LongAsync("SELECT COUNT(*) FROM snapshots WHERE player_id = @player;", ("@player", playerId)) >= maxSnapshotsPerPlayer)
                return new SnapshotWrite(SnapshotWriteResult.TooManySnapshots, null);
            // The time is cut to whole milliseconds, as the column stores it, so this record
            // matches a later read.
            var record = new SnapshotRecord(name, data, playedTimeMs ?? 0, 1, Time(Millis(now)));
            int made = await sql.ExecuteAsync(
                """
                INSERT INTO snapshots (player_id, name, data, played_time_ms, version, modified_at) VALUES (@player, @name, @data, @played, 1, @now)
                ON CONFLICT (player_id, name) DO NOTHING;
                """,
                ("@player", playerId), ("@name", name), ("@data", data), ("@played", record.PlayedTimeMs), at);
            return made == 1
                ? new SnapshotWrite(SnapshotWriteResult.Written, record)
                : new SnapshotWrite(SnapshotWriteResult.Conflict, await ReadSnapshot(sql, playerId, name));
        }, ct);

    static async Task<SnapshotRecord?> ReadSnapshot(Sql sql, long playerId, string name) =>
        (await sql.QueryAsync(
            "SELECT name, data, played_time_ms, version, modified_at FROM snapshots WHERE player_id = @player AND name = @name;",
            r => new SnapshotRecord(r.GetString(0), r.GetFieldValue<byte[]>(1), r.GetInt64(2), r.GetInt64(3), Time(r.GetInt64(4))),
            ("@player", playerId), ("@name", name))).FirstOrDefault();
}
