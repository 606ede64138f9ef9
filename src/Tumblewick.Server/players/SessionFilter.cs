using Tumblewick.Server.Hosting;
using Tumblewick.Server.Storage;

namespace Tumblewick.Server.Players;

/// <summary>
/// Guards every games-service call that acts for a player: it needs the header
/// "Authorization: Bearer TOKEN" with the token of a live session, and then acts only for the
/// player that session belongs to. No such call names a player, so none can reach another's data.
/// </summary>
sealed class SessionFilter(IGamesStore store, TimeProvider clock) : IEndpointFilter
{
    const string PlayerItem = "session-player";
    const string TokenHashItem = "session-token-hash";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        string header = http.Request.Headers.Authorization.ToString();
        string? problem = null;
        if (header.Length == 0) problem = "this call needs the session token from sign-in (Authorization: Bearer TOKEN)";
        else if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) problem = "the Authorization header must be \"Bearer\" and the session token";
        else if (!SessionTokens.TryHash(header["Bearer ".Length..].Trim(), out byte[] hash)) problem = "the session token is malformed";
        else if (await store.FindSessionAsync(hash, clock.GetUtcNow(), http.RequestAborted) is not { } player) problem = "the session has ended or expired; sign in again";
        else
        {
            http.Items[PlayerItem] = player;
            http.Items[TokenHashItem] = hash;
            return await next(context);
        }
        http.Response.Headers.WWWAuthenticate = "Bearer";
        return ApiErrors.Unauthorized(problem);
    }

    /// <summary>The player the calling session acts for.</summary>
    public static long PlayerOf(HttpContext context) =>
        context.Items[PlayerItem] as long? ?? throw new InvalidOperationException("a player's call was reached without a session");

    public static byte[] TokenHashOf(HttpContext context) =>
        context.Items[TokenHashItem] as byte[] ?? throw new InvalidOperationException("a player's call was reached without a session");
}
