using System.Security.Cryptography;
using Microsoft.Net.Http.Headers;
using Tumblewick.Server.Hosting;

namespace Tumblewick.Server.Outreach;

/// <summary>
/// The catalogue document and its pictures, both served from memory with entity tags, so a
/// client that asks again with If-None-Match is answered 304 without the bytes.
/// </summary>
static class CatalogueEndpoints
{
    static readonly string[] GetOrHead = [HttpMethods.Get, HttpMethods.Head];

    /// <summary>
    /// The game re-reads the document once per run: it may always be kept, but is checked again each
    /// time. A picture is cached by the game for good under its name, so a new picture needs a new name;
    /// a day's freshness only spares proxies and browsers the repeated question.
    /// </summary>
    const string DocumentCaching = "no-cache", PictureCaching = "public, max-age=86400";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapMethods(OutreachAddresses.DocumentPath, GetOrHead, (HttpContext context, Catalogue catalogue, OutreachAddresses addresses) =>
        {
            byte[] document = CatalogueDocument.Write(catalogue, addresses.BaseOf(context));
            string etag = "\"" + Convert.ToHexStringLower(SHA256.HashData(document).AsSpan(0, 16)) + "\"";
            return Cached(context, document, "application/json; charset=utf-8", etag, DocumentCaching);
        });

        app.MapMethods(OutreachAddresses.PicturesPath + "/{file}", GetOrHead, (string file, HttpContext context, Catalogue catalogue) =>
        {
            if (!PictureNames.TryReadFile(file, out string name))
                return ApiErrors.BadRequest($"a picture is NAME.png, NAME being 1 to {PictureNames.MaxLength} letters, digits, \"_\" or \"-\"");
            if (!catalogue.Pictures.TryGetValue(name, out var picture)) return ApiErrors.NotFound("the catalogue has no picture of that name");
            return Cached(context, picture.Png, "image/png", picture.ETag, PictureCaching);
        });
    }

    static IResult Cached(HttpContext context, byte[] body, string contentType, string etag, string caching)
    {
        context.Response.Headers.CacheControl = caching;
        context.Response.Headers.XContentTypeOptions = "nosniff";
        // the file result answers If-None-Match with 304, and HEAD with the headers alone
        return Results.Bytes(body, contentType, entityTag: EntityTagHeaderValue.Parse(etag));
    }
}
