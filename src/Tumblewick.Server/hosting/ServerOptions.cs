using System.Globalization;
using System.Net;
using Tumblewick.Server.Outreach;

namespace Tumblewick.Server.Hosting;

/// <summary>How the server is started: where it listens, where it keeps its data, and its limits.</summary>
sealed record ServerOptions
{
    public const int DefaultPort = 33364;

    /// <summary>An IP address, or "localhost" for both loopback addresses.</summary>
    public string Address { get; init; } = "127.0.0.1";

    /// <summary>The reward endpoint's port is part of the game's protocol; 0 picks any free port (for tests).</summary>
    public int Port { get; init; } = DefaultPort;

    public string DataFolder { get; init; } = DefaultDataFolder;

    /// <summary>The game's identifier on the reward endpoint, the value the game sends as "gameid".</summary>
    public string GameId { get; init; } = "1352";

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>The folder of the cross-promotion catalogue: catalogue.json and its pictures.</summary>
    public string CatalogueFolder { get; init; } = DefaultCatalogueFolder;

    /// <summary>
    /// The address clients reach this server by, for the picture and store addresses the catalogue
    /// and the adverts hand out; when null, the address each request was sent to.
    /// </summary>
    public Uri? PublicAddress { get; init; }

    /// <summary>Where store pages live ("/store/apps/details?id=..." is added); when null, this server's own stand-in pages.</summary>
    public Uri? StoreAddress { get; init; }

    /// <summary>This game's package identifier: listed once in the catalogue, never advertised to itself.</summary>
    public string Package { get; init; } = "com.quorvale.tumblewick";

    /// <summary>The share of advert requests that get an advert, in percent; 0 lets a person try a failed load.</summary>
    public int FillPercent { get; init; } = 100;

    /// <summary>The number of stages the game ships: the best stage a player can reach.</summary>
    public int Stages { get; init; } = 60;

    /// <summary>
    /// Host names (and IP addresses) clients may name in the Host header. When set, a request naming
    /// another host is refused; when empty, a Host header is used in handed-out addresses only if it
    /// names the very address the request reached.
    /// </summary>
    public IReadOnlyList<string> AllowedHosts { get; init; } = [];

    /// <summary>Where the stores live: null for the SQLite file in the data folder, else a PostgreSQL address.</summary>
    public string? Database { get; init; }

    /// <summary>The most connections to PostgreSQL this process opens; null for the default. Several servers' sum stays under the database's max_connections.</summary>
    public int? DatabaseConnections { get; init; }

    public ConnectionLimits Connections { get; init; } = new();

    public RequestLimits Requests { get; init; } = new();

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>For checks of a full disk: the most pages the SQLite file may grow to (0 for no limit of our own).</summary>
    internal long SqliteMaxPages { get; init; }

    /// <summary>Log to the console; tests switch it off or bring their own logger.</summary>
    public bool LogToConsole { get; init; } = true;

    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    public static string DefaultCatalogueFolder => Path.Combine(AppContext.BaseDirectory, "catalogue");

    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Tumblewick.Server");

    /// <summary>
    /// Reads the options (as "--name value" or "--name=value", and the switch "--no-ads");
    /// gives the arguments that are not options, in order, for the verbs.
    /// </summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, out List<string> rest)
    {
        var options = new ServerOptions();
        rest = [];
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) { rest.Add(arg); continue; }
            if (arg == "--no-ads")
            {
                options = options with { FillPercent = 0 };
                continue;
            }
            string name = arg, value;
            int equals = arg.IndexOf('=');
            if (equals > 0) { name = arg[..equals]; value = arg[(equals + 1)..]; }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else throw new UsageException($"{name} needs a value");
            options = name switch
            {
                "--address" => options with { Address = CheckAddress(value) },
                "--port" => options with { Port = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535 ? port : throw new UsageException($"--port wants a number from 0 to 65535, not \"{value}\"") },
                "--data" => options with { DataFolder = value.Length > 0 ? value : throw new UsageException("--data wants a folder") },
                "--game-id" => options with { GameId = CheckGameId(value) },
                "--catalogue" => options with { CatalogueFolder = value.Length > 0 ? value : throw new UsageException("--catalogue wants a folder") },
                "--public-address" => options with { PublicAddress = CheckWebAddress(name, value) },
                "--store-address" => options with { StoreAddress = CheckWebAddress(name, value) },
                "--package" => options with { Package = PackageNames.IsValid(value) ? value : throw new UsageException($"--package wants a package identifier such as com.quorvale.tumblewick, not \"{value}\"") },
                "--stages" => options with { Stages = Number(name, value, 1, 100_000) },
                "--allowed-hosts" => options with { AllowedHosts = CheckHosts(value) },
                "--database" => options with { Database = value.Length > 0 ? value : throw new UsageException("--database wants a PostgreSQL address such as postgresql://tumblewick@db.example.com:5432/tumblewick") },
                "--database-connections" => options with { DatabaseConnections = Number(name, value, 1, 10_000) },
                "--max-connections" => options with { Connections = options.Connections with { Total = Number(name, value, 1, 1_000_000) } },
                "--max-connections-per-address" => options with { Connections = options.Connections with { PerAddress = Number(name, value, 0, 1_000_000) } },
                "--header-timeout" => options with { Connections = options.Connections with { HeadersTimeout = TimeSpan.FromSeconds(Number(name, value, 1, 3600)) } },
                "--keep-alive-timeout" => options with { Connections = options.Connections with { KeepAliveTimeout = TimeSpan.FromSeconds(Number(name, value, 1, 3600)) } },
                "--min-body-rate" => options with { Connections = options.Connections with { MinBodyBytesPerSecond = Number(name, value, 0, 1_000_000) } },
                "--sign-ins-per-minute" => options with { Requests = options.Requests with { SignInsPerAddress = Number(name, value, 0, 1_000_000) } },
                "--scores-per-minute" => options with { Requests = options.Requests with { ScoresPerPlayer = Number(name, value, 0, 1_000_000) } },
                "--claims-per-minute" => options with { Requests = options.Requests with { ClaimsPerDevice = Number(name, value, 0, 1_000_000) } },
                "--fill-rate" => options with { FillPercent = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int fill) && fill <= 100 ? fill : throw new UsageException($"--fill-rate wants a percentage from 0 to 100, not \"{value}\"") },
                _ => throw new UsageException($"unknown option {name}"),
            };
        }
        return options;
    }

    static int Number(string name, string value, int min, int max) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new UsageException($"{name} wants a whole number from {min} to {max}, not \"{value}\"");

    /// <summary>Host names separated by commas: letters, digits, dots and hyphens, or IP addresses.</summary>
    static IReadOnlyList<string> CheckHosts(string value)
    {
        var hosts = value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (hosts.Length == 0 || hosts.Any(h => Uri.CheckHostName(h.Trim('[', ']')) == UriHostNameType.Unknown))
            throw new UsageException($"--allowed-hosts wants host names separated by commas, such as games.example.com,127.0.0.1, not \"{value}\"");
        return hosts;
    }

    static string CheckAddress(string value) =>
        value == "localhost" || IPAddress.TryParse(value, out _) ? value : throw new UsageException($"--address wants an IP address or localhost, not \"{value}\"");

    /// <summary>An address the server hands to clients: http or https, with no query, fragment or user name.</summary>
    static Uri CheckWebAddress(string name, string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0
            ? uri
            : throw new UsageException($"{name} wants an http or https address such as https://games.example.com, not \"{value}\"");

    /// <summary>The game identifier names a form field, so it stays short and plain.</summary>
    static string CheckGameId(string value) =>
        value.Length is > 0 and <= 32 && value.All(char.IsAsciiLetterOrDigit) ? value : throw new UsageException("--game-id wants 1 to 32 letters or digits");
}

/// <summary>
/// What connections may cost: a ceiling on open connections, a share of it for any one address,
/// and how long a client may take to send its headers, to send its body, or to stay idle.
/// </summary>
sealed record ConnectionLimits
{
    public int Total { get; init; } = 4096;
    /// <summary>0 for no limit per address (behind a load balancer every connection comes from it).</summary>
    public int PerAddress { get; init; } = 128;
    public TimeSpan HeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(15);
    /// <summary>A body slower than this (after a few seconds' grace) is cut off; 0 for no minimum.</summary>
    public int MinBodyBytesPerSecond { get; init; } = 240;
}

/// <summary>
/// How often one address and one player may sign in, post scores and check rewards, per
/// <see cref="Window"/>; 0 switches a limit off. An address may make ten times a player's share,
/// as many players may share one address behind a carrier's or a school's network.
/// </summary>
sealed record RequestLimits
{
    public int SignInsPerAddress { get; init; } = 30;
    public int ScoresPerPlayer { get; init; } = 120;
    public int ClaimsPerDevice { get; init; } = 12;
    public int AddressShare { get; init; } = 10;
    public TimeSpan Window { get; init; } = TimeSpan.FromMinutes(1);

    public static RequestLimits None => new() { SignInsPerAddress = 0, ScoresPerPlayer = 0, ClaimsPerDevice = 0 };
}

/// <summary>A command line that cannot be run; its message is shown with the usage.</summary>
sealed class UsageException(string message) : Exception(message);
