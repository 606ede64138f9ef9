using System.Net;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Http.Features;
using Tumblewick.Server.Adverts;
using Tumblewick.Server.Games;
using Tumblewick.Server.Operators;
using Tumblewick.Server.Outreach;
using Tumblewick.Server.Players;
using Tumblewick.Server.Rewards;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sql;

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

        var perAddress = new ConnectionsPerAddress(options.Connections.PerAddress,
            LoggerFactory.Create(l => { if (options.LogToConsole) l.AddSimpleConsole(c => c.SingleLine = true); options.ConfigureLogging?.Invoke(l); })
                .CreateLogger("Tumblewick.Server.Connections"));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // the largest body is a snapshot; each endpoint sets its own smaller limit
            kestrel.Limits.MaxRequestBodySize = 2 * 1024 * 1024;
            // A connection costs memory for as long as it is open: a ceiling on how many, and short
            // limits on how long a client may idle, dawdle over its headers or trickle its body.
            var limits = options.Connections;
            kestrel.Limits.MaxConcurrentConnections = limits.Total;
            kestrel.Limits.MaxConcurrentUpgradedConnections = limits.Total;
            kestrel.Limits.RequestHeadersTimeout = limits.HeadersTimeout;
            kestrel.Limits.KeepAliveTimeout = limits.KeepAliveTimeout;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MinRequestBodyDataRate = limits.MinBodyBytesPerSecond > 0
                ? new MinDataRate(limits.MinBodyBytesPerSecond, TimeSpan.FromSeconds(5)) : null;
            kestrel.Limits.MinResponseDataRate = new MinDataRate(240, TimeSpan.FromSeconds(5));
            void Listen(Microsoft.AspNetCore.Server.Kestrel.Core.ListenOptions listen) => listen.Use(perAddress.Middleware);
            if (options.Address == "localhost") kestrel.ListenLocalhost(options.Port, Listen);
            else kestrel.Listen(IPAddress.Parse(options.Address), options.Port, Listen);
        });
        if (options.AllowedHosts.Count > 0)
            builder.Services.AddHostFiltering(hosts =>
            {
                hosts.AllowedHosts = [.. options.AllowedHosts];
                hosts.AllowEmptyHosts = false;
                hosts.IncludeFailureMessage = false;
            });
        RateLimits.Register(builder.Services, options.Requests);
        builder.Services.AddSingleton(new Leaderboards(GameDefinitions.Leaderboards(options.Stages)));
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueCountLimit = 16;
            form.KeyLengthLimit = 64;
            form.ValueLengthLimit = 256;
        });

        // a catalogue that cannot be served stops the start, before the database is touched
        var catalogue = CatalogueLoader.Load(options.CatalogueFolder, options.Package);
        builder.Services.AddSingleton(catalogue);
        builder.Services.AddSingleton(new OutreachAddresses(options.PublicAddress, options.StoreAddress, options.AllowedHosts));
        builder.Services.AddSingleton(new AdvertRotation(options.FillPercent));

        var database = Databases.PreparedAsync(options.Database, options.DataFolder, options.SqliteMaxPages, options.DatabaseConnections).GetAwaiter().GetResult();
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton<IRewardStore>(new SqlRewardStore(database));
        builder.Services.AddSingleton<IGamesStore>(new SqlGamesStore(database));
        builder.Services.AddSingleton<IConsoleStore>(new SqlConsoleStore(database));
        builder.Services.AddSingleton(options.Clock);
        builder.Services.AddSingleton(services => new ConsoleSessions(services.GetRequiredService<IConsoleStore>(), options.Clock, options.PublicAddress));
        builder.Services.AddSingleton(new SignInThrottle(options.Clock));
        builder.Services.AddSingleton<PublicLeaderboards>();

        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(database.ReleaseConnections);
        // the handler logs what it answers, once and in its own words
        app.UseExceptionHandler(new ExceptionHandlerOptions { ExceptionHandler = RequestFaults.AnswerAsync, SuppressDiagnosticsCallback = _ => true });
        if (options.AllowedHosts.Count > 0) app.UseHostFiltering();
        app.UseRateLimiter();

        app.MapGet("/health", () => Results.Text("ok"));
        RewardEndpoint.Map(app, options.GameId);

        var games = app.MapGroup("/games");
        var signedIn = app.MapGroup("/games").AddEndpointFilter<SessionFilter>();
        DefinitionEndpoints.Map(games);
        PlayerEndpoints.Map(games, signedIn, options.SessionLifetime);
        AchievementEndpoints.Map(signedIn);
        LeaderboardEndpoints.Map(games, signedIn);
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
