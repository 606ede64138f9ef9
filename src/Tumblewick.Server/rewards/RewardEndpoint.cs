using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Storage;

namespace Tumblewick.Server.Rewards;

/// <summary>
/// The game's reward check: the device posts its form and is answered, as plain text, with the
/// number of balls granted to it since its last check ("0" for none). Answering hands the
/// grants over: they are marked claimed in the same transaction that counts them. A game that
/// sends a claim token is answered again with the same number when it repeats the token.
/// </summary>
static class RewardEndpoint
{
    public const string Path = "/QuorvaleGameData/GameReward.aspx";

    /// <summary>The game's form is under a hundred bytes; anything much bigger is not the game.</summary>
    const int MaxBody = 4096;

    public static void Map(IEndpointRouteBuilder app, string gameId)
    {
        app.MapPost(Path, async (HttpContext context, IRewardStore store, TimeProvider clock, ILoggerFactory loggers, RateLimits limits) =>
        {
            var log = loggers.CreateLogger("Tumblewick.Server.Rewards");
            var limit = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
            if (limit is { IsReadOnly: false }) limit.MaxRequestBodySize = MaxBody;
            if (context.Request.ContentLength > MaxBody) return TooLarge(context);
            if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var type) || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
                return Refuse(StatusCodes.Status415UnsupportedMediaType, "the body must be a URL-encoded form");

            IFormCollection form;
            try { form = await context.Request.ReadFormAsync(context.RequestAborted); }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return TooLarge(context); }
            catch (InvalidDataException e) { return Refuse(StatusCodes.Status400BadRequest, "the form cannot be read: " + e.Message); }
            catch (Exception e) when (RequestFaults.IsBrokenBody(e, context)) { return RequestFaults.BrokenBody(context, e); }

            if (!RewardForm.TryRead(form, gameId, out string deviceId, out string? claimToken, out string problem))
            {
                log.LogInformation("reward check refused: {Problem}", problem);
                return Refuse(StatusCodes.Status400BadRequest, problem);
            }
            if (!limits.TryTake(RateLimits.Claims, deviceId, out var wait)) return RateLimits.TooMany(context, wait);
            // The game sends no acknowledgement: hand nothing to a caller that has already gone.
            // Once started, the claim is not cancelled, so it either commits whole or not at all.
            if (context.RequestAborted.IsCancellationRequested) return Results.Empty;
            // With a claim token, an answer lost on the way is not a grant lost: the game asks again
            // with the same token and is told the same number, and nothing is granted twice.
            byte[]? tokenHash = claimToken is null ? null : SHA256.HashData(Encoding.UTF8.GetBytes(claimToken));
            long balls = await store.ClaimAsync(deviceId, tokenHash, clock.GetUtcNow(), CancellationToken.None);
            if (balls > 0) log.LogInformation("handed {Balls} balls to {Device}", balls, deviceId);
            return Results.Text(balls.ToString(CultureInfo.InvariantCulture), "text/plain; charset=utf-8");
        }).RequireRateLimiting(RateLimits.Claims);
    }

    static IResult TooLarge(HttpContext context)
    {
        // the rest of the body stays unread, so the connection cannot carry another request
        context.Response.Headers.Connection = "close";
        return Refuse(StatusCodes.Status413PayloadTooLarge, "the form is too large");
    }

    /// <summary>Refusals are plain text too; the game reads any answer that is not a number as no reward.</summary>
    static IResult Refuse(int status, string message) => Results.Text(message, "text/plain; charset=utf-8", statusCode: status);
}
