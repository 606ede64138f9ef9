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
            long? previous = null;
            if (await sql.ExecuteAsync(
                    "INSERT INTO scores (board_id, player_id, score, achieved_at) VALUES (@board, @player, @score, @now) ON CONFLICT (board_id, player_id) DO NOTHING;",
                    [.. key, ("@score", score), ("@now", Millis(now))]) == 0)
            {
                // the player's row is held until commit, so two posts of one player take turns
                long best = await sql.LongAsync($"SELECT score FROM scores WHERE board_id = @board AND player_id = @player{sql.LockRows};", key);
                if (best >= score) return new ScoreOutcome(best, false, await RankOf(sql, boardId, best));
                await sql.ExecuteAsync("UPDATE scores SET score = @score, achieved_at = @now WHERE board_id = @board AND player_id = @player;",
                    [.. key, ("@score", score), ("@now", Millis(now))]);
                previous = best;
            }
            foreach (var (level, bucket, change) in ScoreCounts.Moves(previous, score))
                await sql.ExecuteAsync(change > 0
                        ? """
                          INSERT INTO score_counts (board_id, level, bucket, players) VALUES (@board, @level, @bucket, 1)
                          ON CONFLICT (board_id, level, bucket) DO UPDATE SET players = score_counts.players + 1;
                          """
                        : "UPDATE score_counts SET players = players - 1 WHERE board_id = @board AND level = @level AND bucket = @bucket;",
                    ("@board", boardId), ("@level", (long)level), ("@bucket", bucket));
            return new ScoreOutcome(score, true, await RankOf(sql, boardId, score));
        }, ct);

    /// <summary>One more than the number of players with a better score: equal scores share a rank.</summary>
    static async Task<long> RankOf(Sql sql, string boardId, long score) =>
        1 + await sql.LongAsync(ScoreCounts.PlayersAbove, ScoreCounts.Bounds(boardId, score));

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

            var own = (await sql.QueryAsync(entry + " AND s.player_id = @player;", r => ReadEntry(r, 0), ("@board", boardId), ("@player", playerId))).FirstOrDefault();
            if (own is not null) own = own with { Rank = await RankOf(sql, boardId, own.Score) };
            long entries = await sql.LongAsync(
                $"SELECT CAST(COALESCE(SUM(players), 0) AS BIGINT) FROM score_counts WHERE board_id = @board AND level = {ScoreCounts.Levels - 1};", ("@board", boardId));
            return (top, own, entries);
        }, ct);

    static ScoreEntry ReadEntry(DbDataReader r, long rank) => new(rank, r.GetInt64(0), r.GetString(1), r.GetInt64(2), Time(r.GetInt64(3)));
}
