using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tumblewick.Platform.Draw;
using Tumblewick.Server.Hosting;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>
/// A small web host on 127.0.0.1 that answers each path with what the check put there (404
/// otherwise) and remembers every path it was asked for: a catalogue the real server would
/// refuse to serve, pictures that are not pictures, a picture that changes between runs.
/// </summary>
sealed class PictureHost : IDisposable
{
    readonly WebApplication _app;
    readonly ConcurrentDictionary<string, (int Status, byte[] Body, string Type)> _answers = new();
    readonly ConcurrentQueue<string> _asked = new();

    public string Address { get; }
    public IReadOnlyList<string> Asked => _asked.ToArray();
    public int Count(string path) => _asked.Count(p => p == path);

    public PictureHost()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(async context =>
        {
            var path = context.Request.Path.Value + context.Request.QueryString.Value;
            _asked.Enqueue(context.Request.Path.Value ?? "");
            if (!_answers.TryGetValue(context.Request.Path.Value ?? "", out var answer)) answer = (404, Encoding.UTF8.GetBytes("not here"), "text/plain");
            context.Response.StatusCode = answer.Status;
            context.Response.ContentType = answer.Type;
            await context.Response.Body.WriteAsync(answer.Body);
        });
        _app.StartAsync().GetAwaiter().GetResult();
        Address = ServerApp.ListeningAddress(_app).AbsoluteUri.TrimEnd('/');
    }

    public void Put(string path, byte[] body, string type = "image/png", int status = 200) => _answers[path] = (status, body, type);
    public void Put(string path, string text, string type = "application/json") => Put(path, Encoding.UTF8.GetBytes(text), type);

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

/// <summary>Catalogue documents and pictures written by the checks, in the game's format.</summary>
static class Catalogues
{
    public const string Path = "/new_morelist/puzzleboard/morelist.json";
    public const string Pictures = "/images/";
    public static readonly string[] BaseNames = ["bg_v6", "gotit1", "iconback1", "more2", "start1", "close1"];
    public static readonly string[] BaseKeys = ["BG_IMG_URL_COL", "GOTIT_IMG_URL", "ICONBACK_IMG_URL", "MORE_IMG_URL", "START_IMG_URL", "X_IMG_URL"];

    public record Game(string Package, string IosId, string Picture);

    /// <summary>The game itself as the catalogue lists it.</summary>
    public static readonly Game Own = new(Screens.UIManager.packageName, Services.Outreach.MoreGame.ownIosAppId, "icon_tumblewick");

    /// <summary>n other games, with pictures named icon_g1 ...</summary>
    public static List<Game> Others(int n) => Enumerable.Range(1, n).Select(i => new Game($"com.example.g{i}", (1000 + i).ToString(), $"icon_g{i}")).ToList();

    public static JsonObject Document(string host, IEnumerable<Game> games)
    {
        var doc = new JsonObject { ["DENY_APPID"] = "", ["RATE"] = "3" };
        for (int i = 0; i < BaseKeys.Length; i++) doc[BaseKeys[i]] = host + Pictures + BaseNames[i];
        var list = new JsonArray();
        foreach (var g in games)
            list.Add(new JsonObject
            {
                ["AOS_ALLOW_CONTRY_CODE"] = "", ["AOS_DENY_CONTRY_CODE"] = "", ["IOS_ALLOW_CONTRY_CODE"] = "",
                ["AOS_PACKAGE"] = g.Package, ["iOS_APPID"] = g.IosId, ["IMG_URL"] = host + Pictures + g.Picture,
            });
        doc["PACKAGE"] = list;
        return doc;
    }

    /// <summary>Puts a catalogue and a picture for every name in it on the host.</summary>
    public static void Serve(PictureHost host, IEnumerable<Game> games, byte[]? picture = null)
    {
        var all = games.ToList();
        host.Put(Path, Document(host.Address, all).ToJsonString());
        foreach (var name in BaseNames.Concat(all.Select(g => g.Picture))) host.Put(Pictures + name + ".png", picture ?? Png(8, 8));
    }

    /// <summary>A small real PNG of one colour.</summary>
    public static byte[] Png(int width, int height, byte shade = 200)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (shade, 80, 40, 255);
        return PictureCodec.EncodePng(new Picture(width, height, rgba));
    }

    /// <summary>Fills a data folder's cache with the popup's base pictures, as an earlier run would have.</summary>
    public static void KeepBasePictures(string dataFolder)
    {
        foreach (var name in BaseNames) File.WriteAllBytes(System.IO.Path.Combine(dataFolder, name + ".png"), Png(8, 8));
    }
}

static class WebRuns
{
    /// <summary>Options of a run that talks to the given server.</summary>
    public static GameOptions Online(string server) => new() { Web = true, Server = new Uri(server) };

    /// <summary>Runs until the catalogue's download has ended and no picture download is on its way.</summary>
    public static void Settle(this HeadlessGame game, double idleGameSeconds = 10) =>
        Assert.True(game.RunUntilAnswered(() => game.Manager<Services.Outreach.MoreGame_setUI>().MoreGame?.Settled == true, idleGameSeconds), "the catalogue's downloads did not end");
}
