using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Tumblewick.Server.Games;
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Bench;

/// <summary>
/// The load bench: answered calls per second and their p50 and p99 latencies for a reward check,
/// a score post, a board read and a save, at several numbers of clients, against the bare app
/// over SQLite in the same run, on SQLite, and (with --database) on PostgreSQL with one server and
/// with two. Every server runs in this process on loopback, so the figures are for one machine.
/// </summary>
static class BenchVerb
{
    internal sealed record Settings(int[] Clients, TimeSpan Measured, int Entries, string[] Calls, string[] Targets);

    static readonly string[] AllCalls = ["claim", "score", "board", "save"];

    /// <summary>Takes the bench's own options out of the command line; the rest are the server's.</summary>
    public static (Settings, string[]) Split(IReadOnlyList<string> args)
    {
        var settings = new Settings([1, 16, 64], TimeSpan.FromSeconds(3), 100_000, AllCalls, ["bare", "sqlite", "postgres", "postgres2"]);
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new UsageException($"{name} needs a value");
            settings = name switch
            {
                "--clients" => settings with { Clients = Numbers(name, Value(), 1, 1024) },
                "--seconds" => settings with { Measured = TimeSpan.FromSeconds(Numbers(name, Value(), 1, 600)[0]) },
                "--entries" => settings with { Entries = Numbers(name, Value(), 0, 10_000_000)[0] },
                "--calls" => settings with { Calls = Names(name, Value(), AllCalls) },
                "--targets" => settings with { Targets = Names(name, Value(), ["bare", "sqlite", "postgres", "postgres2"]) },
                _ => (settings, Add(rest, name)).settings,
            };
        }
        return (settings, [.. rest]);
    }

    static string Add(List<string> rest, string arg) { rest.Add(arg); return arg; }

    static int[] Numbers(string name, string value, int min, int max) =>
        value.Split(',').Select(v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new UsageException($"{name} wants whole numbers from {min} to {max} separated by commas")).ToArray();

    static string[] Names(string name, string value, string[] known) =>
        value.Split(',').Select(v => known.Contains(v) ? v : throw new UsageException($"{name} wants some of {string.Join(",", known)}")).ToArray();

    public static async Task<int> RunAsync(ServerOptions options, Settings settings, TextWriter output)
    {
        output.WriteLine($"bench: {settings.Entries:N0} entries on each board, {settings.Measured.TotalSeconds:0} s per figure after 1 s of warm-up, {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        output.WriteLine();
        output.WriteLine("| target | call | clients | calls/s | p50 ms | p99 ms | against |");
        output.WriteLine("| --- | --- | ---: | ---: | ---: | ---: | ---: |");
        var bare = new Dictionary<(string, int), double>();
        var onePostgres = new Dictionary<(string, int), double>();
        string scratch = Path.Combine(Path.GetTempPath(), $"tumblewick-bench-{Guid.NewGuid():N}");
        Directory.CreateDirectory(scratch);
        try
        {
            foreach (string target in settings.Targets)
            {
                if (target.StartsWith("postgres", StringComparison.Ordinal) && options.Database is null)
                {
                    output.WriteLine($"| {target} | (no --database given) | | | | | |");
                    continue;
                }
                await using var run = await Target.StartAsync(target, options, settings.Entries, Path.Combine(scratch, target), settings.Clients.Max(), onePostgres.Count == 0 || target != "postgres2");
                foreach (string call in settings.Calls)
                    foreach (int clients in settings.Clients)
                    {
                        var figure = await LoadRun.RunAsync(clients, TimeSpan.FromSeconds(1), settings.Measured, (client, n) => run.CallAsync(call, client, n));
                        string against = "";
                        if (target == "bare") bare[(call, clients)] = figure.PerSecond;
                        else if (bare.TryGetValue((call, clients), out double b) && b > 0) against = $"{figure.PerSecond / b:0.00}x bare";
                        if (target == "postgres") onePostgres[(call, clients)] = figure.PerSecond;
                        if (target == "postgres2" && onePostgres.TryGetValue((call, clients), out double one) && one > 0) against = $"{figure.PerSecond / one:0.00}x one server";
                        output.WriteLine($"| {Name(target)} | {call} | {clients} | {figure.PerSecond:0} | {figure.P50Ms:0.00} | {figure.P99Ms:0.00} | {against}{(figure.Failures > 0 ? $" ({figure.Failures} failed)" : "")} |");
                    }
            }
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    static string Name(string target) => target switch
    {
        "bare" => "bare ASP.NET Core + SQLite",
        "sqlite" => "server, SQLite",
        "postgres" => "server, PostgreSQL",
        _ => "two servers, PostgreSQL",
    };

    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; } catch (IOException) { return "unknown"; }
    }

    /// <summary>One thing to measure: the bare app, or one or two of the servers, with the clients' players signed in.</summary>
    sealed class Target : IAsyncDisposable
    {
        readonly List<WebApplication> apps = [];
        readonly List<HttpClient> http = [];
        readonly bool isBare;
        string[] tokens = [], devices = [];
        long[] versions = [];
        static readonly string SaveData = JsonSerializer.Serialize(new string('s', 1000));

        Target(bool isBare) => this.isBare = isBare;

        public static async Task<Target> StartAsync(string kind, ServerOptions options, int entries, string folder, int clients, bool seed)
        {
            Directory.CreateDirectory(folder);
            var target = new Target(kind == "bare");
            if (target.isBare) target.Add(BareApp.Build(folder));
            else
            {
                var serverOptions = options with
                {
                    Port = 0, Address = "127.0.0.1", DataFolder = folder, LogToConsole = false,
                    Database = kind == "sqlite" ? null : options.Database,
                    Requests = RequestLimits.None,
                    Connections = options.Connections with { PerAddress = 0 },
                };
                if (seed) await BenchSeed.FillAsync(await Databases.PreparedAsync(serverOptions.Database, folder), entries);
                for (int i = 0; i < (kind == "postgres2" ? 2 : 1); i++) target.Add(ServerApp.Build(serverOptions));
            }
            foreach (var app in target.apps) await app.StartAsync();
            foreach (var app in target.apps)
                target.http.Add(new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { BaseAddress = ServerApp.ListeningAddress(app) });
            if (!target.isBare) await target.SignInAsync(clients);
            return target;
        }

        void Add(WebApplication app) => apps.Add(app);

        HttpClient For(int client) => http[client % http.Count];

        async Task SignInAsync(int clients)
        {
            tokens = new string[clients];
            devices = new string[clients];
            versions = new long[clients];
            for (int c = 0; c < clients; c++)
            {
                using var answer = await For(c).PostAsJsonAsync("/games/sign-in", new { installationId = Guid.NewGuid().ToString() });
                var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement;
                tokens[c] = json.GetProperty("token").GetString()!;
                devices[c] = json.GetProperty("player").GetProperty("deviceId").GetString()!;
            }
        }

        public async Task<bool> CallAsync(string call, int client, long n)
        {
            if (isBare)
            {
                using var bareAnswer = call == "board"
                    ? await http[0].GetAsync($"/read/{client}")
                    : await http[0].PostAsync($"/write/{client}", null);
                return bareAnswer.IsSuccessStatusCode;
            }
            using var request = call switch
            {
                "claim" => new HttpRequestMessage(HttpMethod.Post, "/QuorvaleGameData/GameReward.aspx")
                {
                    Content = new FormUrlEncodedContent([new("1352", $"idx={devices[client]}&gameid=1352"), new("idx", devices[client]), new("gameid", "1352"),
                        new("claim", Guid.NewGuid().ToString("N"))]),
                },
                // every post a better score, so each one moves the player between the counts
                "score" => Authorised(HttpMethod.Post, $"/games/leaderboards/{GameDefinitions.BallCollectorId}/scores", client,
                    JsonContent.Create(new { score = Math.Min(GameDefinitions.MaxBallsGained, 1_000_000 + n * 37) })),
                "board" => Authorised(HttpMethod.Get, $"/games/leaderboards/{GameDefinitions.BallCollectorId}?top=10", client),
                _ => Authorised(HttpMethod.Put, "/games/snapshots/game_save_data", client,
                    new StringContent($"{{\"data\":{SaveData},\"baseVersion\":{versions[client]},\"playedTimeMs\":{n}}}", System.Text.Encoding.UTF8, "application/json")),
            };
            using var answer = await For(client).SendAsync(request);
            if (call == "save" && answer.IsSuccessStatusCode) versions[client]++;
            return answer.IsSuccessStatusCode;
        }

        HttpRequestMessage Authorised(HttpMethod method, string path, int client, HttpContent? content = null)
        {
            var request = new HttpRequestMessage(method, path) { Content = content };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", tokens[client]);
            return request;
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var h in http) h.Dispose();
            foreach (var app in apps)
            {
                await app.StopAsync();
                await app.DisposeAsync();
            }
        }
    }
}
