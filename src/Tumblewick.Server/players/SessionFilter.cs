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
        if (!TryReadToken(http.Request, out byte[] hash, out string? problem)) return Refuse(http, problem);
        if (await store.FindSessionAsync(hash, clock.GetUtcNow(), http.RequestAborted) is not { } player) return Refuse(http, Ended);
        http.Items[PlayerItem] = player;
        http.Items[TokenHashItem] = hash;
        return await next(context);
    }

    public const string Ended = "the session has ended or expired; sign in again";

    /// <summary>The stored hash of the request's session token, or what is wrong with the header.</summary>
    public static bool TryReadToken(HttpRequest request, out byte[] hash, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        hash = [];
        string header = request.Headers.Authorization.ToString();
        problem = header.Length == 0 ? "this call needs the session token from sign-in (Authorization: Bearer TOKEN)"
            : !header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? "the Authorization header must be \"Bearer\" and the session token"
            : !SessionTokens.TryHash(header["Bearer ".Length..].Trim(), out hash) ? "the session token is malformed"
            : null;
        return problem is null;
    }

    /// <summary>The answer to a call without a live session.</summary>
    public static IResult Refuse(HttpContext http, string problem)
    {
        http.Response.Headers.WWWAuthenticate = "Bearer";
        return ApiErrors.Unauthorized(problem);
    }

    /// <summary>The player the calling session acts for.</summary>
    public static long PlayerOf(HttpContext context) =>
        context.Items[PlayerItem] as long? ?? throw new InvalidOperationException("a player's call was reached without a session");

    public static byte[] TokenHashOf(HttpContext context) =>
        context.Items[TokenHashItem] as byte[] ?? throw new InvalidOperationException("a player's call was reached without a session");
}
