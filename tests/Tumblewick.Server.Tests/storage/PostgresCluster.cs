using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Tumblewick.Server.Tests.Storage;

/// <summary>
/// A throwaway PostgreSQL 15 cluster of the checks' own, in a temporary folder on a free port of
/// 127.0.0.1, started once for the checks that share it and stopped and removed at their end.
/// PostgreSQL will not run as root, so on a machine that runs the checks as root the cluster runs
/// as the system's postgres user. Each check takes a fresh database of its own.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    const string Bin = "/usr/lib/postgresql/15/bin";
    static int databases;

    readonly string folder;
    readonly bool asPostgresUser = Environment.IsPrivilegedProcess;

    public int Port { get; }

    public PostgresCluster()
    {
        if (!File.Exists(Path.Combine(Bin, "initdb")))
            throw new InvalidOperationException($"PostgreSQL 15 is not installed ({Bin}/initdb is missing): apt-get install postgresql, as .ci/run does");
        folder = Path.Combine(Path.GetTempPath(), $"tumblewick-pg-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        Port = FreePort();
        try
        {
            if (asPostgresUser)
            {
                File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
                Run("chown", "postgres:postgres", folder);
            }
            AsOwner($"{Bin}/initdb", "-D", $"{folder}/db", "-A", "trust", "-U", "postgres", "--no-sync", "-E", "UTF8");
            // fsync off: the checks kill servers, never the machine, and a cluster that outlives no run need not survive a power cut
            AsOwner($"{Bin}/pg_ctl", "-D", $"{folder}/db", "-l", $"{folder}/log", "-w", "-t", "60", "-o",
                $"-p {Port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=400 -c fsync=off -c full_page_writes=off", "start");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>A new, empty database; the address the server's --database takes.</summary>
    public string NewDatabase()
    {
        string name = $"tw{Environment.ProcessId}_{Interlocked.Increment(ref databases)}";
        using var connection = new NpgsqlConnection($"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Pooling=false");
        connection.Open();
        using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
        create.ExecuteNonQuery();
        return $"postgresql://postgres@127.0.0.1:{Port}/{name}";
    }

    static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    void AsOwner(string program, params string[] args)
    {
        if (!asPostgresUser) { Run(program, args); return; }
        // su runs one command line through the shell: every word is ours, quoted whole
        string line = string.Join(' ', new[] { program }.Concat(args).Select(a => "'" + a.Replace("'", "'\\''") + "'"));
        Run("su", "postgres", "-s", "/bin/sh", "-c", line);
    }

    static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) { process.Kill(true); throw new TimeoutException($"{program} did not finish"); }
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {output.Result}{errors.Result}");
    }

    public void Dispose()
    {
        NpgsqlConnection.ClearAllPools();
        try
        {
            if (Directory.Exists($"{folder}/db")) AsOwner($"{Bin}/pg_ctl", "-D", $"{folder}/db", "-m", "immediate", "-w", "stop");
        }
        catch (InvalidOperationException) { }
        TempFolder.Delete(folder);
    }
}

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "PostgreSQL";
}
