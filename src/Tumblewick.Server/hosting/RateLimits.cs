using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Tumblewick.Server.Hosting;

/// <summary>
/// How often sign-ins, score posts and reward checks are answered: per address by ASP.NET Core's
/// rate limiting middleware, before the request is read, and per player (or device) once the call
/// knows whom it is for. A call over its share is answered 429 with Retry-After.
/// </summary>
sealed class RateLimits : IDisposable
{
    public const string SignIn = "sign-in", Scores = "scores", Claims = "claims";

    readonly RequestLimits limits;
    readonly PartitionedRateLimiter<string> players;

    public RateLimits(RequestLimits limits)
    {
        this.limits = limits;
        // the key says the kind of call and the player, so each kind has its own share
        var scores = Window(limits.ScoresPerPlayer, limits.Window);
        var claims = Window(limits.ClaimsPerDevice, limits.Window);
        players = PartitionedRateLimiter.Create<string, string>(key => key.StartsWith(Scores, StringComparison.Ordinal) ? scores(key) : claims(key));
    }

    public static void Register(IServiceCollection services, RequestLimits limits)
    {
        services.AddSingleton(new RateLimits(limits));
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = async (context, _) =>
            {
                TimeSpan? wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : null;
                await TooMany(context.HttpContext, wait).ExecuteAsync(context.HttpContext);
            };
            options.AddPolicy(SignIn, PerAddress(limits.SignInsPerAddress, limits.Window));
            options.AddPolicy(Scores, PerAddress(limits.ScoresPerPlayer * limits.AddressShare, limits.Window));
            options.AddPolicy(Claims, PerAddress(limits.ClaimsPerDevice * limits.AddressShare, limits.Window));
        });
    }

    /// <summary>Takes one of the player's calls of this kind; false when the player has used up the window's share.</summary>
    public bool TryTake(string kind, string player, out TimeSpan? retryAfter)
    {
        retryAfter = null;
        // no share set for this kind: nothing to count, and no key to build
        if ((kind == Scores ? limits.ScoresPerPlayer : limits.ClaimsPerDevice) <= 0) return true;
        using var lease = players.AttemptAcquire(kind + " " + player);
        if (lease.IsAcquired) return true;
        if (lease.TryGetMetadata(MetadataName.RetryAfter, out var after)) retryAfter = after;
        return false;
    }

    /// <summary>The refusal: the API's JSON error under /games, plain text (never a number) for the reward check.</summary>
    public static IResult TooMany(HttpContext context, TimeSpan? retryAfter)
    {
        if (retryAfter is { } wait)
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        const string message = "too many requests; try again later";
        return context.Request.Path.StartsWithSegments("/games")
            ? ApiErrors.Problem(StatusCodes.Status429TooManyRequests, "too_many_requests", message)
            : Results.Text(message, "text/plain; charset=utf-8", statusCode: StatusCodes.Status429TooManyRequests);
    }

    static string AddressOf(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>A policy's partition of each request: its address's window, or one shared partition that never refuses when no limit is set.</summary>
    static Func<HttpContext, RateLimitPartition<string>> PerAddress(int permits, TimeSpan window)
    {
        if (permits <= 0) return static _ => RateLimitPartition.GetNoLimiter("");
        var partition = Window(permits, window);
        return http => partition(AddressOf(http));
    }

    // the window's settings are made once per kind, not a closure and a settings object on every call
    static Func<string, RateLimitPartition<string>> Window(int permits, TimeSpan window)
    {
        if (permits <= 0) return RateLimitPartition.GetNoLimiter;
        var options = new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = window,
            QueueLimit = 0,
            AutoReplenishment = true,
        };
        Func<string, FixedWindowRateLimiterOptions> settings = _ => options;
        return key => RateLimitPartition.GetFixedWindowLimiter(key, settings);
    }

    public void Dispose() => players.Dispose();
}
