/*
 * Stores named snapshots for each device and guards them with a version number. A writer names the
 * version its data was based on, and the write goes through only if that is still the stored one.
 * The check, the limit and the write share one write transaction, so they judge the same state.
 */
using Microsoft.Data.Sqlite;
using static Tumblewick.Server.Storage.Sqlite.SqliteDatabase;

namespace Tumblewick.Server.Storage.Sqlite;

sealed partial class SqliteGamesStore
{
    public Task<SnapshotRecord?> ReadSnapshotAsync(string deviceId, string name, CancellationToken ct = default) =>
        database.ReadAsync((connection, transaction) => ReadSnapshot(connection, transaction, deviceId, name), ct);

    public Task<SnapshotWrite> WriteSnapshotAsync(string deviceId, string name, byte[] data, long? playedTimeMs, long baseVersion, int maxSnapshotsPerDevice, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) =>
        {
            var stored = ReadSnapshot(connection, transaction, deviceId, name);
            // A missing snapshot counts as version 0, so a base of 0 means create. If version 3 is
            // stored and the caller sends 2, it gets Conflict together with the stored version 3.
            if ((stored?.Version ?? 0) != baseVersion) return new SnapshotWrite(SnapshotWriteResult.Conflict, stored);
            // The limit applies to new names only; a device at its limit can still overwrite what
            // it has.
            if (stored is null && (long)Scalar(connection, transaction, "SELECT COUNT(*) FROM snapshots WHERE device_id = $device;", ("$device", deviceId))! >= maxSnapshotsPerDevice)
                return new SnapshotWrite(SnapshotWriteResult.TooManySnapshots, null);
            // A null played time keeps the stored one, or 0 for a new snapshot. Passing now
            // through Millis and Time gives the same modified time a later read would.
            var written = new SnapshotRecord(name, data, playedTimeMs ?? stored?.PlayedTimeMs ?? 0, baseVersion + 1, Time(Millis(now)));
            Execute(connection, transaction,
                """
                INSERT INTO snapshots (device_id, name, data, played_time_ms, version, modified_at) VALUES ($device, $name, $data, $played, $version, $now)
                ON CONFLICT (device_id, name) DO UPDATE SET data = excluded.data, played_time_ms = excluded.played_time_ms,
                    version = excluded.version, modified_at = excluded.modified_at;
                """,
                ("$device", deviceId), ("$name", name), ("$data", data), ("$played", written.PlayedTimeMs),
                ("$version", written.Version), ("$now", Millis(now)));
            return new SnapshotWrite(SnapshotWriteResult.Written, written);
        }, ct);

    static SnapshotRecord? ReadSnapshot(SqliteConnection connection, SqliteTransaction transaction, string deviceId, string name) =>
        Query(connection, transaction,
            "SELECT name, data, played_time_ms, version, modified_at FROM snapshots WHERE device_id = $device AND name = $name;",
            r => new SnapshotRecord(r.GetString(0), (byte[])r[1], r.GetInt64(2), r.GetInt64(3), Time(r.GetInt64(4))),
            ("$device", deviceId), ("$name", name)).FirstOrDefault();
}
