using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Storage.Sqlite;

namespace Tumblewick.Server.Tests;

/// <summary>
/// The real server on a free port of 127.0.0.1, in this process, over a real database file in a
/// fresh temporary folder (or a given one, to start it again on the same data).
/// </summary>
sealed class TestServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly bool ownsFolder;

    public string DataFolder { get; }
    public Uri Address { get; }
    public HttpClient Http { get; }
    public LogLines Log { get; } = new();
    public ManualClock Clock { get; }

    public const string RewardPath = "/QuorvaleGameData/GameReward.aspx";

    TestServer(string folder, bool ownsFolder, ManualClock clock, Func<ServerOptions, ServerOptions>? configure)
    {
        DataFolder = folder;
        this.ownsFolder = ownsFolder;
        Clock = clock;
        var options = new ServerOptions
        {
            Port = 0,
            DataFolder = folder,
            Clock = clock,
            LogToConsole = false,
            // the limits are checked by checks of their own; the others make many calls quickly
            Requests = RequestLimits.None,
            Connections = new ConnectionLimits { PerAddress = 0 },
            ConfigureLogging = logging => logging.AddProvider(Log),
        };
        app = ServerApp.Build(configure?.Invoke(options) ?? options);
        app.StartAsync().GetAwaiter().GetResult();
        Address = ServerApp.ListeningAddress(app);
        Http = new HttpClient { BaseAddress = Address };
    }

    /// <summary>Starts a server; <paramref name="configure"/> changes its options (the catalogue folder, the fill rate, ...).</summary>
    public static TestServer Start(string? folder = null, ManualClock? clock = null, Func<ServerOptions, ServerOptions>? configure = null) =>
        new(folder ?? TempFolder.Make("server"), folder is null, clock ?? new ManualClock(), configure);

    public SqliteDatabase OpenDatabase() => SqliteDatabase.Prepared(DataFolder);

    /// <summary>The game's reward check, with the body built as the game builds it.</summary>
    public async Task<(int Status, string Body)> CheckRewardAsync(string idx, string gameId = "1352")
    {
        var form = new FormUrlEncodedContent([
            new(gameId, $"idx={idx}&gameid={gameId}"),
            new("idx", idx),
            new("gameid", gameId),
        ]);
        return await Send(HttpMethod.Post, RewardPath, form);
    }

    public async Task<JsonElement> GetJson(string path)
    {
        var (status, body) = await Send(HttpMethod.Get, path);
        Assert.True(status == 200, $"GET {path} answered {status}: {body}");
        return JsonDocument.Parse(body).RootElement;
    }

    public async Task<(int Status, string Body)> Send(HttpMethod method, string path, HttpContent? content = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Signs a new installation in (a fresh identifier unless one is given).</summary>
    public async Task<TestPlayer> SignInAsync(string? installationId = null, string? name = null)
    {
        installationId ??= Guid.NewGuid().ToString().ToUpperInvariant();
        var (status, body) = await Send(HttpMethod.Post, "/games/sign-in",
            JsonContent.Create(name is null ? new { installationId } : (object)new { installationId, playerName = name }));
        Assert.True(status == 200, $"sign-in answered {status}: {body}");
        var json = JsonDocument.Parse(body).RootElement;
        return new TestPlayer(this, json.GetProperty("token").GetString()!, json.GetProperty("player").GetProperty("deviceId").GetString()!, installationId);
    }

    public async Task StopAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await StopAsync();
        if (ownsFolder) TempFolder.Delete(DataFolder);
    }
}

/// <summary>One server shared by every case of a test class, for checks that change nothing on it.</summary>
public sealed class SharedServer : IAsyncLifetime
{
    internal TestServer Server { get; private set; } = null!;
    public Task InitializeAsync()
    {
        Server = TestServer.Start();
        return Task.CompletedTask;
    }
    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>A signed-in installation: its session token and short identifier.</summary>
sealed record TestPlayer(TestServer Server, string Token, string DeviceId, string InstallationId)
{
    public Task<(int Status, string Body)> Get(string path) => Server.Send(HttpMethod.Get, path, token: Token);
    public Task<(int Status, string Body)> Post(string path, object? json = null) => Server.Send(HttpMethod.Post, path, json is null ? null : JsonContent.Create(json), Token);
    public Task<(int Status, string Body)> Put(string path, object json) => Server.Send(HttpMethod.Put, path, JsonContent.Create(json), Token);

    public async Task<JsonElement> GetJson(string path)
    {
        var (status, body) = await Get(path);
        Assert.True(status == 200, $"GET {path} answered {status}: {body}");
        return JsonDocument.Parse(body).RootElement;
    }
}

/// <summary>The server's clock, moved by the tests.</summary>
sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>Every line the server logged, for checks of what it says and what it never says.</summary>
sealed class LogLines : ILoggerProvider
{
    readonly ConcurrentQueue<string> lines = new();
    public IReadOnlyList<string> All => lines.ToArray();
    public ILogger CreateLogger(string category) => new Writer(lines, category);
    public void Dispose() { }

    sealed class Writer(ConcurrentQueue<string> lines, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel level) => true;
        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? error, Func<TState, Exception?, string> format) =>
            lines.Enqueue($"{level} {category}: {format(state, error)}{(error is null ? "" : " " + error)}");
    }
}

static class TempFolder
{
    public static string Make(string purpose)
    {
        string path = Path.Combine(Path.GetTempPath(), $"tumblewick-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return path;
    }

    public static void Delete(string path)
    {
        try { Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

static class Bodies
{
    public static StringContent Form(string body) => new(body, Encoding.UTF8, "application/x-www-form-urlencoded");
    public static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");
}
