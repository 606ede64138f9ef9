using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Reflection;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;

namespace Tumblewick.Tests;

/// <summary>
/// The publisher's real server, in this process, on a free port of 127.0.0.1, over a database
/// file in a fresh temporary folder. The server keeps its building blocks to itself, so they are
/// reached by name; a check that fails here names what it could not find.
/// </summary>
sealed class PublisherServer : IAsyncDisposable
{
    static readonly Assembly ServerAssembly = Assembly.Load("Tumblewick.Server");
    static readonly Type OptionsType = ServerType("Tumblewick.Server.Hosting.ServerOptions");
    static readonly MethodInfo BuildApp = ServerType("Tumblewick.Server.Hosting.ServerApp").GetMethod("Build", BindingFlags.Public | BindingFlags.Static)
        ?? throw new MissingMethodException("ServerApp.Build");

    readonly WebApplication app;

    public string DataFolder { get; }
    public Uri Address { get; }
    /// <summary>The address without a trailing "/", as the game's --server takes it.</summary>
    public string Root => Address.AbsoluteUri.TrimEnd('/');
    public int Port => Address.Port;
    public HttpClient Http { get; }

    static Type ServerType(string name) => ServerAssembly.GetType(name, throwOnError: true)!;

    PublisherServer(string folder)
    {
        DataFolder = folder;
        var options = Activator.CreateInstance(OptionsType)!;
        Set(options, "Port", 0);
        Set(options, "DataFolder", folder);
        Set(options, "LogToConsole", false);
        // many games of one check sign in and post from one address within a minute
        Set(options, "Requests", ServerType("Tumblewick.Server.Hosting.RequestLimits").GetProperty("None")!.GetValue(null)!);
        app = (WebApplication)BuildApp.Invoke(null, [options])!;
        app.StartAsync().GetAwaiter().GetResult();
        Address = new Uri(app.Urls.First());
        Http = new HttpClient { BaseAddress = Address };
    }

    static void Set(object options, string property, object value) =>
        (OptionsType.GetProperty(property) ?? throw new MissingMemberException("ServerOptions", property)).SetValue(options, value);

    public static PublisherServer Start() => new(TempFolder.MakeKept("server"));

    /// <summary>Grants balls to a device through the server's own verb.</summary>
    public void Grant(string deviceId, int balls)
    {
        var verbs = ServerType("Tumblewick.Server.Rewards.GrantVerbs").GetMethod("GrantAsync", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new MissingMethodException("GrantVerbs.GrantAsync");
        var options = Activator.CreateInstance(OptionsType)!;
        Set(options, "DataFolder", DataFolder);
        var done = (Task<int>)verbs.Invoke(null, [options, new List<string> { deviceId, balls.ToString() }, TextWriter.Null])!;
        Assert.Equal(0, done.GetAwaiter().GetResult());
    }

    /// <summary>Signs an installation in from outside the game, as another device would.</summary>
    public async Task<(string Token, string DeviceId)> SignInAsync(string installationId, string? name = null)
    {
        var response = await Http.PostAsJsonAsync("/games/sign-in", name is null ? new { installationId } : (object)new { installationId, playerName = name });
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, body);
        var json = JsonDocument.Parse(body).RootElement;
        return (json.GetProperty("token").GetString()!, json.GetProperty("player").GetProperty("deviceId").GetString()!);
    }

    public async Task<JsonElement> GetJson(string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, body);
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    public async Task<int> Send(HttpMethod method, string path, string token, object? json = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = json is null ? null : JsonContent.Create(json) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        return (int)response.StatusCode;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        TempFolder.Delete(DataFolder);
    }
}

/// <summary>One server for the checks of a class; each check's game is a new installation, so a new player.</summary>
public sealed class PublisherServerFixture : IAsyncLifetime
{
    internal PublisherServer Server { get; private set; } = null!;

    public Task InitializeAsync()
    {
        Server = PublisherServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
