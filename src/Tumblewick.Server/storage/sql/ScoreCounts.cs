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
    public static List<(int Level, long Bucket, int Change)> Moves(long? from, long to)
    {
        var moves = new List<(int Level, long Bucket, int Change)>(2 * Levels);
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
        moves.Sort((a, b) => a.Level != b.Level ? a.Level.CompareTo(b.Level) : a.Bucket.CompareTo(b.Bucket));
        return moves;
    }

    /// <summary>
    /// SQL for the number of players with a better score than <paramref name="score"/> (a
    /// parameter or a column) on the board <paramref name="board"/>: at each level, the runs above
    /// the score's own within the run of the level above. Where the score stands in the lower half
    /// of that run, the same number is its run's own count at the level above less the runs up to
    /// and including its own, which reads at most half as many rows.
    /// </summary>
    public static string PlayersAbove(string board, string score) => string.Join(" + ", Enumerable.Range(0, Levels).Select(level =>
    {
        string own = $"({score} >> {Bits * level})";
        string above = $"COALESCE((SELECT CAST(SUM(players) AS BIGINT) FROM score_counts WHERE board_id = {board} AND level = {level} AND bucket > {own}";
        if (level == Levels - 1) return above + "), 0)";
        string parent = $"({score} >> {Bits * (level + 1)})";
        above += $" AND bucket < (({parent} + 1) << {Bits})), 0)";
        string below =
            $"COALESCE((SELECT CAST(players AS BIGINT) FROM score_counts WHERE board_id = {board} AND level = {level + 1} AND bucket = {parent}), 0)" +
            $" - COALESCE((SELECT CAST(SUM(players) AS BIGINT) FROM score_counts WHERE board_id = {board} AND level = {level} AND bucket >= ({parent} << {Bits}) AND bucket <= {own}), 0)";
        return $"(CASE WHEN ({own} & {(1 << Bits) - 1}) >= {(1 << Bits) / 2 - 1} THEN {above} ELSE {below} END)";
    }));

    /// <summary>SQL for the number of entries on the board: the sum of the coarsest counts.</summary>
    public static string Entries(string board) =>
        $"COALESCE((SELECT CAST(SUM(players) AS BIGINT) FROM score_counts WHERE board_id = {board} AND level = {Levels - 1}), 0)";
}
