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
            var moves = ScoreCounts.Moves(previous, score);
            var values = new (string, object?)[1 + 3 * moves.Count];
            values[0] = ("@board", boardId);
            for (int i = 0; i < moves.Count; i++)
            {
                var (level, bucket, change) = moves[i];
                var names = CountNames[i];
                values[1 + 3 * i] = (names.Level, (long)level);
                values[2 + 3 * i] = (names.Bucket, bucket);
                values[3 + 3 * i] = (names.Change, (long)change);
            }
            await sql.ExecuteAsync(CountsSql[moves.Count], values);
            long rank = await RankOf(sql, boardId, score);
            // fewer than KeptTop better scores: the entry may stand in the kept top now (an entry that
            // stood there before rises, so this covers it too); a post further down changes no top
            if (rank <= KeptTop) await BoardVersions.RaiseAsync(sql, boardId);
            return new ScoreOutcome(score, true, rank);
        }, ct);

    // a post moves at most two count rows a level; their statements and parameter names are built
    // once, not inside the writer's turn on every post
    static readonly (string Level, string Bucket, string Change)[] CountNames =
        [.. Enumerable.Range(0, 2 * ScoreCounts.Levels).Select(i => ($"@l{i}", $"@b{i}", $"@c{i}"))];

    static readonly string[] CountsSql = [.. Enumerable.Range(0, 2 * ScoreCounts.Levels + 1).Select(n =>
        $"""
        INSERT INTO score_counts (board_id, level, bucket, players) VALUES {string.Join(", ", Enumerable.Range(0, n).Select(i => $"(@board, @l{i}, @b{i}, @c{i})"))}
        ON CONFLICT (board_id, level, bucket) DO UPDATE SET players = score_counts.players + excluded.players;
        """)];

    /// <summary>One more than the number of players with a better score: equal scores share a rank.</summary>
    static async Task<long> RankOf(Sql sql, string boardId, long score) =>
        1 + await sql.LongAsync(RankSql, ("@board", boardId), ("@score", score));

    // built once: a read or post would otherwise build and hash a kilobyte of SQL on every call
    static readonly string RankSql = $"SELECT {ScoreCounts.PlayersAbove("@board", "@score")};";

    /// <summary>How many first entries of each board are kept between reads: the longest top a caller asks for.</summary>
    public const int KeptTop = 50;

    readonly BoardTops tops = new();

    // the player's entry, its rank, the board's size and its version in one statement: one trip to the
    // database, and the version says whether the kept top is the top of the same moment
    static string OwnEntry(string from, string player) =>
        $"""
        SELECT {player}, {BoardVersions.Of("@board")}, s.player_id, p.player_name, s.score, s.achieved_at, 1 + {ScoreCounts.PlayersAbove("@board", "s.score")}, {ScoreCounts.Entries("@board")}
        {from}
        LEFT JOIN scores AS s ON s.board_id = @board AND s.player_id = {player}
        LEFT JOIN players AS p ON p.player_id = s.player_id
        """;

    static readonly string OwnEntrySql = OwnEntry("FROM (SELECT 1 AS one) AS board", "@player") + ";";

    // the same, found by the session's token: the session check of a board read costs no trip of its own
    static readonly string SessionEntrySql = OwnEntry("FROM sessions AS se", "se.player_id") + "\nWHERE se.token_hash = @token AND se.expires_at > @now;";

    static readonly string VersionSql = $"SELECT {BoardVersions.Of("@board")};";

    const string TopSql =
        """
        SELECT s.player_id, p.player_name, s.score, s.achieved_at FROM scores AS s JOIN players AS p ON p.player_id = s.player_id
        WHERE s.board_id = @board ORDER BY s.score DESC, s.achieved_at, s.player_id LIMIT @count;
        """;

    /// <summary>What one statement of a board read found: whose read it is, the board's version, the player's entry and the board's size.</summary>
    sealed record OwnRead(long PlayerId, long Version, ScoreEntry? Own, long Entries);

    static async Task<OwnRead?> ReadOwn(Sql sql, string statement, params (string, object?)[] parameters) =>
        (await sql.QueryAsync(statement, r => new OwnRead(r.GetInt64(0), r.GetInt64(1), r.IsDBNull(2) ? null : ReadEntry(r, 2, r.GetInt64(6)), r.GetInt64(7)),
            parameters)).FirstOrDefault();

    static async Task<BoardTop> ReadTop(Sql sql, string boardId)
    {
        long version = await sql.LongAsync(VersionSql, ("@board", boardId));
        var rows = await sql.QueryAsync(TopSql, r => ReadEntry(r, 0, 0), ("@board", boardId), ("@count", (long)KeptTop));
        // the top is a prefix of the whole order: an entry's rank is one more than the entries before it with a better score
        var top = new List<ScoreEntry>(rows.Count);
        foreach (var row in rows)
            top.Add(row with { Rank = top.Count > 0 && top[^1].Score == row.Score ? top[^1].Rank : top.Count + 1 });
        return new BoardTop(version, top);
    }

    /// <summary>
    /// The player's own read and the board's top of the same version: the kept top when the
    /// version the own read found is the one it was read at; else the top read afresh, and used if
    /// nothing changed in between; else both read again in one transaction.
    /// </summary>
    async Task<BoardRead?> ReadBoardAsync(string boardId, string statement, (string, object?)[] parameters, CancellationToken ct)
    {
        var own = await database.ReadOneAsync(sql => ReadOwn(sql, statement, parameters), ct);
        if (own is null) return null;
        if (tops.Find(boardId, own.Version) is { } kept) return new BoardRead(own.PlayerId, kept, own.Own, own.Entries);
        var top = await database.ReadAsync(sql => ReadTop(sql, boardId), ct);
        tops.Offer(boardId, top);
        if (top.Version == own.Version) return new BoardRead(own.PlayerId, top, own.Own, own.Entries);
        // the top changed between the two reads: read both at one moment
        return await database.ReadAsync(async sql =>
        {
            var again = await ReadOwn(sql, statement, parameters);
            if (again is null) return null;
            var fresh = await ReadTop(sql, boardId);
            tops.Offer(boardId, fresh);
            return new BoardRead(again.PlayerId, fresh, again.Own, again.Entries);
        }, ct);
    }

    public Task<BoardRead?> SessionLeaderboardAsync(byte[] tokenHash, DateTimeOffset now, string boardId, CancellationToken ct = default) =>
        ReadBoardAsync(boardId, SessionEntrySql, [("@board", boardId), ("@token", tokenHash), ("@now", Millis(now))], ct);

    public async Task<(IReadOnlyList<ScoreEntry> Top, ScoreEntry? Player, long Entries)> LeaderboardAsync(string boardId, long playerId, int count, CancellationToken ct = default)
    {
        if (count > KeptTop) throw new ArgumentOutOfRangeException(nameof(count), $"at most the first {KeptTop} entries are read");
        var read = (await ReadBoardAsync(boardId, OwnEntrySql, [("@board", boardId), ("@player", playerId)], ct))!;
        return (read.Top.Entries.Take(count).ToList(), read.Own, read.Entries);
    }

    static ScoreEntry ReadEntry(DbDataReader r, int at, long rank) => new(rank, r.GetInt64(at), r.GetString(at + 1), r.GetInt64(at + 2), Time(r.GetInt64(at + 3)));
}
