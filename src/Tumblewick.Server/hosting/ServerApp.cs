using System.Net;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http.Features;
using Tumblewick.Server.Adverts;
using Tumblewick.Server.Games;
using Tumblewick.Server.Operators;
using Tumblewick.Server.Outreach;
using Tumblewick.Server.Players;
using Tumblewick.Server.Rewards;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sqlite;

namespace Tumblewick.Server.Hosting;

/// <summary>
/// Builds the server: the reward endpoint at the game's fixed path, the games service under
/// /games, the cross-promotion catalogue with its pictures, the house adverts under /ads and the
/// stand-in store pages. The process keeps no state between requests beyond its store (and the
/// advert rotation's place).
/// </summary>
static class ServerApp
{
    public static WebApplication Build(ServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.LogToConsole) builder.Logging.AddSimpleConsole(c => { c.SingleLine = true; c.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // a failed start (a port already taken) is told once, plainly, by the command line
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
        options.ConfigureLogging?.Invoke(builder.Logging);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // the largest body is a snapshot; each endpoint sets its own smaller limit
            kestrel.Limits.MaxRequestBodySize = 2 * 1024 * 1024;
            if (options.Address == "localhost") kestrel.ListenLocalhost(options.Port);
            else kestrel.Listen(IPAddress.Parse(options.Address), options.Port);
        });
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueCountLimit = 16;
            form.KeyLengthLimit = 64;
            form.ValueLengthLimit = 256;
        });

        // a catalogue that cannot be served stops the start, before the database is touched
        var catalogue = CatalogueLoader.Load(options.CatalogueFolder, options.Package);
        builder.Services.AddSingleton(catalogue);
        builder.Services.AddSingleton(new OutreachAddresses(options.PublicAddress, options.StoreAddress));
        builder.Services.AddSingleton(new AdvertRotation(options.FillPercent));

        var database = new SqliteDatabase(options.DataFolder).Prepare();
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton<IRewardStore>(new SqliteRewardStore(database));
        builder.Services.AddSingleton<IGamesStore>(new SqliteGamesStore(database));
        builder.Services.AddSingleton<IConsoleStore>(new SqliteConsoleStore(database));
        builder.Services.AddSingleton(options.Clock);
        builder.Services.AddSingleton(services => new ConsoleSessions(services.GetRequiredService<IConsoleStore>(), options.Clock, options.PublicAddress));
        builder.Services.AddSingleton(new SignInThrottle(options.Clock));
        builder.Services.AddSingleton<PublicLeaderboards>();

        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(database.ReleaseConnections);
        app.UseExceptionHandler(handler => handler.Run(async context =>
        {
            var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
            app.Logger.LogError(error, "request {Method} {Path} failed", context.Request.Method, context.Request.Path);
            await ApiErrors.Problem(StatusCodes.Status500InternalServerError, "server_error", "the server could not answer this request").ExecuteAsync(context);
        }));

        app.MapGet("/health", () => Results.Text("ok"));
        RewardEndpoint.Map(app, options.GameId);

        var games = app.MapGroup("/games");
        var signedIn = app.MapGroup("/games").AddEndpointFilter<SessionFilter>();
        DefinitionEndpoints.Map(games);
        PlayerEndpoints.Map(games, signedIn, options.SessionLifetime);
        AchievementEndpoints.Map(signedIn);
        LeaderboardEndpoints.Map(signedIn);
        SnapshotEndpoints.Map(signedIn);

        CatalogueEndpoints.Map(app);
        AdvertEndpoints.Map(app);
        StorePages.Map(app);
        SiteStyle.Map(app);
        PublicLeaderboards.Map(app);
        ConsoleEndpoints.Map(app);
        return app;
    }

    /// <summary>The address the started server listens on, with the port Kestrel chose when asked for 0.</summary>
    public static Uri ListeningAddress(WebApplication app) =>
        new(app.Urls.First().Replace("://[::]", "://localhost").Replace("://0.0.0.0", "://127.0.0.1"));
}
