/*
 * Serves one fixed stylesheet, held in memory as a constant, to whoever asks for it. The entity
 * tag is computed from the sheet's text when the class is initialised, and the handler that Map
 * registers sends it with each answer. A browser that already holds the same text sends the tag
 * back and gets a short 304 instead of the sheet. Changing the text changes the tag, so there is
 * no version number to keep in step.
 */
using System.Security.Cryptography;
using System.Text;

namespace Tumblewick.Server.Hosting;

/// <summary>
/// The one stylesheet of the console and the public boards, served at /site.css. The pages use
/// the system's own fonts, so every script a player's name is written in draws as the browser
/// draws it; they fit a phone's width as well as a desktop's.
/// </summary>
static class SiteStyle
{
    /// <summary>
    /// Inside this class the plain name Path means this constant, so file path helpers would need
    /// System.IO.Path written in full. It is both the route and the address pages link to.
    /// </summary>
    public const string Path = "/site.css";

    /// <summary>
    /// Colours shared by several rules are variables in :root. Pages whose body has the class
    /// "public" get the dark look from the body.public rules, which win because their selectors are
    /// more specific. Order matters where selectors are equally specific: the narrow-screen block
    /// stands last so that its paddings and sizes replace the earlier ones, and would lose its
    /// effect if moved up. The text is a raw string without interpolation, so braces and quotes
    /// stand as they are, and the indentation of the closing quotes is cut from each line.
    /// </summary>
    public const string Css =
        """
        :root{--ink:#1b2040;--muted:#5d6486;--line:#dfe2ef;--page:#f4f5fb;--card:#fff;--brand:#1f2547;--accent:#ff9a3c;--accent-ink:#7a3b00;--good:#1c7c4a;--bad:#b3261e}
        *{box-sizing:border-box}
        html{-webkit-text-size-adjust:100%}
        body{margin:0;background:var(--page);color:var(--ink);font:16px/1.45 system-ui,-apple-system,"Segoe UI",Roboto,"Noto Sans",sans-serif}
        a{color:#2f4bd8}
        header{background:var(--brand);color:#fff}
        header .bar{max-width:1080px;margin:0 auto;padding:10px 16px;display:flex;flex-wrap:wrap;gap:8px 20px;align-items:center}
        header .brand{color:#fff;font-weight:700;text-decoration:none;font-size:18px;display:flex;align-items:center;gap:8px}
        header .brand::before{content:"";width:18px;height:18px;border-radius:50%;background:var(--accent)}
        header nav{display:flex;flex-wrap:wrap;gap:4px 14px;flex:1}
        header nav a{color:#d9ddf5;text-decoration:none;padding:4px 2px;border-bottom:2px solid transparent}
        header nav a[aria-current=page]{color:#fff;border-bottom-color:var(--accent)}
        header .who{display:flex;align-items:center;gap:10px;color:#d9ddf5;font-size:14px}
        main{max-width:1080px;margin:0 auto;padding:20px 16px 48px}
        h1{font-size:24px;margin:4px 0 16px}
        h2{font-size:18px;margin:0 0 10px}
        section.card{background:var(--card);border:1px solid var(--line);border-radius:10px;padding:16px;margin:0 0 16px}
        section.card>p:first-child{margin-top:0}
        .grid{display:grid;grid-template-columns:repeat(auto-fit,minmax(300px,1fr));gap:16px;margin-bottom:16px}
        .grid section.card{margin:0}
        table{border-collapse:collapse;width:100%}
        th,td{text-align:left;padding:7px 8px;border-bottom:1px solid var(--line);vertical-align:top}
        th{font-size:13px;color:var(--muted);font-weight:600}
        td.num,th.num{text-align:right;font-variant-numeric:tabular-nums}
        tr:last-child td{border-bottom:0}
        .scroll{overflow-x:auto}
        .muted{color:var(--muted)}
        .small{font-size:14px}
        .id{font-family:ui-monospace,"DejaVu Sans Mono",monospace;font-size:14px;white-space:nowrap}
        .tag{display:inline-block;font-size:12px;font-weight:600;padding:1px 8px;border-radius:10px;background:#e8ebf7;color:var(--muted);white-space:nowrap}
        .tag.waiting{background:#fff0dd;color:var(--accent-ink)}
        .tag.done{background:#dff3e7;color:var(--good)}
        .tag.held{background:#fde3e1;color:var(--bad)}
        form{margin:0}
        form.stack{display:grid;gap:10px;max-width:420px}
        form.row{display:flex;flex-wrap:wrap;gap:8px;align-items:end}
        label{display:grid;gap:4px;font-size:14px;color:var(--muted)}
        input[type=text],input[type=password],input[type=number],input[type=search]{font:inherit;color:var(--ink);padding:8px 10px;border:1px solid #c5cadf;border-radius:8px;background:#fff;min-width:0;width:100%}
        form.row label{flex:1 1 160px}
        form.row label.narrow{flex:0 1 110px}
        button{font:inherit;font-weight:600;padding:8px 16px;border-radius:8px;border:1px solid transparent;background:var(--brand);color:#fff;cursor:pointer}
        button.secondary{background:#fff;color:var(--ink);border-color:#c5cadf}
        button.danger{background:var(--bad)}
        header button{padding:4px 12px;font-size:14px;background:transparent;border-color:#5a628f}
        .notice{padding:10px 14px;border-radius:8px;margin:0 0 16px;background:#dff3e7;color:#0f4d2c}
        .notice.error{background:#fde3e1;color:#6d1410}
        .facts{display:grid;grid-template-columns:max-content 1fr;gap:6px 16px;margin:0}
        .facts dt{color:var(--muted)}
        .facts dd{margin:0;overflow-wrap:anywhere}
        .facts dd.id{white-space:normal}
        section.card.sign-in{max-width:380px;margin:48px auto}
        .icon{width:40px;height:40px;border-radius:9px;vertical-align:middle}
        body.public{background:#161a36;color:#eef0fb}
        body.public main{max-width:720px}
        body.public h1{text-align:center;font-size:26px;margin:12px 0 4px}
        body.public .lead{text-align:center;color:#aab0d6;margin:0 0 20px}
        body.public section.card{background:#22284f;border-color:#343b6e}
        body.public th{color:#aab0d6}
        body.public td,body.public th{border-bottom-color:#343b6e}
        body.public .rank{width:3em;color:#ffd08a;font-weight:700}
        body.public .name{overflow-wrap:anywhere}
        body.public .note{margin:0 0 8px;color:#aab0d6}
        body.public footer{text-align:center;color:#8a90bb;font-size:13px}
        time span{white-space:nowrap}
        @media (max-width:560px){main{padding:14px 10px 36px}section.card{padding:12px}th,td{padding:6px 5px}h1{font-size:21px}
          header .brand{flex:1}header nav{order:3;flex-basis:100%;gap:4px 12px;font-size:15px}}
        """;

    /// <summary>
    /// The hash gives 64 hexadecimal digits, of which the first 16 are kept; with the quotes that
    /// HTTP requires around a tag, the value is 18 characters long. It is worked out once, since
    /// the text cannot change while the process runs.
    /// </summary>
    public static readonly string ETag = "\"" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Css)))[..16] + "\"";

    /// <summary>
    /// The route asks for no session, because the public boards and the sign-in page need the sheet
    /// before anyone has signed in.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet(Path, (HttpContext context) =>
        {
            // The headers are set before the choice between 304 and 200, so both answers carry
            // them and a 304 renews the browser's copy for another period.
            context.Response.Headers.ETag = ETag;
            // For an hour a browser may use its copy without asking, so after an update some pages
            // can still be drawn with the earlier sheet for up to that long.
            context.Response.Headers.CacheControl = "public, max-age=3600";
            // Tells the browser to go by the declared type and not guess one, so the type given
            // below has to stay text/css for the sheet to apply.
            context.Response.Headers.XContentTypeOptions = "nosniff";
            // The header must equal the tag, quotes included; a missing header or any other value
            // gets the whole sheet.
            if (context.Request.Headers.IfNoneMatch == ETag) return Results.StatusCode(StatusCodes.Status304NotModified);
            return Results.Text(Css, "text/css; charset=utf-8");
        });
}
