/*
 * Signs installations in and out and lets a player read or change their name. Sign-in needs no
 * session: it hashes the installation's identifier, which decides the account, and has the store
 * record a new session whose token goes back to the client. The other routes sit in the signed-in
 * group and take the player or the token hash from SessionFilter. Both places that can set a name
 * clean it first and then ask the console store whether an operator holds it.
 */
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Players;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Games;

sealed class SignInRequest
{
    /// <summary>The installation's full identifier, the 36-character UUID the game keeps in its preferences.</summary>
    public required string InstallationId { get; init; }
    /// <summary>
    /// Optional: null means the client asks for no name, and sign-in then passes null on to the
    /// store beside the default made from the device id.
    /// </summary>
    public string? PlayerName { get; init; }
}

sealed class PlayerNameRequest
{
    public required string PlayerName { get; init; }
}

sealed record PlayerView(string DeviceId, string PlayerName);

sealed record SignInResponse(string Token, DateTimeOffset ExpiresAt, bool NewPlayer, PlayerView Player);

/// <summary>Sign-in, sign-out and the player's name.</summary>
static class PlayerEndpoints
{
    const int MaxBody = 1024;
    /// <summary>
    /// Passed to the store with each new session; nothing here counts sessions.
    /// </summary>
    const int MaxSessionsPerPlayer = 5;

    public static void Map(RouteGroupBuilder open, RouteGroupBuilder signedIn, TimeSpan sessionLifetime)
    {
        open.MapPost("/sign-in", async (HttpRequest request, IGamesStore store, IConsoleStore holds, TimeProvider clock, ILoggerFactory loggers) =>
        {
            var (body, error) = await Json.ReadAsync<SignInRequest>(request, MaxBody);
            if (error is not null) return error;
            // Gives two values with different jobs: fullId is hashed to find the account, while
            // deviceId only labels the player in views, logs and the default name.
            if (!DeviceIds.TryNormaliseFull(body!.InstallationId, out string fullId, out string deviceId))
                return ApiErrors.BadRequest("installationId must be the installation's identifier: 36 characters, hexadecimal digits in groups of 8-4-4-4-12 joined by hyphens");
            string? name = null;
            if (body.PlayerName is not null && !PlayerNames.TryClean(body.PlayerName, out name, out string problem)) return ApiErrors.BadRequest(problem);

            // The same hash serves the hold lookup and the sign-in, so both concern the same
            // player.
            byte[] installation = SessionTokens.HashInstallation(fullId);
            // a name an operator holds stays as they left it; the sign-in itself goes ahead
            if (name is not null && await holds.NameHoldAsync(SqlGamesStore.PlayerIdOf(installation), CancellationToken.None) is not null) name = null;
            var now = clock.GetUtcNow();
            // The client gets the token and the store only its hash, so this response is the one
            // place the token is handed out.
            var (token, hash) = SessionTokens.Create();
            var session = new SessionRequest(hash, now, now + sessionLifetime, MaxSessionsPerPlayer);
            // the whole identifier decides the account; its last group, shown on screen, only labels it
            var (result, player) = await store.SignInAsync(installation, deviceId, name, PlayerNames.Default(deviceId), session, CancellationToken.None);
            var log = loggers.CreateLogger("Tumblewick.Server.Games");
            // This must return before the success path, which relies on player not being null.
            // Going on would let one installation into an account that belongs to another.
            if (result == SignInResult.KeyMismatch)
            {
                log.LogError("sign-in refused for {Device}: two installations share a player key", deviceId);
                return ApiErrors.Problem(StatusCodes.Status403Forbidden, "wrong_installation", "this installation cannot sign in; reinstalling the game gives it a new identifier");
            }
            log.LogInformation("{Device} signed in{New}", deviceId, result == SignInResult.Created ? " for the first time" : "");
            return Results.Json(new SignInResponse(token, session.ExpiresAt, result == SignInResult.Created, View(player!)), Json.Options);
        }).RequireRateLimiting(RateLimits.SignIn);

        signedIn.MapPost("/sign-out", async (HttpContext context, IGamesStore store) =>
        {
            // The session is found by the hash of the token that came with the request, not by the
            // player's id.
            await store.EndSessionAsync(SessionFilter.TokenHashOf(context), CancellationToken.None);
            return Results.NoContent();
        });

        // A session can pass the filter while the store has no such player, hence the 404.
        signedIn.MapGet("/player", async (HttpContext context, IGamesStore store) =>
            await store.GetPlayerAsync(SessionFilter.PlayerOf(context), context.RequestAborted) is { } player
                ? Results.Json(View(player), Json.Options)
                : ApiErrors.NotFound("the player is gone"));

        signedIn.MapPut("/player", async (HttpContext context, IGamesStore store, IConsoleStore holds) =>
        {
            var (body, error) = await Json.ReadAsync<PlayerNameRequest>(context.Request, MaxBody);
            if (error is not null) return error;
            if (!PlayerNames.TryClean(body!.PlayerName, out string name, out string problem)) return ApiErrors.BadRequest(problem);
            // Sign-in quietly drops a held name because it has other work to do; here the name is
            // the whole request, so the caller is told with a 403.
            if (await holds.NameHoldAsync(SessionFilter.PlayerOf(context), CancellationToken.None) is not null)
                return ApiErrors.Problem(StatusCodes.Status403Forbidden, "name_held", "the publisher's support has set this player's name; it cannot be changed for now");
            // Null from the store means there was no player to rename. Otherwise the answer shows
            // the name from the returned record, not the one sent.
            var player = await store.SetPlayerNameAsync(SessionFilter.PlayerOf(context), name, CancellationToken.None);
            return player is null ? ApiErrors.NotFound("the player is gone") : Results.Json(View(player), Json.Options);
        });
    }

    static PlayerView View(PlayerRecord player) => new(player.DeviceId, player.PlayerName);
}
