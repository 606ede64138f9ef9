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
/// with two. The bare app and the server on SQLite run in this process; the servers on PostgreSQL
/// are processes of their own, as several servers behind a load balancer are, apart from the
/// clients. All of it is on loopback, so the figures are for one machine.
/// </summary>
static class BenchVerb
{
    internal sealed record Settings(int[] Clients, TimeSpan Measured, int Entries, string[] Calls, string[] Targets, int ServerCores = 0);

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
                "--server-cores" => settings with { ServerCores = Numbers(name, Value(), 1, Math.Max(1, Environment.ProcessorCount / 2))[0] },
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

    public static async Task<int> RunAsync(ServerOptions options, Settings settings, IReadOnlyList<string> serverArgs, TextWriter output)
    {
        output.WriteLine($"bench: {settings.Entries:N0} entries on each board, {settings.Measured.TotalSeconds:0} s per figure after 1 s of warm-up, {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        output.WriteLine("cores: processor time per second of the figure, used by the server processes / the bench's own process (its clients, and the servers it runs itself) / PostgreSQL");
        if (settings.ServerCores > 0) output.WriteLine($"each server on PostgreSQL may use {settings.ServerCores} cores of its own (server 1: cores 0-{settings.ServerCores - 1}, server 2: the next {settings.ServerCores})");
        output.WriteLine();
        output.WriteLine("| target | call | clients | calls/s | p50 ms | p99 ms | against | cores |");
        output.WriteLine("| --- | --- | ---: | ---: | ---: | ---: | ---: | ---: |");
        var bare = new Dictionary<(string, int), double>();
        string scratch = Path.Combine(Path.GetTempPath(), $"tumblewick-bench-{Guid.NewGuid():N}");
        Directory.CreateDirectory(scratch);
        try
        {
            foreach (string target in settings.Targets.Where(t => !t.StartsWith("postgres", StringComparison.Ordinal)))
            {
                await using var run = await Target.StartAsync(target, options, serverArgs, settings.Entries, Path.Combine(scratch, target), settings.Clients.Max());
                var cpu = await ProcessorUse.ForAsync(() => null, null);
                foreach (string call in settings.Calls)
                    foreach (int clients in settings.Clients)
                    {
                        var (figure, cores) = await MeasureAsync(run, call, clients, settings, cpu);
                        string against = "";
                        if (target == "bare") bare[(call, clients)] = figure.PerSecond;
                        else if (bare.TryGetValue((call, clients), out double b) && b > 0) against = $"{figure.PerSecond / b:0.00}x bare";
                        Row(output, Name(target, 1), call, clients, figure, against, cores);
                    }
            }
            var postgres = settings.Targets.Where(t => t.StartsWith("postgres", StringComparison.Ordinal)).ToArray();
            if (postgres.Length > 0 && options.Database is null) output.WriteLine("| server, PostgreSQL | (no --database given) | | | | | | |");
            else if (postgres.Length > 0) await PostgresAsync(options, settings, serverArgs, postgres, Path.Combine(scratch, "postgres"), bare, output);
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>
    /// One server against two on PostgreSQL, each server an OS process of its own. Both processes
    /// run throughout; each cell is measured with every client on the first server, then with the
    /// clients split between both, back to back (one, two, two, one, and each figure the mean of its
    /// two), so the two figures see the same database and the same machine, and neither gains from
    /// going first or last. With --server-cores N each server may use only N cores of its own, as a
    /// server on a machine of N cores would.
    /// </summary>
    static async Task PostgresAsync(ServerOptions options, Settings settings, IReadOnlyList<string> serverArgs, string[] targets, string folder,
        Dictionary<(string, int), double> bare, TextWriter output)
    {
        await using var run = await Target.StartAsync(targets.Contains("postgres2") ? "postgres2" : "postgres", options, serverArgs, settings.Entries, folder,
            settings.Clients.Max(), settings.ServerCores);
        var cpu = await ProcessorUse.ForAsync(run.ServersProcessorTime, options.Database);
        int[] order = targets.Length == 2 ? [1, 2, 2, 1] : [targets[0] == "postgres2" ? 2 : 1];
        foreach (string call in settings.Calls)
            foreach (int clients in settings.Clients)
            {
                var figures = new Dictionary<int, List<(LoadFigure, CoresUsed)>>();
                foreach (int servers in order)
                {
                    run.Spread = servers;
                    var measured = await MeasureAsync(run, call, clients, settings, cpu);
                    (figures.TryGetValue(servers, out var list) ? list : figures[servers] = []).Add(measured);
                }
                double one = 0;
                foreach (var (servers, list) in figures.OrderBy(f => f.Key))
                {
                    var figure = LoadFigure.Mean(list.Select(f => f.Item1).ToList());
                    var cores = CoresUsed.Mean(list.Select(f => f.Item2).ToList());
                    string against = "";
                    if (servers == 1)
                    {
                        one = figure.PerSecond;
                        if (bare.TryGetValue((call, clients), out double b) && b > 0) against = $"{figure.PerSecond / b:0.00}x bare";
                    }
                    else if (one > 0) against = $"{figure.PerSecond / one:0.00}x one server";
                    Row(output, Name("postgres", servers), call, clients, figure, against, cores);
                }
            }
    }

    static async Task<(LoadFigure, CoresUsed)> MeasureAsync(Target run, string call, int clients, Settings settings, ProcessorUse cpu)
    {
        var warmUp = TimeSpan.FromSeconds(1);
        // the processor is read over the measured seconds only, after the warm-up
        var measuring = Task.Delay(warmUp).ContinueWith(_ => cpu.Start(), TaskScheduler.Default);
        var figure = await LoadRun.RunAsync(clients, warmUp, settings.Measured, (client, n) => run.CallAsync(call, client, n));
        await measuring;
        return (figure, cpu.Stop());
    }

    static void Row(TextWriter output, string target, string call, int clients, LoadFigure figure, string against, CoresUsed cores) =>
        output.WriteLine($"| {target} | {call} | {clients} | {figure.PerSecond:0} | {figure.P50Ms:0.00} | {figure.P99Ms:0.00} | {against}{(figure.Failures > 0 ? $" ({figure.Failures} failed)" : "")} | {cores} |");

    static string Name(string target, int servers) => target switch
    {
        "bare" => "bare ASP.NET Core + SQLite",
        "sqlite" => "server, SQLite",
        _ => servers == 1 ? "server, PostgreSQL" : "two servers, PostgreSQL",
    };

    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; } catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// One thing to measure, with the clients' players signed in: the bare app or the server on
    /// SQLite in this process, or one or two servers on PostgreSQL as processes of their own.
    /// </summary>
    sealed class Target : IAsyncDisposable
    {
        readonly List<WebApplication> apps = [];
        readonly List<ServerProcess> processes = [];
        readonly List<HttpClient> http = [];
        readonly bool isBare;
        string[] tokens = [], devices = [];
        long[] versions = [], scores = [];
        static readonly string SaveData = JsonSerializer.Serialize(new string('s', 1000));

        Target(bool isBare) => this.isBare = isBare;

        /// <summary>How many of the servers the clients are spread over (client i calls server i mod this).</summary>
        public int Spread { get; set; } = 1;

        /// <summary>The server processes' processor time so far; null for servers in this process.</summary>
        public TimeSpan? ServersProcessorTime() =>
            processes.Count == 0 ? null : processes.Aggregate(TimeSpan.Zero, (sum, p) => sum + p.ProcessorTime);

        public static async Task<Target> StartAsync(string kind, ServerOptions options, IReadOnlyList<string> serverArgs, int entries, string folder, int clients,
            int serverCores = 0)
        {
            Directory.CreateDirectory(folder);
            var target = new Target(kind == "bare");
            try
            {
                if (target.isBare) target.apps.Add(BareApp.Build(folder));
                else if (kind == "sqlite")
                {
                    var serverOptions = options with
                    {
                        Port = 0, Address = "127.0.0.1", DataFolder = folder, LogToConsole = false, Database = null,
                        Requests = RequestLimits.None,
                        Connections = options.Connections with { PerAddress = 0 },
                    };
                    await BenchSeed.FillAsync(await Databases.PreparedAsync(null, folder), entries);
                    target.apps.Add(ServerApp.Build(serverOptions));
                }
                else
                {
                    var seeded = await Databases.PreparedAsync(options.Database, folder);
                    await BenchSeed.FillAsync(seeded, entries);
                    seeded.ReleaseConnections();
                    for (int i = 0; i < (kind == "postgres2" ? 2 : 1); i++)
                    {
                        string data = Path.Combine(folder, $"server{i}");
                        Directory.CreateDirectory(data);
                        // the operator's own options first; then what the bench needs, which wins: its own port and
                        // folder, and no per-address or per-player limits (every client comes from 127.0.0.1)
                        string? cores = serverCores > 0 ? $"{i * serverCores}-{(i + 1) * serverCores - 1}" : null;
                        target.processes.Add(await ServerProcess.StartAsync(cores, [.. serverArgs, "--address", "127.0.0.1", "--port", "0", "--data", data,
                            "--max-connections-per-address", "0", "--sign-ins-per-minute", "0", "--scores-per-minute", "0", "--claims-per-minute", "0"]));
                    }
                }
                foreach (var app in target.apps) await app.StartAsync();
                var addresses = target.apps.Select(ServerApp.ListeningAddress).Concat(target.processes.Select(p => p.Address));
                foreach (var address in addresses)
                    target.http.Add(new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { BaseAddress = address });
                if (!target.isBare) await target.SignInAsync(clients);
                return target;
            }
            catch
            {
                await target.DisposeAsync();
                throw;
            }
        }

        HttpClient For(int client) => http[client % Math.Min(Spread, http.Count)];

        async Task SignInAsync(int clients)
        {
            tokens = new string[clients];
            devices = new string[clients];
            versions = new long[clients];
            scores = new long[clients];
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
                // every post a better score (also across figures), so each one moves the player between the counts
                "score" => Authorised(HttpMethod.Post, $"/games/leaderboards/{GameDefinitions.BallCollectorId}/scores", client,
                    JsonContent.Create(new { score = Math.Min(GameDefinitions.MaxBallsGained, 1_000_000 + ++scores[client] * 37) })),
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
            foreach (var process in processes) process.Dispose();
            foreach (var app in apps)
            {
                await app.StopAsync();
                await app.DisposeAsync();
            }
        }
    }
}
