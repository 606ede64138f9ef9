using System.Buffers.Binary;
using System.Security.Cryptography;
using static Tumblewick.Server.Storage.Sql.Sql;

namespace Tumblewick.Server.Storage.Sql;

/// <summary>Players and their sessions.</summary>
sealed partial class SqlGamesStore : IGamesStore
{
    readonly SqlDatabase database;

    public SqlGamesStore(SqlDatabase database)
    {
        this.database = database;
        database.WriteAsync(sql => sql.ExecuteAsync(BoardVersions.Table)).GetAwaiter().GetResult();
    }

    /// <summary>
    /// A player's key, from the hash of the installation's whole identifier: the same installation
    /// always finds the same player, on any process, with nothing to look up or hand out first.
    /// </summary>
    public static long PlayerIdOf(byte[] installationHash) => BinaryPrimitives.ReadInt64BigEndian(SHA256.HashData(installationHash)) & long.MaxValue;

    public Task<(SignInResult Result, PlayerRecord? Player)> SignInAsync(byte[] installationHash, string deviceId, string? newName, string defaultName, SessionRequest session, CancellationToken ct = default) =>
        database.WriteAsync<(SignInResult, PlayerRecord?)>(async sql =>
        {
            long now = Millis(session.Now), player = PlayerIdOf(installationHash);
            var result = SignInResult.SignedIn;
            // two first sign-ins at once, on two processes: one makes the row and the other finds it
            if (await sql.ExecuteAsync(
                    """
                    INSERT INTO players (player_id, installation_hash, device_id, player_name, created_at) VALUES (@player, @hash, @device, @name, @now)
                    ON CONFLICT (player_id) DO NOTHING;
                    """,
                    ("@player", player), ("@hash", installationHash), ("@device", deviceId), ("@name", newName ?? defaultName), ("@now", now)) == 1)
                result = SignInResult.Created;
            else
            {
                var stored = (byte[]?)await sql.ScalarAsync("SELECT installation_hash FROM players WHERE player_id = @player;", ("@player", player));
                // 63 bits of two different hashes alike: never in practice, and then still no one's account is shared
                if (stored is null || !CryptographicOperations.FixedTimeEquals(stored, installationHash)) return (SignInResult.KeyMismatch, null);
                if (newName is not null) await RenameAsync(sql, player, newName);
            }

            await sql.ExecuteAsync("DELETE FROM sessions WHERE expires_at <= @now;", ("@now", now));
            // A game that signs in at every start without signing out keeps only its newest few sessions.
            await sql.ExecuteAsync(
                """
                DELETE FROM sessions WHERE player_id = @player AND token_hash NOT IN
                    (SELECT token_hash FROM sessions WHERE player_id = @player ORDER BY created_at DESC LIMIT @keep);
                """,
                ("@player", player), ("@keep", Math.Max(0, session.MaxSessionsPerPlayer - 1)));
            await sql.ExecuteAsync(
                "INSERT INTO sessions (token_hash, player_id, created_at, expires_at) VALUES (@token, @player, @now, @expires);",
                ("@token", session.TokenHash), ("@player", player), ("@now", now), ("@expires", Millis(session.ExpiresAt)));
            return (result, await ReadPlayer(sql, player));
        }, ct);

    public Task<long?> FindSessionAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken ct = default) =>
        database.ReadOneAsync<long?>(async sql =>
            (await sql.QueryAsync("SELECT player_id FROM sessions WHERE token_hash = @token AND expires_at > @now;",
                r => (long?)r.GetInt64(0), ("@token", tokenHash), ("@now", Millis(now)))).FirstOrDefault(), ct);

    public Task EndSessionAsync(byte[] tokenHash, CancellationToken ct = default) =>
        database.WriteAsync(sql => sql.ExecuteAsync("DELETE FROM sessions WHERE token_hash = @token;", ("@token", tokenHash)), ct);

    public Task<PlayerRecord?> GetPlayerAsync(long playerId, CancellationToken ct = default) =>
        database.ReadOneAsync(sql => ReadPlayer(sql, playerId), ct);

    public Task<PlayerRecord?> SetPlayerNameAsync(long playerId, string name, CancellationToken ct = default) =>
        database.WriteAsync(async sql =>
        {
            await RenameAsync(sql, playerId, name);
            return await ReadPlayer(sql, playerId);
        }, ct);

    /// <summary>Gives the player a name; a name that changes may stand in a board's top, so the boards' versions rise with it.</summary>
    internal static async Task RenameAsync(Sql sql, long playerId, string name)
    {
        if (await sql.ExecuteAsync("UPDATE players SET player_name = @name WHERE player_id = @player AND player_name <> @name;", ("@player", playerId), ("@name", name)) > 0)
            await BoardVersions.RaiseEveryBoardAsync(sql);
    }

    static async Task<PlayerRecord?> ReadPlayer(Sql sql, long playerId) =>
        (await sql.QueryAsync("SELECT player_id, device_id, player_name, created_at FROM players WHERE player_id = @player;",
            r => new PlayerRecord(r.GetInt64(0), r.GetString(1), r.GetString(2), Time(r.GetInt64(3))), ("@player", playerId))).FirstOrDefault();
}
