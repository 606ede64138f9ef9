/*
 * Keeps the console's operators, their sign-in sessions, the audit trail and the holds on player
 * names, and reports what the database knows of a device. Every call hands a function to the
 * shared SqliteDatabase, which runs it in one transaction: ReadAsync for lookups, WriteAsync for
 * changes. Sign-ins, grants and name changes write their audit line through Record in the
 * transaction of the change itself, so neither is committed without the other. The constructor
 * makes the tables, so the other methods can count on them. Times are stored as integers, through
 * Millis on the way in and Time on the way out.
 */
using Microsoft.Data.Sqlite;
using static Tumblewick.Server.Storage.Sqlite.SqliteDatabase;

namespace Tumblewick.Server.Storage.Sqlite;

/// <summary>
/// The console's tables in the server's database file. They stand beside the numbered schema
/// steps of the games service and are made when missing, so a file of an older server gains
/// them at its next start and no step of the games service depends on them.
/// </summary>
sealed class SqliteConsoleStore : IConsoleStore
{
    /// <summary>
    /// Run at every start, so each statement must do no harm when its table or index is already
    /// there; a column changed here does not reach a file that has the table. The audit table names
    /// its operator without a foreign key, so its lines outlast a removed operator, while sessions
    /// go with theirs. The kinds allowed in name_holds are the strings ChangeNameAsync writes and
    /// ReadHold compares, so the three change together.
    /// </summary>
    const string Tables =
        """
        CREATE TABLE IF NOT EXISTS operators (
            name            TEXT    PRIMARY KEY,
            password_hash   BLOB    NOT NULL,
            salt            BLOB    NOT NULL,
            iterations      INTEGER NOT NULL,
            created_at      INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS operator_sessions (
            token_hash      BLOB    PRIMARY KEY,
            operator_name   TEXT    NOT NULL REFERENCES operators (name) ON DELETE CASCADE,
            created_at      INTEGER NOT NULL,
            expires_at      INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS operator_sessions_expiry ON operator_sessions (expires_at);
        CREATE TABLE IF NOT EXISTS audit (
            id              INTEGER PRIMARY KEY,
            at              INTEGER NOT NULL,
            operator_name   TEXT    NOT NULL,
            action          TEXT    NOT NULL,
            device_id       TEXT,
            detail          TEXT    NOT NULL
        );
        CREATE INDEX IF NOT EXISTS audit_device ON audit (device_id, id);
        CREATE TABLE IF NOT EXISTS name_holds (
            device_id       TEXT    PRIMARY KEY,
            kind            TEXT    NOT NULL CHECK (kind IN ('hidden', 'renamed')),
            original_name   TEXT    NOT NULL,
            operator_name   TEXT    NOT NULL,
            held_at         INTEGER NOT NULL
        );
        """;

    readonly SqliteDatabase database;

    public SqliteConsoleStore(SqliteDatabase database)
    {
        this.database = database;
        // PrepareAsync must have run on the file before this. On a new file these four tables
        // would otherwise stand there with user_version 0 and application id 0, and
        // CheckOwnerAsync would refuse the file as another program's. The call blocks until the
        // tables are committed, and a failure comes out of the constructor.
        database.WriteAsync((connection, transaction) => Execute(connection, transaction, Tables)).GetAwaiter().GetResult();
    }

    /// <summary>
    /// A taken name makes the insert change 0 rows, so the result is false and the stored hash,
    /// salt and iterations stay as they were; 1 row changed means the operator was added.
    /// </summary>
    public Task<bool> AddOperatorAsync(OperatorRecord record, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) =>
            Execute(connection, transaction,
                "INSERT INTO operators (name, password_hash, salt, iterations, created_at) VALUES ($name, $hash, $salt, $iterations, $now) ON CONFLICT (name) DO NOTHING;",
                ("$name", record.Name), ("$hash", record.PasswordHash), ("$salt", record.Salt), ("$iterations", record.Iterations),
                ("$now", Millis(record.CreatedAt))) == 1, ct);

    public Task<bool> RemoveOperatorAsync(string name, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) =>
        {
            // Deleted here as well as by the cascade, which SQLite follows only on a connection
            // with foreign_keys on. Both deletes share a transaction, so no session outlives its
            // operator, and the result tells only whether the operator existed.
            Execute(connection, transaction, "DELETE FROM operator_sessions WHERE operator_name = $name;", ("$name", name));
            return Execute(connection, transaction, "DELETE FROM operators WHERE name = $name;", ("$name", name)) == 1;
        }, ct);

    /// <summary>
    /// The column has SQLite's default binary collation, so capitals sort before small letters:
    /// "Zed" comes before "adam".
    /// </summary>
    public Task<IReadOnlyList<string>> OperatorNamesAsync(CancellationToken ct = default) =>
        database.ReadAsync<IReadOnlyList<string>>((connection, transaction) =>
            Query(connection, transaction, "SELECT name FROM operators ORDER BY name;", r => r.GetString(0)), ct);

    /// <summary>
    /// The match is exact, case included, and an unknown name gives null. The reader takes columns
    /// by position, so the select list and the indexes must change together.
    /// </summary>
    public Task<OperatorRecord?> FindOperatorAsync(string name, CancellationToken ct = default) =>
        database.ReadAsync((connection, transaction) =>
            Query(connection, transaction, "SELECT name, password_hash, salt, iterations, created_at FROM operators WHERE name = $name;",
                r => new OperatorRecord(r.GetString(0), (byte[])r[1], (byte[])r[2], r.GetInt32(3), Time(r.GetInt64(4))), ("$name", name)).FirstOrDefault(), ct);

    public Task OpenSessionAsync(byte[] tokenHash, string operatorName, DateTimeOffset now, DateTimeOffset expiresAt, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) =>
        {
            // Each sign-in sweeps out the sessions that have run out, of all operators. The test
            // is the exact opposite of the one in FindSessionAsync: a session that expires at 5000
            // is still found at 4999, and at 5000 it is no longer found and may be deleted.
            Execute(connection, transaction, "DELETE FROM operator_sessions WHERE expires_at <= $now;", ("$now", Millis(now)));
            Execute(connection, transaction,
                "INSERT INTO operator_sessions (token_hash, operator_name, created_at, expires_at) VALUES ($token, $name, $now, $expires);",
                ("$token", tokenHash), ("$name", operatorName), ("$now", Millis(now)), ("$expires", Millis(expiresAt)));
            // If this line or the insert fails, for instance because the foreign key finds no such
            // operator, the whole sign-in rolls back, the sweep included.
            return Record(connection, transaction, operatorName, "sign in", null, "signed in to the console", now);
        }, ct);

    /// <summary>
    /// Gives the operator's name, or null when the token is unknown or its time is up. The expiry
    /// is tested here because an expired row stays in the table until the next sign-in; finding a
    /// session does not lengthen it.
    /// </summary>
    public Task<string?> FindSessionAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken ct = default) =>
        database.ReadAsync((connection, transaction) =>
            Scalar(connection, transaction, "SELECT operator_name FROM operator_sessions WHERE token_hash = $token AND expires_at > $now;",
                ("$token", tokenHash), ("$now", Millis(now))) as string, ct);

    /// <summary>
    /// Ending a session that is already gone deletes nothing and is no error. No audit line is
    /// written for it.
    /// </summary>
    public Task EndSessionAsync(byte[] tokenHash, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) =>
            Execute(connection, transaction, "DELETE FROM operator_sessions WHERE token_hash = $token;", ("$token", tokenHash)), ct);

    public Task RecordAsync(string operatorName, string action, string? deviceId, string detail, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) => Record(connection, transaction, operatorName, action, deviceId, detail, now), ct);

    /// <summary>
    /// Works in the caller's transaction, so the line stands or falls with the change it describes.
    /// The insert returns the new row's id, which is why the result is never null. The device is
    /// null for actions that concern none, such as a sign-in.
    /// </summary>
    static long Record(SqliteConnection connection, SqliteTransaction transaction, string operatorName, string action, string? deviceId, string detail, DateTimeOffset now) =>
        (long)Scalar(connection, transaction,
            "INSERT INTO audit (at, operator_name, action, device_id, detail) VALUES ($now, $operator, $action, $device, $detail) RETURNING id;",
            ("$now", Millis(now)), ("$operator", operatorName), ("$action", action), ("$device", deviceId), ("$detail", detail))!;

    /// <summary>
    /// Pages backwards by id: null starts at the newest line, and the smallest id of one page is
    /// the next call's before. With ids 1 to 10 and a count of 3, the first page is 10, 9, 8, and
    /// before = 8 gives 7, 6, 5. Lines added meanwhile do not shift the later pages, as an offset
    /// would. SQLite takes a negative count as no limit.
    /// </summary>
    public Task<IReadOnlyList<AuditEntry>> AuditAsync(long? before, int count, CancellationToken ct = default) =>
        database.ReadAsync<IReadOnlyList<AuditEntry>>((connection, transaction) =>
            Query(connection, transaction,
                "SELECT id, at, operator_name, action, device_id, detail FROM audit WHERE ($before IS NULL OR id < $before) ORDER BY id DESC LIMIT $count;",
                ReadAudit, ("$before", before), ("$count", count)), ct);

    /// <summary>
    /// Shared by AuditAsync and LookUpDeviceAsync, whose selects must list these six columns in
    /// this order.
    /// </summary>
    static AuditEntry ReadAudit(SqliteDataReader r) =>
        new(r.GetInt64(0), Time(r.GetInt64(1)), r.GetString(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4), r.GetString(5));

    /// <summary>
    /// All the queries run in one read transaction, so the parts of the report agree with each
    /// other even while a writer commits between them.
    /// </summary>
    public Task<DeviceReport> LookUpDeviceAsync(string deviceId, int historyCount, CancellationToken ct = default) =>
        database.ReadAsync((connection, transaction) =>
        {
            var device = ("$device", (object?)deviceId);
            // No player row leaves this null and the report goes on, because grants and audit
            // lines can exist for a device without a player.
            var player = Query(connection, transaction, "SELECT device_id, player_name, created_at FROM players WHERE device_id = $device;",
                r => new PlayerRecord(r.GetString(0), r.GetString(1), Time(r.GetInt64(2))), device).FirstOrDefault();
            var grants = Query(connection, transaction,
                "SELECT id, balls, granted_at, claimed_at FROM grants WHERE device_id = $device ORDER BY id DESC;",
                r => new GrantRecord(r.GetInt64(0), r.GetInt32(1), Time(r.GetInt64(2)), OptionalTime(r, 3)), device);
            var scores = Query(connection, transaction,
                "SELECT board_id, score, achieved_at FROM scores WHERE device_id = $device ORDER BY board_id;",
                r => new BestScore(r.GetString(0), r.GetInt64(1), Time(r.GetInt64(2))), device);
            // Asks for the length of each save, so the data itself is not loaded for a report.
            var saves = Query(connection, transaction,
                "SELECT name, length(data), version, modified_at FROM snapshots WHERE device_id = $device ORDER BY name;",
                r => new SavedGameInfo(r.GetString(0), r.GetInt64(1), r.GetInt64(2), Time(r.GetInt64(3))), device);
            var achievements = Query(connection, transaction,
                "SELECT achievement_id, percent, unlocked_at FROM achievements WHERE device_id = $device ORDER BY achievement_id;",
                r => new AchievementState(r.GetString(0), r.GetDouble(1), OptionalTime(r, 2)), device);
            // Only this list is cut to historyCount. Lines without a device, such as sign-ins, do
            // not match.
            var history = Query(connection, transaction,
                "SELECT id, at, operator_name, action, device_id, detail FROM audit WHERE device_id = $device ORDER BY id DESC LIMIT $count;",
                ReadAudit, device, ("$count", historyCount));
            return new DeviceReport(deviceId, player, ReadHold(connection, transaction, deviceId), grants, scores, saves, achievements, history);
        }, ct);

    public Task<GrantOutcome> GrantAsync(string operatorName, string deviceId, int balls, string reason, long maxPendingBalls, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) =>
        {
            var outcome = SqliteRewardStore.AddGrant(connection, transaction, deviceId, balls, maxPendingBalls, now);
            // A grant refused for the limit changes nothing and leaves no audit line. The detail
            // carries the grant's id, as in "grant 12: 50 balls; lost save", so the line can be
            // matched to its row in grants.
            if (outcome.Added) Record(connection, transaction, operatorName, "grant", deviceId, $"grant {outcome.GrantId}: {balls} balls; {reason}", now);
            return outcome;
        }, ct);

    public Task<NameChangeOutcome> ChangeNameAsync(string operatorName, string deviceId, NameChange change, string name, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) =>
        {
            var current = Scalar(connection, transaction, "SELECT player_name FROM players WHERE device_id = $device;", ("$device", deviceId)) as string;
            // Nothing has been written yet, so an unknown device ends here with no hold and no
            // audit line.
            if (current is null) return new NameChangeOutcome(null, null);
            var hold = ReadHold(connection, transaction, deviceId);
            string detail;
            if (change == NameChange.Release)
            {
                // Only the hold goes; the player keeps the name now shown, and the name argument
                // is not used. Releasing a device that has no hold deletes nothing but is still
                // recorded.
                Execute(connection, transaction, "DELETE FROM name_holds WHERE device_id = $device;", ("$device", deviceId));
                detail = $"let the player choose a name again (shown: \"{current}\")";
            }
            else
            {
                // the player's own choice is kept from the first hold, through any later ones
                string original = hold?.OriginalName ?? current;
                Execute(connection, transaction, "UPDATE players SET player_name = $name WHERE device_id = $device;", ("$device", deviceId), ("$name", name));
                // The conflict clause leaves original_name out, so the first one stays. If "Bob"
                // is hidden as "Player 7" and then renamed "Robin", the row changes to renamed and
                // still holds "Bob". After a release the row is gone, and a new hold takes the
                // name shown at that time.
                Execute(connection, transaction,
                    """
                    INSERT INTO name_holds (device_id, kind, original_name, operator_name, held_at) VALUES ($device, $kind, $original, $operator, $now)
                    ON CONFLICT (device_id) DO UPDATE SET kind = excluded.kind, operator_name = excluded.operator_name, held_at = excluded.held_at;
                    """,
                    ("$device", deviceId), ("$kind", change == NameChange.Hide ? "hidden" : "renamed"), ("$original", original),
                    ("$operator", operatorName), ("$now", Millis(now)));
                detail = change == NameChange.Hide ? $"hid the name \"{current}\" (shown now: \"{name}\")" : $"renamed \"{current}\" to \"{name}\"";
            }
            Record(connection, transaction, operatorName, change == NameChange.Hide ? "hide name" : change == NameChange.Rename ? "rename" : "release name", deviceId, detail, now);
            // Read again inside the transaction, so the outcome shows the name just written.
            // Single throws, and so rolls the change back, unless exactly one row has this device.
            var player = Query(connection, transaction, "SELECT device_id, player_name, created_at FROM players WHERE device_id = $device;",
                r => new PlayerRecord(r.GetString(0), r.GetString(1), Time(r.GetInt64(2))), ("$device", deviceId)).Single();
            return new NameChangeOutcome(player, ReadHold(connection, transaction, deviceId));
        }, ct);

    public Task<NameHold?> NameHoldAsync(string deviceId, CancellationToken ct = default) =>
        database.ReadAsync((connection, transaction) => ReadHold(connection, transaction, deviceId), ct);

    /// <summary>
    /// The device is the table's primary key, so there is one hold or null. It reads in the
    /// caller's transaction, which lets ChangeNameAsync see the hold before its change and again
    /// after it.
    /// </summary>
    static NameHold? ReadHold(SqliteConnection connection, SqliteTransaction transaction, string deviceId) =>
        Query(connection, transaction, "SELECT kind, original_name, operator_name, held_at FROM name_holds WHERE device_id = $device;",
            r => new NameHold(r.GetString(0) == "hidden" ? NameHoldKind.Hidden : NameHoldKind.Renamed, r.GetString(1), r.GetString(2), Time(r.GetInt64(3))),
            ("$device", deviceId)).FirstOrDefault();
}
