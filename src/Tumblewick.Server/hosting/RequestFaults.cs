using Microsoft.AspNetCore.Diagnostics;
using Tumblewick.Server.Storage;

namespace Tumblewick.Server.Hosting;

/// <summary>
/// What a failed request was, and how it is answered and logged. A body sent too slowly, cut off
/// or malformed on the wire is the client's fault: 400 and one line. A store that has run out of
/// room is the operator's: 503 and one line. Anything else is a fault of the server: 500, logged
/// whole so it can be mended.
/// </summary>
static class RequestFaults
{
    /// <summary>True for a body that could not be read: too slow, broken off, or not valid HTTP.</summary>
    public static bool IsBrokenBody(Exception e, HttpContext context) => e switch
    {
        BadHttpRequestException bad => bad.StatusCode != StatusCodes.Status413PayloadTooLarge,
        OperationCanceledException or IOException => context.RequestAborted.IsCancellationRequested || e is Microsoft.AspNetCore.Connections.ConnectionResetException,
        _ => false,
    };

    /// <summary>The answer to a body that could not be read, with its one log line.</summary>
    public static IResult BrokenBody(HttpContext context, Exception e)
    {
        Log(context).LogInformation("request {Method} {Path} from {Address}: the body could not be read ({Reason})",
            context.Request.Method, context.Request.Path, context.Connection.RemoteIpAddress, Reason(e));
        context.Response.Headers.Connection = "close";
        const string message = "the request's body could not be read";
        return context.Request.Path.StartsWithSegments("/games")
            ? ApiErrors.BadRequest(message)
            : Results.Text(message, "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
    }

    /// <summary>The last word on a request that threw: the exception handler's answer.</summary>
    public static async Task AnswerAsync(HttpContext context)
    {
        var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
        IResult answer;
        if (error is not null && IsBrokenBody(error, context)) answer = BrokenBody(context, error);
        else if (error is not null && StoreFaults.IsFull(error))
        {
            Log(context).LogError("request {Method} {Path} refused: the database has no room left ({Reason})", context.Request.Method, context.Request.Path, Reason(error));
            context.Response.Headers.RetryAfter = "60";
            answer = Unavailable(context, "the server's storage is full; try again later");
        }
        else if (error is not null && StoreFaults.IsUnreachable(error))
        {
            Log(context).LogError("request {Method} {Path} refused: the database cannot be reached ({Reason})", context.Request.Method, context.Request.Path, Reason(error));
            context.Response.Headers.RetryAfter = "5";
            answer = Unavailable(context, "the server's storage cannot be reached; try again later");
        }
        else
        {
            Log(context).LogError(error, "request {Method} {Path} failed", context.Request.Method, context.Request.Path);
            answer = ApiErrors.Problem(StatusCodes.Status500InternalServerError, "server_error", "the server could not answer this request");
        }
        if (!context.Response.HasStarted) await answer.ExecuteAsync(context);
    }

    static IResult Unavailable(HttpContext context, string message) => context.Request.Path.StartsWithSegments("/games")
        ? ApiErrors.Problem(StatusCodes.Status503ServiceUnavailable, "unavailable", message)
        : Results.Text(message, "text/plain; charset=utf-8", statusCode: StatusCodes.Status503ServiceUnavailable);

    /// <summary>The exception's own words, on one line, with no stack.</summary>
    static string Reason(Exception e) => e.Message.ReplaceLineEndings(" ");

    static ILogger Log(HttpContext context) => context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Tumblewick.Server.Requests");
}
