using Tumblewick.Platform.Net;
using Tumblewick.Platform.Prefs;

namespace Tumblewick.Services.Retention;

/// <summary>
/// The reward check's claim token. The server hands grants over when it answers, so an answer lost
/// on the way (a time limit, a dropped connection, the game closed) would lose the balls. The game
/// therefore sends a random token with each check and keeps it, on disk, until it has read the
/// answer; the next check sends the same token again, and the server answers a repeated token with
/// the number it gave before and grants nothing twice.
/// </summary>
public static class RewardClaim
{
    public const string PrefKey = "rewardClaim";
    /// <summary>The form's fourth field, after the three the reward server has always read.</summary>
    public const string Field = "claim";

    /// <summary>The token waiting for its answer, or a new one, saved before the check is sent.</summary>
    public static string Pending(PrefStore prefs)
    {
        string kept = prefs.GetString(PrefKey);
        if (kept.Length == 32 && kept.All(char.IsAsciiHexDigit)) return kept;
        string token = Guid.NewGuid().ToString("N");
        prefs.SetString(PrefKey, token);
        prefs.Save();
        return token;
    }

    /// <summary>
    /// Forgets the token once the server has plainly answered it: a number was read, or the check
    /// was refused for good. An answer that never came, a busy or failing server, or a page that is
    /// not the server's keeps it for the next check.
    /// </summary>
    public static void Settle(PrefStore prefs, WebAnswer answer, bool numberRead)
    {
        bool refused = answer.Answered && answer.Status is >= 400 and < 500 and not (408 or 429);
        if (!numberRead && !refused) return;
        prefs.DeleteKey(PrefKey);
        prefs.Save();
    }
}
