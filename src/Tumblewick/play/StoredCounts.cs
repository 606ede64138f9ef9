using Tumblewick.Platform.Log;

namespace Tumblewick.Play;

/// <summary>
/// How the counters of play are read back from the preference store. A value that play itself
/// never stores (a hand-edited or damaged file) is brought into range with a warning naming the
/// key, so no later step sees it: a ball count of -5 would show "X -5" and a bonus of four balls
/// would then leave the player at -1.
///
/// - "life" (balls in hand) and "gain" (balls gained): 0 to <see cref="MaxCount"/>. Below 0 reads
///   as 0, so a negative ball count opens the game-over popup as 0 does, and the corrected count
///   is stored.
/// - "stagenum": 1 to <see cref="MaxCount"/>. A stored 0 is the authors' test stage and reads as 1
///   without a word; below 0 reads as 1 with a warning. Stages past the shipped ones are allowed
///   (an author's stage folder may hold more), so the only ceiling is the common one.
/// - "beststagenum": below 2 reads as 1 (below 0 with a warning), up to the same ceiling.
/// The ceiling keeps every count far from the end of a 32-bit number, so no gain or next stage
/// can wrap it round to a negative one.
/// </summary>
public static class StoredCounts
{
    public const int MaxCount = 1_000_000_000;

    /// <summary>
    /// The stored value within [min, max]. Values from <paramref name="quietFrom"/> up to min are
    /// ordinary and read as min without a warning; anything else out of range is warned about.
    /// </summary>
    public static int InRange(GameLog log, string key, int stored, int min, int max, int quietFrom)
    {
        if (stored >= min && stored <= max) return stored;
        int read = stored < min ? min : max;
        if (stored < quietFrom || stored > max)
            log.Warn($"stored \"{key}\" of {stored} is {(stored < min ? "below" : "above")} {(stored < min ? min : max)}; read as {read}");
        return read;
    }
}
