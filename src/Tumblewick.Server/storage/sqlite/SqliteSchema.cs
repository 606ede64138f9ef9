using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Storage.Sqlite;

/// <summary>
/// The file's tables and their versions. The file's user_version says which version its tables
/// are; a new file gets the current ones, an older one the upgrades it misses, in the one write
/// transaction of the start, so two processes starting together apply them once.
/// </summary>
static class SqliteSchema
{
    /// <summary>
    /// Players keyed by their whole installation identifier (its hash), so a device identifier read
    /// off a screen takes no account; the waiting balls per device and the answers of claims made
    /// with a token; the counts of players per score that ranks are read from. The hash the first
    /// tables kept of each installation is the same hash, so every player keeps their account.
    /// </summary>
    const string Second =
        """
        DROP INDEX sessions_device; DROP INDEX sessions_expiry; DROP INDEX scores_rank;
        ALTER TABLE players RENAME TO old_players;
        ALTER TABLE sessions RENAME TO old_sessions;
        ALTER TABLE achievements RENAME TO old_achievements;
        ALTER TABLE scores RENAME TO old_scores;
        ALTER TABLE snapshots RENAME TO old_snapshots;
        """ + "\n" + SqliteTables.Players;

    const string SecondCopy =
        """
        INSERT INTO sessions (token_hash, player_id, created_at, expires_at)
            SELECT s.token_hash, p.player_id, s.created_at, s.expires_at FROM old_sessions AS s JOIN players AS p ON p.device_id = s.device_id;
        INSERT INTO achievements (player_id, achievement_id, percent, unlocked_at, updated_at)
            SELECT p.player_id, a.achievement_id, a.percent, a.unlocked_at, a.updated_at FROM old_achievements AS a JOIN players AS p ON p.device_id = a.device_id;
        INSERT INTO scores (board_id, player_id, score, achieved_at)
            SELECT s.board_id, p.player_id, s.score, s.achieved_at FROM old_scores AS s JOIN players AS p ON p.device_id = s.device_id;
        INSERT INTO snapshots (player_id, name, data, played_time_ms, version, modified_at)
            SELECT p.player_id, s.name, s.data, s.played_time_ms, s.version, s.modified_at FROM old_snapshots AS s JOIN players AS p ON p.device_id = s.device_id;
        INSERT INTO score_counts (board_id, level, bucket, players)
            SELECT board_id, 0, score, COUNT(*) FROM scores GROUP BY board_id, score
            UNION ALL SELECT board_id, 1, score >> 8, COUNT(*) FROM scores GROUP BY board_id, score >> 8
            UNION ALL SELECT board_id, 2, score >> 16, COUNT(*) FROM scores GROUP BY board_id, score >> 16
            UNION ALL SELECT board_id, 3, score >> 24, COUNT(*) FROM scores GROUP BY board_id, score >> 24;
        INSERT INTO reward_devices (device_id, pending_balls)
            SELECT device_id, SUM(balls) FROM grants WHERE claimed_at IS NULL GROUP BY device_id;
        DROP TABLE old_sessions; DROP TABLE old_achievements; DROP TABLE old_scores; DROP TABLE old_snapshots; DROP TABLE old_players;
        """;

    /// <summary>What brings a file from each version to the next, from version 1 on; a new file gets the current tables at once.</summary>
    static readonly Func<Sql.Sql, Task>[] Upgrades =
    [
        async sql =>
        {
            await sql.ExecuteAsync(Second);
            foreach (var (device, hash, name, created) in await sql.QueryAsync("SELECT device_id, device_key_hash, player_name, created_at FROM old_players;",
                         r => (r.GetString(0), r.GetFieldValue<byte[]>(1), r.GetString(2), r.GetInt64(3))))
                await sql.ExecuteAsync("INSERT INTO players (player_id, installation_hash, device_id, player_name, created_at) VALUES (@player, @hash, @device, @name, @created);",
                    ("@player", SqlGamesStore.PlayerIdOf(hash)), ("@hash", hash), ("@device", device), ("@name", name), ("@created", created));
            await sql.ExecuteAsync(SecondCopy);
        },
    ];

    public static int CurrentVersion => Upgrades.Length + 1;

    /// <summary>Refuses a file that is not this server's: another application id, or tables of another program.</summary>
    public static async Task CheckOwnerAsync(Sql.Sql sql, string filePath)
    {
        long application = await sql.LongAsync("PRAGMA application_id;");
        long version = await sql.LongAsync("PRAGMA user_version;");
        long tables = await sql.LongAsync("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite%';");
        bool ours = application == SqliteDatabase.ApplicationId
            // files from before the application id: ours when they carry our schema version and our ledger
            || (application == 0 && (tables == 0 || (version > 0 && await sql.LongAsync("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'grants';") == 1)));
        if (!ours)
            throw new InvalidDataException($"the file {filePath} is not a database of this server (application id {application:X8}); give the server a data folder of its own");
    }

    public static async Task<int> MigrateAsync(Sql.Sql sql, string filePath)
    {
        await CheckOwnerAsync(sql, filePath);
        long application = await sql.LongAsync("PRAGMA application_id;");
        long version = await sql.LongAsync("PRAGMA user_version;");
        if (version > CurrentVersion)
            throw new InvalidDataException($"the database {filePath} was made by a newer server (schema {version}, this server knows {CurrentVersion}); run a server at least as new on it");
        if (version == 0) await sql.ExecuteAsync(SqliteTables.Grants + SqliteTables.Players);
        else for (long step = version; step < CurrentVersion; step++) await Upgrades[step - 1](sql);
        await sql.ExecuteAsync($"PRAGMA user_version = {CurrentVersion};");
        if (application == 0) await sql.ExecuteAsync($"PRAGMA application_id = {SqliteDatabase.ApplicationId};");
        return CurrentVersion;
    }
}
