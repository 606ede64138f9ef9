using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Tumblewick.Server.Storage.Postgres;

namespace Tumblewick.Server.Bench;

/// <summary>Cores in use while a figure was measured, by the servers, by the bench's own process (its clients) and by the database.</summary>
sealed record CoresUsed(double? Servers, double Bench, double? Database)
{
    public static CoresUsed Mean(IReadOnlyList<CoresUsed> all) =>
        new(all[0].Servers is null ? null : all.Average(c => c.Servers ?? 0), all.Average(c => c.Bench), all[0].Database is null ? null : all.Average(c => c.Database ?? 0));

    public override string ToString() =>
        $"{(Servers is { } s ? s.ToString("0.0", CultureInfo.InvariantCulture) : "-")} / {Bench.ToString("0.0", CultureInfo.InvariantCulture)} / {(Database is { } d ? d.ToString("0.0", CultureInfo.InvariantCulture) : "-")}";
}

/// <summary>
/// Reads how much processor time the parts of a run have used, so a figure shows what bound it:
/// the servers, the clients, or the database. PostgreSQL's share is read from /proc for the
/// postmaster and every process it started, when the database runs on this machine.
/// </summary>
sealed class ProcessorUse
{
    const double TicksPerSecond = 100; // Linux's USER_HZ, what /proc/PID/stat counts in

    readonly Func<TimeSpan?> servers;
    readonly int? postmaster;
    readonly Process self = Process.GetCurrentProcess();
    (TimeSpan Servers, TimeSpan Bench, double Database, long At) start;
    bool started;

    ProcessorUse(Func<TimeSpan?> servers, int? postmaster)
    {
        this.servers = servers;
        this.postmaster = postmaster;
    }

    /// <param name="servers">The servers' processor time so far, or null when they run in the bench's process.</param>
    /// <param name="database">A PostgreSQL address, or null for none.</param>
    public static async Task<ProcessorUse> ForAsync(Func<TimeSpan?> servers, string? database)
    {
        int? postmaster = null;
        if (database is not null && OperatingSystem.IsLinux())
        {
            await using var connection = new NpgsqlConnection(PostgresAddress.ToConnectionString(database) + ";Pooling=false");
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("SELECT pg_backend_pid();", connection);
            int backend = Convert.ToInt32(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
            // the backend's parent is the postmaster, when the backend is a process of this machine at all
            if (Stat(backend) is { } stat) postmaster = stat.Parent;
        }
        return new ProcessorUse(servers, postmaster);
    }

    public void Start()
    {
        start = Now();
        started = true;
    }

    public CoresUsed Stop()
    {
        var end = Now();
        if (!started) return new CoresUsed(null, 0, null);
        double seconds = Stopwatch.GetElapsedTime(start.At, end.At).TotalSeconds;
        if (seconds <= 0) return new CoresUsed(null, 0, null);
        double? serverCores = servers() is null ? null : (end.Servers - start.Servers).TotalSeconds / seconds;
        double? databaseCores = postmaster is null ? null : (end.Database - start.Database) / seconds;
        return new CoresUsed(serverCores, (end.Bench - start.Bench).TotalSeconds / seconds, databaseCores);
    }

    (TimeSpan Servers, TimeSpan Bench, double Database, long At) Now()
    {
        self.Refresh();
        return (servers() ?? TimeSpan.Zero, self.TotalProcessorTime, DatabaseSeconds(), Stopwatch.GetTimestamp());
    }

    /// <summary>The processor seconds of the postmaster and of every process whose parent it is.</summary>
    double DatabaseSeconds()
    {
        if (postmaster is not int root) return 0;
        long ticks = 0;
        foreach (string folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (Stat(pid) is { } stat && (pid == root || stat.Parent == root)) ticks += stat.Ticks;
        }
        return ticks / TicksPerSecond;
    }

    /// <summary>A process's parent and its user and system time in ticks, from /proc/PID/stat; null when it is gone.</summary>
    static (int Parent, long Ticks)? Stat(int pid)
    {
        string text;
        try { text = File.ReadAllText($"/proc/{pid}/stat"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // the name in parentheses may hold spaces; the fields after it are: state, parent, ... utime (12th), stime (13th)
        string[] fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        if (fields.Length < 13) return null;
        return (int.Parse(fields[1], CultureInfo.InvariantCulture),
            long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture));
    }
}
