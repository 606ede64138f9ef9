namespace Tumblewick.Server.Storage.Sql;

/// <summary>
/// How many players hold each score, kept at four levels of detail so a rank costs the same at a
/// thousand entries as at a million: level 0 counts each score, level 1 each run of 256 scores,
/// level 2 each run of 65,536, level 3 each run of 16,777,216. The players above a score are
/// the level-3 runs above its own, then the level-2 runs above it within that run, and so on
/// down: at most 255 rows of each level, however many players there are.
/// </summary>
static class ScoreCounts
{
    public const int Levels = 4;
    const int Bits = 8;

    public static long Bucket(long score, int level) => score >> (Bits * level);

    /// <summary>The rows a better score changes: one fewer at each level for the old score, one more for the new; none where they share a run.</summary>
    public static IEnumerable<(int Level, long Bucket, int Change)> Moves(long? from, long to)
    {
        var moves = new List<(int, long, int)>();
        for (int level = 0; level < Levels; level++)
        {
            long up = Bucket(to, level);
            if (from is { } old)
            {
                long down = Bucket(old, level);
                if (down == up) continue;
                moves.Add((level, down, -1));
            }
            moves.Add((level, up, +1));
        }
        // always in the same order, so two posts never wait for each other's rows crosswise
        return moves.OrderBy(m => m.Item1).ThenBy(m => m.Item2);
    }

    /// <summary>The SQL that counts the players with a higher score than @score's, from the bounds <see cref="Bounds"/> gives.</summary>
    public static readonly string PlayersAbove = "SELECT " + string.Join(" + ", Enumerable.Range(0, Levels).Select(level =>
        $"COALESCE((SELECT CAST(SUM(players) AS BIGINT) FROM score_counts WHERE board_id = @board AND level = {level} AND bucket > @above{level}" +
        (level == Levels - 1 ? "" : $" AND bucket < @below{level}") + "), 0)")) + ";";

    public static (string, object?)[] Bounds(string boardId, long score)
    {
        var values = new List<(string, object?)> { ("@board", boardId) };
        for (int level = 0; level < Levels; level++)
        {
            values.Add(($"@above{level}", Bucket(score, level)));
            // the runs above within the same run of the level above
            if (level < Levels - 1) values.Add(($"@below{level}", (Bucket(score, level + 1) + 1) << Bits));
        }
        return [.. values];
    }
}
