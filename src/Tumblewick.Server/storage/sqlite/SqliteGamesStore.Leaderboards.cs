/*
 * Stores one best score per device on each board and works out ranks when a board is read, so no
 * stored rank needs updating when a score changes. Submitting compares and writes inside one write
 * transaction; reading takes the top list, the player's own entry and the count from one read
 * transaction, so the three agree.
 */
using Microsoft.Data.Sqlite;
using static Tumblewick.Server.Storage.Sqlite.SqliteDatabase;

namespace Tumblewick.Server.Storage.Sqlite;

sealed partial class SqliteGamesStore
{
    public Task<ScoreOutcome> SubmitScoreAsync(string boardId, string deviceId, long score, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) =>
        {
            // With no row yet Scalar gives null, the pattern fails and the score is inserted. An
            // equal score also stops here, so the earlier achieved_at stays and keeps its place
            // among ties.
            if (Scalar(connection, transaction, "SELECT score FROM scores WHERE board_id = $board AND device_id = $device;",
                    ("$board", boardId), ("$device", deviceId)) is long best && best >= score)
                return new ScoreOutcome(best, false);
            Execute(connection, transaction,
                """
                INSERT INTO scores (board_id, device_id, score, achieved_at) VALUES ($board, $device, $score, $now)
                ON CONFLICT (board_id, device_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at;
                """,
                ("$board", boardId), ("$device", deviceId), ("$score", score), ("$now", Millis(now)));
            return new ScoreOutcome(score, true);
        }, ct);

    public Task<(IReadOnlyList<ScoreEntry> Top, ScoreEntry? Player, long Entries)> LeaderboardAsync(string boardId, string deviceId, int count, CancellationToken ct = default) =>
        database.ReadAsync<(IReadOnlyList<ScoreEntry>, ScoreEntry?, long)>((connection, transaction) =>
        {
            // Equal scores share a rank: one more than the number of better scores.
            const string ranked =
                """
                SELECT (SELECT COUNT(*) FROM scores AS better WHERE better.board_id = s.board_id AND better.score > s.score) + 1,
                       s.device_id, p.player_name, s.score, s.achieved_at
                FROM scores AS s JOIN players AS p ON p.device_id = s.device_id
                WHERE s.board_id = $board
                """;
            // Scores 90, 80, 80, 70 get ranks 1, 2, 2, 4; device_id settles ties in both score and
            // time, so the order is repeatable.
            var top = Query(connection, transaction, ranked + " ORDER BY s.score DESC, s.achieved_at, s.device_id LIMIT $count;",
                ReadEntry, ("$board", boardId), ("$count", count));
            var own = Query(connection, transaction, ranked + " AND s.device_id = $device;",
                ReadEntry, ("$board", boardId), ("$device", deviceId));
            long entries = (long)Scalar(connection, transaction, "SELECT COUNT(*) FROM scores WHERE board_id = $board;", ("$board", boardId))!;
            // The player's entry is null when the device has no score on this board.
            return (top, own.FirstOrDefault(), entries);
        }, ct);

    /// <summary>
    /// Reads by position, so the column order of the ranked query must match.
    /// </summary>
    static ScoreEntry ReadEntry(SqliteDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), Time(r.GetInt64(4)));
}
