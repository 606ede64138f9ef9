using Microsoft.Playwright;

namespace Tumblewick.Server.Tests;

/// <summary>
/// The system's own Chromium, headless, driven by Playwright: the browser an operator or a player
/// would use, never one downloaded for the tests. It is found as TUMBLEWICK_CHROMIUM, or as
/// chromium (or chromium-browser, google-chrome) on the PATH; Debian's package "chromium" gives it.
/// </summary>
public sealed class SystemChromium : IAsyncLifetime
{
    IPlaywright? playwright;
    public IBrowser Browser { get; private set; } = null!;

    public static string Find()
    {
        if (Environment.GetEnvironmentVariable("TUMBLEWICK_CHROMIUM") is { Length: > 0 } set) return set;
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            foreach (string name in new[] { "chromium", "chromium-browser", "google-chrome" })
                if (File.Exists(Path.Combine(folder, name))) return Path.Combine(folder, name);
        throw new InvalidOperationException("no Chromium on the PATH for the browser checks: install Debian's package chromium, or set TUMBLEWICK_CHROMIUM");
    }

    public async Task InitializeAsync()
    {
        playwright = await Playwright.CreateAsync();
        Browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Find(),
            Headless = true,
            // nothing but the test's own server: no updates, no sync, no calls home
            Args = ["--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
        });
    }

    public async Task DisposeAsync()
    {
        if (Browser is not null) await Browser.DisposeAsync();
        playwright?.Dispose();
    }

    /// <summary>A fresh browser profile (its own cookies and cache) at a desktop's or a phone's size.</summary>
    public Task<IBrowserContext> NewContextAsync(Uri server, bool phone = false) =>
        Browser.NewContextAsync(new BrowserNewContextOptions
        {
            BaseURL = server.AbsoluteUri,
            ViewportSize = phone ? new ViewportSize { Width = 390, Height = 844 } : new ViewportSize { Width = 1280, Height = 900 },
            DeviceScaleFactor = phone ? 2 : 1,
            IsMobile = phone,
            HasTouch = phone,
        });
}
