using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Npgsql;

namespace Tumblewick.Server.Tests;

/// <summary>
/// A PostgreSQL cluster of the tests' own: made with the system's initdb in a temporary folder,
/// started on a free port of 127.0.0.1, each test given a fresh database of its own, and the
/// whole cluster stopped and its folder removed at the end. PostgreSQL refuses to run as root, so
/// as root its programs run as the system's "postgres" user. Debian's package postgresql gives them.
/// </summary>
public sealed class PostgresCluster : IAsyncLifetime
{
    string folder = "", data = "", bin = "";
    int port;
    bool asPostgres;
    int databases;

    [DllImport("libc")]
    static extern uint geteuid();

    static string FindPrograms()
    {
        if (Environment.GetEnvironmentVariable("TUMBLEWICK_POSTGRES_BIN") is { Length: > 0 } set) return set;
        var installed = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb")))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out int v) ? v : 0).FirstOrDefault()
            : null;
        return installed ?? throw new InvalidOperationException("no PostgreSQL programs for the store checks: install Debian's package postgresql, or set TUMBLEWICK_POSTGRES_BIN");
    }

    void Run(string program, params string[] args)
    {
        var info = asPostgres ? new ProcessStartInfo("runuser") : new ProcessStartInfo(Path.Combine(bin, program));
        if (asPostgres) foreach (string a in new[] { "-u", "postgres", "--", Path.Combine(bin, program) }) info.ArgumentList.Add(a);
        foreach (string a in args) info.ArgumentList.Add(a);
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        info.Environment["LC_ALL"] = "C.UTF-8";
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) { process.Kill(); throw new TimeoutException(program + " did not finish"); }
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {output.Result}{errors.Result}");
    }

    public async Task InitializeAsync()
    {
        bin = FindPrograms();
        asPostgres = geteuid() == 0;
        folder = TempFolder.Make("postgres");
        data = Path.Combine(folder, "data");
        if (asPostgres)
        {
            using var chown = Process.Start("chown", ["-R", "postgres", folder])!;
            await chown.WaitForExitAsync();
        }
        Run("initdb", "-D", data, "-A", "trust", "-U", "tumblewick", "-E", "UTF8", "--no-sync");
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            port = ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        // no durability needed for checks: the cluster lives as long as the test run
        Run("pg_ctl", "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-t", "60", "start",
            "-o", $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off");
    }

    /// <summary>A new, empty database of the cluster, as the address the server's --database takes.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        string name = $"check_{Interlocked.Increment(ref databases)}_{Guid.NewGuid():N}"[..30];
        await using var connection = new NpgsqlConnection($"Host=127.0.0.1;Port={port};Username=tumblewick;Database=postgres;Pooling=false");
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
        await create.ExecuteNonQueryAsync();
        return $"postgresql://tumblewick@127.0.0.1:{port}/{name}";
    }

    public Task DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        try { Run("pg_ctl", "-D", data, "-m", "immediate", "-w", "stop"); }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException) { }
        TempFolder.Delete(folder);
        return Task.CompletedTask;
    }
}
