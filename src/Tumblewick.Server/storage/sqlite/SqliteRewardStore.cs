/*
 * Keeps the ledger of balls granted to devices: a grant is a row whose claimed_at stays NULL until
 * the device claims it. AddGrant does the work for both AddGrantAsync and the console, inside
 * whichever write transaction it is given. ClaimAsync marks the waiting rows, and they then no
 * longer count towards the limit.
 */
using Microsoft.Data.Sqlite;
using static Tumblewick.Server.Storage.Sqlite.SqliteDatabase;

namespace Tumblewick.Server.Storage.Sqlite;

sealed class SqliteRewardStore(SqliteDatabase database) : IRewardStore
{
    public Task<GrantOutcome> AddGrantAsync(string deviceId, int balls, long maxPendingBalls, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) => AddGrant(connection, transaction, deviceId, balls, maxPendingBalls, now), ct);

    /// <summary>A grant inside a caller's transaction, so the console writes it with its audit line.</summary>
    public static GrantOutcome AddGrant(SqliteConnection connection, SqliteTransaction transaction, string deviceId, int balls, long maxPendingBalls, DateTimeOffset now)
    {
        // SUM over no rows is NULL, hence the COALESCE to 0. The caller's transaction must already
        // hold the write lock, or another grant could slip in between this sum and the insert.
        long pending = (long)Scalar(connection, transaction,
            "SELECT COALESCE(SUM(balls), 0) FROM grants WHERE device_id = $device AND claimed_at IS NULL;", ("$device", deviceId))!;
        // The limit itself is allowed: with 80 waiting and a limit of 100, 20 more are added and
        // 21 are refused, giving id 0 and the unchanged 80.
        if (pending + balls > maxPendingBalls) return new GrantOutcome(false, 0, pending);
        long id = (long)Scalar(connection, transaction,
            "INSERT INTO grants (device_id, balls, granted_at) VALUES ($device, $balls, $now) RETURNING id;",
            ("$device", deviceId), ("$balls", balls), ("$now", Millis(now)))!;
        return new GrantOutcome(true, id, pending + balls);
    }

    /// <summary>
    /// Returns the sum of the balls just marked, 0 when none were waiting.
    /// </summary>
    public Task<long> ClaimAsync(string deviceId, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) =>
            // One statement marks and returns the waiting grants, inside the write lock: a second
            // claim at the same moment finds them already marked and gets nothing.
            Query(connection, transaction,
                "UPDATE grants SET claimed_at = $now WHERE device_id = $device AND claimed_at IS NULL RETURNING balls;",
                r => r.GetInt64(0), ("$device", deviceId), ("$now", Millis(now))).Sum(), ct);

    /// <summary>
    /// A null device lists the waiting grants of all devices, lowest id first.
    /// </summary>
    public Task<IReadOnlyList<PendingGrant>> PendingGrantsAsync(string? deviceId = null, CancellationToken ct = default) =>
        database.ReadAsync<IReadOnlyList<PendingGrant>>((connection, transaction) =>
            Query(connection, transaction,
                "SELECT id, device_id, balls, granted_at FROM grants WHERE claimed_at IS NULL AND ($device IS NULL OR device_id = $device) ORDER BY id;",
                r => new PendingGrant(r.GetInt64(0), r.GetString(1), r.GetInt32(2), Time(r.GetInt64(3))), ("$device", deviceId)), ct);
}
