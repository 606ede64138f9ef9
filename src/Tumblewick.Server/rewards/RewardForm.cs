using Microsoft.Extensions.Primitives;
using Tumblewick.Server.Players;

namespace Tumblewick.Server.Rewards;

/// <summary>
/// The game's reward request, a URL-encoded form of three fields in this order: a field named by
/// the game identifier holding "idx=DEVICE&amp;gameid=GAME", then "idx" = DEVICE and "gameid" = GAME.
/// For device 0123456789AB of game 1352 the body reads
/// 1352=idx%3D0123456789AB%26gameid%3D1352&amp;idx=0123456789AB&amp;gameid=1352.
/// </summary>
static class RewardForm
{
    /// <summary>The optional fourth field: a token the game keeps until it has the answer, and sends again when it asks again.</summary>
    public const string ClaimField = "claim";
    public const int MinClaimLength = 16, MaxClaimLength = 64;

    /// <summary>
    /// Gives the device's short identifier and the claim token (null when the game sent none), or a
    /// sentence saying what is wrong with the form.
    /// </summary>
    public static bool TryRead(IFormCollection form, string gameId, out string deviceId, out string? claimToken, out string problem)
    {
        deviceId = "";
        claimToken = null;
        if (!Single(form, "idx", out string idx, out problem) || !Single(form, "gameid", out string game, out problem)) return false;
        if (!DeviceIds.TryNormaliseShort(idx, out deviceId)) { problem = "idx must be the device's 12 hexadecimal digits"; return false; }
        if (game != gameId) { problem = "gameid names no game of this server"; return false; }
        if (!Single(form, gameId, out string status, out problem)) return false;
        if (status != $"idx={idx}&gameid={game}") { problem = $"the field {gameId} does not match idx and gameid"; return false; }
        if (form.ContainsKey(ClaimField))
        {
            if (!Single(form, ClaimField, out string token, out problem)) return false;
            if (token.Length is < MinClaimLength or > MaxClaimLength || !token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                problem = $"{ClaimField} must be {MinClaimLength} to {MaxClaimLength} letters, digits, '-' or '_'";
                return false;
            }
            claimToken = token;
        }
        return true;
    }

    static bool Single(IFormCollection form, string name, out string value, out string problem)
    {
        value = "";
        problem = "";
        StringValues values = form[name];
        if (values.Count == 1 && values[0] is { } v) { value = v; return true; }
        problem = values.Count == 0 ? $"the form has no field {name}" : $"the form has the field {name} more than once";
        return false;
    }
}
