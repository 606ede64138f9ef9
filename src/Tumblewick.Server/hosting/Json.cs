using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.Features;

namespace Tumblewick.Server.Hosting;

/// <summary>The API's JSON: camel-case names, and request bodies read with a size limit and strict checks.</summary>
static class Json
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        // a missing required field or a null where the API wants a value is a clear 400, not a default
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        MaxDepth = 16,
        // one field given twice is refused rather than read as whichever came last
        AllowDuplicateProperties = false,
    };

    static IResult TooLarge(HttpRequest request, int maxBytes)
    {
        // the rest of the body stays unread, so the connection cannot carry another request
        request.HttpContext.Response.Headers.Connection = "close";
        return ApiErrors.TooLarge($"the body is larger than {maxBytes} bytes");
    }

    /// <summary>Says which field was wrong, in the API's own names rather than the server's types.</summary>
    static string Explain(JsonException e)
    {
        const string missing = "missing required properties including: ";
        int at = e.Message.IndexOf(missing, StringComparison.Ordinal);
        if (at >= 0) return "the body lacks a field this call needs: " + e.Message[(at + missing.Length)..].TrimEnd('.');
        if (e.Path is { Length: > 2 } path && path.StartsWith("$.", StringComparison.Ordinal))
            return $"the field \"{path[2..]}\" is null or of the wrong kind";
        return "the body is not a JSON object of the fields this call takes";
    }

    /// <summary>
    /// Reads a JSON request body of at most <paramref name="maxBytes"/> bytes as <typeparamref name="T"/>.
    /// Gives the value, or the response that tells the client what was wrong.
    /// </summary>
    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpRequest request, int maxBytes) where T : class
    {
        if (!request.HasJsonContentType()) return (null, ApiErrors.UnsupportedMediaType("the body must be JSON (Content-Type: application/json)"));
        if (request.ContentLength > maxBytes) return (null, TooLarge(request, maxBytes));
        var limit = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (limit is { IsReadOnly: false }) limit.MaxRequestBodySize = maxBytes;

        byte[] body;
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted);
            body = buffer.ToArray();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge(request, maxBytes));
        }
        catch (Exception e) when (RequestFaults.IsBrokenBody(e, request.HttpContext))
        {
            return (null, RequestFaults.BrokenBody(request.HttpContext, e));
        }

        try
        {
            var value = JsonSerializer.Deserialize<T>(body, Options);
            return value is null ? (null, ApiErrors.BadRequest("the body must be a JSON object")) : (value, null);
        }
        catch (JsonException e)
        {
            return (null, ApiErrors.BadRequest(Explain(e)));
        }
        catch (InvalidOperationException)
        {
            // a string holding half of a surrogate pair cannot become text
            return (null, ApiErrors.BadRequest("the body holds a string that is not valid Unicode text"));
        }
    }
}
