using System.Text;
using System.Text.Encodings.Web;

namespace Tumblewick.Server.Outreach;

/// <summary>
/// A stand-in for the app store's web pages, at the store's own paths: a page per game of the
/// catalogue and the publisher's page. The games are the publisher's own and live in no real
/// store, so an icon or an advert pressed on a desktop opens a page that shows the game.
/// </summary>
static class StorePages
{
    const string Style =
        "body{margin:0;font-family:sans-serif;background:#1f2547;color:#f4f5fb}" +
        "main{max-width:720px;margin:0 auto;padding:32px 20px}" +
        "a{color:#ffd76a}.game{display:flex;gap:24px;align-items:center}" +
        ".game img{width:160px;height:160px}.grid{display:grid;grid-template-columns:repeat(auto-fill,minmax(120px,1fr));gap:20px}" +
        ".grid a{text-align:center;text-decoration:none;color:#f4f5fb}.grid img{width:112px;height:112px}";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(OutreachAddresses.StoreDetailsPath, (HttpContext context, Catalogue catalogue, OutreachAddresses addresses) =>
        {
            string home = addresses.BaseOf(context);
            string? id = context.Request.Query["id"];
            if (id is null || catalogue.FindPackage(id) is not { } game)
                return Page(context, home, StatusCodes.Status404NotFound, "Not found", "<p>The store has no game of that name.</p>");
            var body = new StringBuilder()
                .Append("<section class=\"game\"><img alt=\"\" src=\"").Append(Html(OutreachAddresses.PictureFile(home, game.Picture))).Append("\">")
                .Append("<div><h1>").Append(Html(game.Name)).Append("</h1><p>").Append(Html(game.Tagline)).Append("</p>")
                .Append("<p><a href=\"").Append(Html(addresses.PublisherPage(home, catalogue.PublisherId))).Append("\">")
                .Append(Html(catalogue.PublisherName)).Append("</a></p><p><small>").Append(Html(game.AndroidPackage)).Append("</small></p></div></section>");
            return Page(context, home, StatusCodes.Status200OK, game.Name, body.ToString());
        });

        app.MapGet(OutreachAddresses.StoreDeveloperPath, (HttpContext context, Catalogue catalogue, OutreachAddresses addresses) =>
        {
            string home = addresses.BaseOf(context);
            if (context.Request.Query["id"] != catalogue.PublisherId)
                return Page(context, home, StatusCodes.Status404NotFound, "Not found", "<p>The store has no publisher of that name.</p>");
            var body = new StringBuilder().Append("<h1>").Append(Html(catalogue.PublisherName)).Append("</h1><section class=\"grid\">");
            foreach (var game in catalogue.Games)
                body.Append("<a href=\"").Append(Html(addresses.StorePage(home, game.AndroidPackage))).Append("\"><img alt=\"\" src=\"")
                    .Append(Html(OutreachAddresses.PictureFile(home, game.Picture))).Append("\"><br>").Append(Html(game.Name)).Append("</a>");
            body.Append("</section>");
            return Page(context, home, StatusCodes.Status200OK, catalogue.PublisherName, body.ToString());
        });
    }

    /// <summary>For text and attribute values alike: the encoder escapes quotes as well as markup.</summary>
    static string Html(string text) => HtmlEncoder.Default.Encode(text);

    static IResult Page(HttpContext context, string home, int status, string title, string body)
    {
        // the page runs no script and shows only the catalogue's own pictures
        string pictures = new Uri(home).GetLeftPart(UriPartial.Authority);
        context.Response.Headers.ContentSecurityPolicy = $"default-src 'none'; img-src {pictures}; style-src 'unsafe-inline'";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        string html = $"<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">" +
            $"<title>{Html(title)}</title><style>{Style}</style></head><body><main>{body}</main></body></html>";
        return Results.Content(html, "text/html; charset=utf-8", Encoding.UTF8, status);
    }
}
