/*
 * Lets a test use the console over plain HTTP, keeping cookies and the form token between requests
 * as a browser would. Each answer passes through Read, which remembers the token of the page's
 * form, and PostAsync sends that token along with the next post. A page with a form therefore has
 * to be fetched before the first post.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Tumblewick.Server.Tests;

/// <summary>A browser's part in the console's exchanges, without the browser: a cookie jar, the forms' tokens and their posts.</summary>
sealed partial class ConsoleClient : IDisposable
{
    readonly HttpClient http;
    public CookieContainer Cookies { get; } = new();
    public string? FormToken { get; private set; }

    public ConsoleClient(TestServer server) : this(server.Address) { }

    /// <summary>
    /// Redirects are followed, so the status and page a caller gets belong to the last answer.
    /// </summary>
    public ConsoleClient(Uri address) =>
        http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = true }) { BaseAddress = address };

    public async Task<(int Status, string Html)> GetAsync(string path)
    {
        using var response = await http.GetAsync(path);
        return await Read(response);
    }

    public async Task<(int Status, string Html)> PostAsync(string path, params (string Name, string Value)[] fields)
    {
        var all = fields.ToList();
        // A caller that passes its own form_token keeps it, which allows a post with a wrong one.
        if (FormToken is not null && !all.Any(f => f.Name == "form_token")) all.Add(("form_token", FormToken));
        using var response = await http.PostAsync(path, new FormUrlEncodedContent(all.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))));
        return await Read(response);
    }

    public async Task<(int Status, string Html)> SignInAsync(string name = "ann", string password = Operators.Password)
    {
        await GetAsync("/console");
        return await PostAsync("/console/sign-in", ("name", name), ("password", password));
    }

    async Task<(int, string)> Read(HttpResponseMessage response)
    {
        string html = await response.Content.ReadAsStringAsync();
        // A page without a token leaves the earlier one in place.
        if (TokenField().Match(html) is { Success: true } m) FormToken = m.Groups[1].Value;
        return ((int)response.StatusCode, html);
    }

    public void Dispose() => http.Dispose();

    [GeneratedRegex("name=\"form_token\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
