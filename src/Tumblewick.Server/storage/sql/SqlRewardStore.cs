using static Tumblewick.Server.Storage.Sql.Sql;

namespace Tumblewick.Server.Storage.Sql;

/// <summary>
/// The reward ledger. A device's row in reward_devices holds its waiting balls: every grant and
/// every claim changes that row first, so the row's lock puts them in one order per device, the
/// cap on waiting balls is one conditional update, and a claim marks exactly the grants that row
/// counted.
/// </summary>
sealed class SqlRewardStore(SqlDatabase database) : IRewardStore
{
    /// <summary>How long a claim's answer is kept for the game to ask again after losing it.</summary>
    public static readonly TimeSpan ClaimsKept = TimeSpan.FromDays(7);

    public Task<GrantOutcome> AddGrantAsync(string deviceId, int balls, long maxPendingBalls, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync(sql => AddGrantAsync(sql, deviceId, balls, maxPendingBalls, now), ct);

    /// <summary>A grant inside a caller's transaction, so the console writes it with its audit line.</summary>
    public static async Task<GrantOutcome> AddGrantAsync(Sql sql, string deviceId, int balls, long maxPendingBalls, DateTimeOffset now)
    {
        if (balls > maxPendingBalls) return new GrantOutcome(false, 0, await Pending(sql, deviceId));
        var raised = await sql.QueryAsync(
            """
            INSERT INTO reward_devices (device_id, pending_balls) VALUES (@device, @balls)
            ON CONFLICT (device_id) DO UPDATE SET pending_balls = reward_devices.pending_balls + excluded.pending_balls
                WHERE reward_devices.pending_balls + excluded.pending_balls <= @max
            RETURNING pending_balls;
            """, r => r.GetInt64(0), ("@device", deviceId), ("@balls", (long)balls), ("@max", maxPendingBalls));
        if (raised.Count == 0) return new GrantOutcome(false, 0, await Pending(sql, deviceId));
        long id = await sql.LongAsync("INSERT INTO grants (device_id, balls, granted_at) VALUES (@device, @balls, @now) RETURNING id;",
            ("@device", deviceId), ("@balls", (long)balls), ("@now", Millis(now)));
        return new GrantOutcome(true, id, raised[0]);
    }

    static Task<long> Pending(Sql sql, string deviceId) =>
        sql.LongAsync("SELECT pending_balls FROM reward_devices WHERE device_id = @device;", ("@device", deviceId));

    /// <summary>How often one store forgets the claims older than <see cref="ClaimsKept"/>: rarely, and apart from any claim.</summary>
    public static readonly TimeSpan ClaimsTidied = TimeSpan.FromMinutes(1);

    long tidiedAt = long.MinValue;

    public async Task<long> ClaimAsync(string deviceId, byte[]? claimTokenHash, DateTimeOffset now, CancellationToken ct = default)
    {
        long balls = await database.WriteAsync(async sql =>
        {
            if (claimTokenHash is not null)
            {
                // The token's row is made first: a second claim with the same token waits here for the
                // first to commit, then finds the row and answers with the number the first one gave.
                int made = await sql.ExecuteAsync(
                    "INSERT INTO claims (device_id, token_hash, balls, claimed_at) VALUES (@device, @token, 0, @now) ON CONFLICT (device_id, token_hash) DO NOTHING;",
                    ("@device", deviceId), ("@token", claimTokenHash), ("@now", Millis(now)));
                if (made == 0)
                    return await sql.LongAsync("SELECT balls FROM claims WHERE device_id = @device AND token_hash = @token;", ("@device", deviceId), ("@token", claimTokenHash));
            }
            // Emptying the device's row takes its lock; a grant being made waits, or has committed and is counted.
            // Most checks find nothing waiting, and then this is all they write besides the token's row.
            if (await sql.ExecuteAsync("UPDATE reward_devices SET pending_balls = 0 WHERE device_id = @device AND pending_balls > 0;", ("@device", deviceId)) == 0)
                return 0L;
            long handed = (await sql.QueryAsync("UPDATE grants SET claimed_at = @now WHERE device_id = @device AND claimed_at IS NULL RETURNING balls;",
                r => r.GetInt64(0), ("@device", deviceId), ("@now", Millis(now)))).Sum();
            // the token's row was made with none; it keeps the number for a repeat
            if (claimTokenHash is not null && handed > 0)
                await sql.ExecuteAsync("UPDATE claims SET balls = @balls WHERE device_id = @device AND token_hash = @token;",
                    ("@device", deviceId), ("@token", claimTokenHash), ("@balls", handed));
            return handed;
        }, ct);
        if (claimTokenHash is not null) await TidyClaimsAsync(now);
        return balls;
    }

    /// <summary>
    /// Forgets the tokens older than a week, at most once a minute for this store, in a transaction
    /// of its own after the claim has committed: every server deleting the same old rows inside
    /// every claim would make claims of unrelated devices wait for each other's locks.
    /// </summary>
    async Task TidyClaimsAsync(DateTimeOffset now)
    {
        long at = Millis(now), last = Volatile.Read(ref tidiedAt);
        if (last != long.MinValue && at - last < (long)ClaimsTidied.TotalMilliseconds) return;
        if (Interlocked.CompareExchange(ref tidiedAt, at, last) != last) return;
        try
        {
            await database.WriteAsync(sql => sql.ExecuteAsync("DELETE FROM claims WHERE claimed_at < @before;", ("@before", Millis(now - ClaimsKept))));
        }
        catch (System.Data.Common.DbException)
        {
            // the claim itself has committed and is answered; the tidying is tried again a minute on
            Volatile.Write(ref tidiedAt, last);
        }
    }

    public Task<IReadOnlyList<PendingGrant>> PendingGrantsAsync(string? deviceId = null, CancellationToken ct = default) =>
        database.ReadOneAsync<IReadOnlyList<PendingGrant>>(async sql =>
        {
            const string columns = "SELECT id, device_id, balls, granted_at FROM grants WHERE claimed_at IS NULL";
            return deviceId is null
                ? await sql.QueryAsync(columns + " ORDER BY id;", Read)
                : await sql.QueryAsync(columns + " AND device_id = @device ORDER BY id;", Read, ("@device", deviceId));
        }, ct);

    static PendingGrant Read(System.Data.Common.DbDataReader r) => new(r.GetInt64(0), r.GetString(1), (int)r.GetInt64(2), Time(r.GetInt64(3)));
}
