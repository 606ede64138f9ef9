namespace Tumblewick.Server.Hosting;

/// <summary>The body of every refusal of the JSON API: a stable code for the client and a sentence for people.</summary>
sealed record ApiError(string Error, string Message);

static class ApiErrors
{
    public static IResult BadRequest(string message) => Problem(StatusCodes.Status400BadRequest, "bad_request", message);
    public static IResult Unauthorized(string message) => Problem(StatusCodes.Status401Unauthorized, "unauthorized", message);
    public static IResult NotFound(string message) => Problem(StatusCodes.Status404NotFound, "not_found", message);
    public static IResult TooLarge(string message) => Problem(StatusCodes.Status413PayloadTooLarge, "too_large", message);
    public static IResult UnsupportedMediaType(string message) => Problem(StatusCodes.Status415UnsupportedMediaType, "unsupported_media_type", message);

    public static IResult Problem(int status, string error, string message) => Results.Json(new ApiError(error, message), Json.Options, statusCode: status);
}
