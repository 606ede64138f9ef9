using System.Data.Common;
using static Tumblewick.Server.Storage.Sql.Sql;

namespace Tumblewick.Server.Storage.Sql;

/// <summary>
/// Leaderboards. A read takes the top from the ranking index and the player's rank from the
/// counts of players per score, so neither counts the entries one by one; a post changes the
/// player's row and a few count rows.
/// </summary>
sealed partial class SqlGamesStore
{
    public Task<ScoreOutcome> SubmitScoreAsync(string boardId, long playerId, long score, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync(async sql =>
        {
            var key = new (string, object?)[] { ("@board", boardId), ("@player", playerId) };
            const string best = "SELECT score FROM scores WHERE board_id = @board AND player_id = @player";
            // the player's row is held until commit, so two posts of one player take turns
            long? previous = (await sql.QueryAsync(best + sql.LockRows + ";", r => (long?)r.GetInt64(0), key)).FirstOrDefault();
            if (previous is null && await sql.ExecuteAsync(
                    "INSERT INTO scores (board_id, player_id, score, achieved_at) VALUES (@board, @player, @score, @now) ON CONFLICT (board_id, player_id) DO NOTHING;",
                    [.. key, ("@score", score), ("@now", Millis(now))]) == 0)
                // a first post of the same player on another process got there first: take its row
                previous = await sql.LongAsync(best + sql.LockRows + ";", key);
            if (previous is { } old)
            {
                if (old >= score) return new ScoreOutcome(old, false, await RankOf(sql, boardId, old));
                await sql.ExecuteAsync("UPDATE scores SET score = @score, achieved_at = @now WHERE board_id = @board AND player_id = @player;",
                    [.. key, ("@score", score), ("@now", Millis(now))]);
            }
            // every count the post moves, in one statement, its rows in one fixed order
            var moves = ScoreCounts.Moves(previous, score).ToList();
            var values = new List<(string, object?)> { ("@board", boardId) };
            var rows = new List<string>();
            foreach (var (level, bucket, change) in moves)
            {
                rows.Add($"(@board, @l{rows.Count}, @b{rows.Count}, @c{rows.Count})");
                values.AddRange([($"@l{rows.Count - 1}", (long)level), ($"@b{rows.Count - 1}", bucket), ($"@c{rows.Count - 1}", (long)change)]);
            }
            await sql.ExecuteAsync(
                $"""
                INSERT INTO score_counts (board_id, level, bucket, players) VALUES {string.Join(", ", rows)}
                ON CONFLICT (board_id, level, bucket) DO UPDATE SET players = score_counts.players + excluded.players;
                """, [.. values]);
            return new ScoreOutcome(score, true, await RankOf(sql, boardId, score));
        }, ct);

    /// <summary>One more than the number of players with a better score: equal scores share a rank.</summary>
    static async Task<long> RankOf(Sql sql, string boardId, long score) =>
        1 + await sql.LongAsync($"SELECT {ScoreCounts.PlayersAbove("@board", "@score")};", ("@board", boardId), ("@score", score));

    public Task<(IReadOnlyList<ScoreEntry> Top, ScoreEntry? Player, long Entries)> LeaderboardAsync(string boardId, long playerId, int count, CancellationToken ct = default) =>
        database.ReadAsync<(IReadOnlyList<ScoreEntry>, ScoreEntry?, long)>(async sql =>
        {
            const string entry = "SELECT s.player_id, p.player_name, s.score, s.achieved_at FROM scores AS s JOIN players AS p ON p.player_id = s.player_id WHERE s.board_id = @board";
            var rows = count == 0 ? [] : await sql.QueryAsync(entry + " ORDER BY s.score DESC, s.achieved_at, s.player_id LIMIT @count;",
                r => ReadEntry(r, 0), ("@board", boardId), ("@count", count));
            // the top is a prefix of the whole order: an entry's rank is one more than the entries before it with a better score
            var top = new List<ScoreEntry>(rows.Count);
            foreach (var row in rows)
                top.Add(row with { Rank = top.Count > 0 && top[^1].Score == row.Score ? top[^1].Rank : top.Count + 1 });

            // the player's entry, its rank and the board's size in one statement: one trip to the database
            var (own, entries) = (await sql.QueryAsync(
                $"""
                SELECT s.player_id, p.player_name, s.score, s.achieved_at, 1 + {ScoreCounts.PlayersAbove("@board", "s.score")}, {ScoreCounts.Entries("@board")}
                FROM (SELECT 1 AS one) AS board
                LEFT JOIN scores AS s ON s.board_id = @board AND s.player_id = @player
                LEFT JOIN players AS p ON p.player_id = s.player_id;
                """,
                r => (r.IsDBNull(0) ? null : ReadEntry(r, r.GetInt64(4)), r.GetInt64(5)), ("@board", boardId), ("@player", playerId))).Single();
            return (top, own, entries);
        }, ct);

    static ScoreEntry ReadEntry(DbDataReader r, long rank) => new(rank, r.GetInt64(0), r.GetString(1), r.GetInt64(2), Time(r.GetInt64(3)));
}
