/*
 * Loads made-up players and a score for each on both boards straight through SQL, so the bench
 * reads large boards without posting each score. The order matters: players first, then scores
 * selected from them, then the bucket counts summed from those scores. SQL that differs between
 * PostgreSQL and SQLite is chosen up front.
 */
using Tumblewick.Server.Games;
using Tumblewick.Server.Storage.Postgres;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Bench;

/// <summary>Fills both leaderboards with made-up players in a few statements, for the board to be read at size.</summary>
static class BenchSeed
{
    /// <summary>Made-up players' keys start here, far from any installation's.</summary>
    const long FirstId = 4_000_000_000_000_000_000;

    public static async Task FillAsync(SqlDatabase database, int entries)
    {
        bool postgres = database is PostgresDatabase;
        await database.WriteAsync(async sql =>
        {
            // The later statements select by key range or group the whole scores table, so rows
            // already there would be mixed into the made-up boards.
            if (await sql.LongAsync("SELECT COUNT(*) FROM players;") > 0)
                throw new InvalidOperationException("the bench fills the database with made-up players: give it an empty database");
            string numbers = postgres
                ? "SELECT i FROM generate_series(1, @count) AS g(i)"
                : "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @count) SELECT i FROM n";
            string hash = postgres ? "decode(md5(i::text), 'hex')" : "randomblob(32)";
            // Twelve upper-case hex digits, zero-padded, in both dialects: player 255 gets
            // 0000000000FF.
            string device = postgres ? "lpad(upper(to_hex(i)), 12, '0')" : "printf('%012X', i)";
            await sql.ExecuteAsync(
                $"INSERT INTO players (player_id, installation_hash, device_id, player_name, created_at) SELECT @first + i, {hash}, {device}, 'Bench ' || i, 0 FROM ({numbers}) AS s;",
                ("@first", FirstId), ("@count", entries));
            // spread as real boards are: every stage reached by someone, balls gained over a wide range
            await sql.ExecuteAsync(
                $"""
                INSERT INTO scores (board_id, player_id, score, achieved_at)
                    SELECT @stages, player_id, 1 + ((player_id - @first) * 7919) % 60, (player_id - @first) % 100000 FROM players WHERE player_id > @first;
                INSERT INTO scores (board_id, player_id, score, achieved_at)
                    SELECT @balls, player_id, ((player_id - @first) * 104729) % 2000000, (player_id - @first) % 100000 FROM players WHERE player_id > @first;
                """, ("@stages", GameDefinitions.BestStageId), ("@balls", GameDefinitions.BallCollectorId), ("@first", FirstId));
            // Each level drops eight more low bits of the score: 1000 counts in bucket 1000 at
            // level 0 and bucket 3 at level 1. These inserts bypass score posting, so the counts
            // must be built here to agree with scores.
            for (int level = 0; level < ScoreCounts.Levels; level++)
                await sql.ExecuteAsync(
                    $"INSERT INTO score_counts (board_id, level, bucket, players) SELECT board_id, {level}, score >> {8 * level}, COUNT(*) FROM scores GROUP BY board_id, score >> {8 * level};");
            return 0;
        });
        // Refreshes the planner's statistics after the bulk load, so queries are planned for the
        // filled tables.
        if (postgres) await database.WriteAsync(sql => sql.ExecuteAsync("ANALYZE;"));
    }
}
