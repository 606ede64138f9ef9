using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Tumblewick.Server.Players;
using Tumblewick.Server.Storage;

namespace Tumblewick.Server.Operators;

/// <summary>The operator behind a request, and the token every form of theirs must carry.</summary>
sealed record SignedInOperator(string Name, string FormToken, byte[] SessionHash);

/// <summary>
/// The console's cookie session and its forms' anti-forgery tokens. The cookie holds a random
/// token that the store keeps only as a hash; it is HttpOnly, SameSite=Strict, limited to
/// /console and Secure whenever the console is reached over https. A form's token is a hash of
/// the cookie's token, so a page elsewhere, which can neither read the cookie nor the console's
/// pages, cannot make one, and no process needs to remember it. The sign-in form is guarded the
/// same way by a cookie of its own, made when the sign-in page is shown.
/// </summary>
sealed class ConsoleSessions(IConsoleStore store, TimeProvider clock, Uri? publicAddress)
{
    public const string CookieName = "tumblewick_console";
    public const string SignInCookieName = "tumblewick_console_sign_in";
    public const string FormField = "form_token";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(8);

    /// <summary>The address the console is reached by, when the server is given one (behind a proxy).</summary>
    public Uri? PublicAddress => publicAddress;

    public async Task<SignedInOperator?> CurrentAsync(HttpContext context)
    {
        string? token = context.Request.Cookies[CookieName];
        if (!SessionTokens.TryHash(token, out byte[] hash)) return null;
        string? name = await store.FindSessionAsync(hash, clock.GetUtcNow(), context.RequestAborted);
        return name is null ? null : new SignedInOperator(name, FormTokenOf("console form", token!), hash);
    }

    public async Task OpenAsync(HttpContext context, string operatorName)
    {
        var (token, hash) = SessionTokens.Create();
        var now = clock.GetUtcNow();
        await store.OpenSessionAsync(hash, operatorName, now, now + Lifetime, CancellationToken.None);
        context.Response.Cookies.Append(CookieName, token, Cookie(context, Lifetime));
        context.Response.Cookies.Delete(SignInCookieName, Cookie(context, null));
    }

    public async Task CloseAsync(HttpContext context, SignedInOperator signedIn)
    {
        await store.EndSessionAsync(signedIn.SessionHash, CancellationToken.None);
        context.Response.Cookies.Delete(CookieName, Cookie(context, null));
    }

    /// <summary>The sign-in form's token, from the sign-in cookie (made now when the browser has none).</summary>
    public string SignInFormToken(HttpContext context)
    {
        string? token = context.Request.Cookies[SignInCookieName];
        if (!SessionTokens.TryHash(token, out _))
        {
            token = SessionTokens.Create().Token;
            context.Response.Cookies.Append(SignInCookieName, token, Cookie(context, TimeSpan.FromHours(1)));
        }
        return FormTokenOf("sign-in form", token!);
    }

    public static bool FormCarries(IFormCollection form, string expected) =>
        form[FormField] is [{ } sent] && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(sent), Encoding.ASCII.GetBytes(expected));

    public bool SignInFormIsGenuine(HttpContext context, IFormCollection form)
    {
        string? token = context.Request.Cookies[SignInCookieName];
        return SessionTokens.TryHash(token, out _) && FormCarries(form, FormTokenOf("sign-in form", token!));
    }

    static string FormTokenOf(string purpose, string token) =>
        Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(purpose + " " + token)));

    CookieOptions Cookie(HttpContext context, TimeSpan? lifetime) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        // behind a proxy that ends TLS the request arrives as http: the public address tells
        Secure = context.Request.IsHttps || publicAddress?.Scheme == Uri.UriSchemeHttps,
        Path = "/console",
        MaxAge = lifetime,
        IsEssential = true,
    };
}
