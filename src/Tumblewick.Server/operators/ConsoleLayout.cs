/*
 * Wraps a page body in the console's shared HTML frame and sets the response headers that restrict
 * what a browser may do with it. Page builds the navigation and sign-out form for a signed-in
 * operator, puts the body between them and calls Protect before returning the content result.
 * TokenField makes the hidden input that state-changing forms carry and ConsoleSessions later
 * checks.
 */
using Tumblewick.Server.Hosting;
using System.Text;

namespace Tumblewick.Server.Operators;

/// <summary>The frame of every console page and of the public boards, with the headers that keep them to themselves.</summary>
static class ConsoleLayout
{
    /// <summary>
    /// Shown in this order in the navigation. Path is both the link and the key that Page compares
    /// with its current argument.
    /// </summary>
    static readonly (string Path, string Label)[] Sections =
    [
        ("/console", "Devices"),
        ("/console/boards", "Boards"),
        ("/console/outreach", "Catalogue and adverts"),
        ("/console/audit", "Audit"),
    ];

    public static IResult Page(HttpContext context, int status, string title, Html body, SignedInOperator? who, string? current = null)
    {
        // The comparison is exact, so current has to equal one of the Sections paths to mark a
        // link; null marks none.
        var nav = who is null ? Html.Empty : Html.Join(Sections.Select(s =>
            Html.Of($"<a href=\"{s.Path}\"{(s.Path == current ? Html.Trusted(" aria-current=\"page\"") : Html.Empty)}>{s.Label}</a>")));
        var account = who is null ? Html.Empty : Html.Of(
            $"""
            <form class="who" method="post" action="/console/sign-out"><span>{who.Name}</span>{TokenField(who.FormToken)}<button type="submit">Sign out</button></form>
            """);
        var html = Html.Of(
            $"""
            <!doctype html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <meta name="robots" content="noindex"><title>{title} · Tumblewick console</title><link rel="stylesheet" href="{SiteStyle.Path}"></head>
            <body><header><div class="bar"><a class="brand" href="/console">Tumblewick console</a><nav>{nav}</nav>{account}</div></header>
            <main>{body}</main></body></html>
            """);
        // Headers have to be in place before the result starts writing the body.
        Protect(context, cacheable: false);
        return Results.Content(html.ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    public static Html TokenField(string token) => Html.Of($"<input type=\"hidden\" name=\"{ConsoleSessions.FormField}\" value=\"{token}\">");

    /// <summary>No script, no frames, nothing from elsewhere; forms post only back here.</summary>
    public static void Protect(HttpContext context, bool cacheable)
    {
        var headers = context.Response.Headers;
        // form-action, frame-ancestors and base-uri don't fall back to default-src, so each is
        // stated. Scripts and inline styles are refused, so styling must come from the stylesheet.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "same-origin";
        if (!cacheable) headers.CacheControl = "no-store";
    }
}
