/*
 * Signs devices in as players and keeps their sessions in SQLite. Changes run inside
 * database.WriteAsync and lookups inside database.ReadAsync, and the statements of one operation
 * share the connection and transaction handed to the lambda. A session row refers to a player row,
 * so sign-in settles the player first and stores the session last. After that a session is found
 * or ended by its token hash alone, and the device id it yields leads back to the player.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using static Tumblewick.Server.Storage.Sqlite.SqliteDatabase;

namespace Tumblewick.Server.Storage.Sqlite;

/// <summary>Players and their sessions.</summary>
sealed partial class SqliteGamesStore(SqliteDatabase database) : IGamesStore
{
    /// <summary>
    /// An unknown device is created under newName, or defaultName when that is null. A known device
    /// must present the stored key hash and is renamed only when newName is given. A mismatch
    /// returns before anything is changed.
    /// </summary>
    public Task<(SignInResult Result, PlayerRecord? Player)> SignInAsync(string deviceId, byte[] deviceKeyHash, string? newName, string defaultName, SessionRequest session, CancellationToken ct = default) =>
        database.WriteAsync<(SignInResult, PlayerRecord?)>((connection, transaction) =>
        {
            long now = Millis(session.Now);
            var result = SignInResult.SignedIn;
            // The column is NOT NULL, so null here means there is no such player.
            var storedKey = (byte[]?)Scalar(connection, transaction, "SELECT device_key_hash FROM players WHERE device_id = $device;", ("$device", deviceId));
            if (storedKey is null)
            {
                Execute(connection, transaction,
                    "INSERT INTO players (device_id, device_key_hash, player_name, created_at) VALUES ($device, $key, $name, $now);",
                    ("$device", deviceId), ("$key", deviceKeyHash), ("$name", newName ?? defaultName), ("$now", now));
                result = SignInResult.Created;
            }
            else if (!CryptographicOperations.FixedTimeEquals(storedKey, deviceKeyHash))
                return (SignInResult.KeyMismatch, null);
            else if (newName is not null)
                Execute(connection, transaction, "UPDATE players SET player_name = $name WHERE device_id = $device;", ("$device", deviceId), ("$name", newName));

            // This clears expired sessions of all devices. A session whose expires_at equals now
            // is already over, which agrees with the strict comparison in FindSessionAsync.
            Execute(connection, transaction, "DELETE FROM sessions WHERE expires_at <= $now;", ("$now", now));
            // A device that signs in at every start without signing out keeps only its newest few sessions.
            Execute(connection, transaction,
                """
                DELETE FROM sessions WHERE device_id = $device AND token_hash NOT IN
                    (SELECT token_hash FROM sessions WHERE device_id = $device ORDER BY created_at DESC LIMIT $keep);
                """,
                ("$device", deviceId), ("$keep", Math.Max(0, session.MaxSessionsPerDevice - 1)));
            // The deletion above kept one fewer than the limit to leave room for this row: with a
            // limit of 3 the newest 2 stay and this makes 3. A limit of 0 or 1 leaves just this
            // one.
            Execute(connection, transaction,
                "INSERT INTO sessions (token_hash, device_id, created_at, expires_at) VALUES ($token, $device, $now, $expires);",
                ("$token", session.TokenHash), ("$device", deviceId), ("$now", now), ("$expires", Millis(session.ExpiresAt)));
            return (result, ReadPlayer(connection, transaction, deviceId));
        }, ct);

    /// <summary>
    /// Gives null for an unknown token and an expired one alike, so expiry takes effect even while
    /// the row is still there.
    /// </summary>
    public Task<string?> FindSessionAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken ct = default) =>
        database.ReadAsync((connection, transaction) =>
            Scalar(connection, transaction, "SELECT device_id FROM sessions WHERE token_hash = $token AND expires_at > $now;",
                ("$token", tokenHash), ("$now", Millis(now))) as string, ct);

    public Task EndSessionAsync(byte[] tokenHash, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) =>
            Execute(connection, transaction, "DELETE FROM sessions WHERE token_hash = $token;", ("$token", tokenHash)), ct);

    public Task<PlayerRecord?> GetPlayerAsync(string deviceId, CancellationToken ct = default) =>
        database.ReadAsync((connection, transaction) => ReadPlayer(connection, transaction, deviceId), ct);

    /// <summary>
    /// For an unknown device the update touches no row and the read then gives null.
    /// </summary>
    public Task<PlayerRecord?> SetPlayerNameAsync(string deviceId, string name, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) =>
        {
            Execute(connection, transaction, "UPDATE players SET player_name = $name WHERE device_id = $device;", ("$device", deviceId), ("$name", name));
            return ReadPlayer(connection, transaction, deviceId);
        }, ct);

    /// <summary>
    /// Runs in the caller's transaction, so it sees a name written just before. Columns are read by
    /// position and must keep the SELECT's order.
    /// </summary>
    static PlayerRecord? ReadPlayer(SqliteConnection connection, SqliteTransaction transaction, string deviceId) =>
        Query(connection, transaction, "SELECT device_id, player_name, created_at FROM players WHERE device_id = $device;",
            r => new PlayerRecord(r.GetString(0), r.GetString(1), Time(r.GetInt64(2))), ("$device", deviceId)).FirstOrDefault();
}
