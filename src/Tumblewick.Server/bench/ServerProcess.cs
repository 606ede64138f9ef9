using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Tumblewick.Server.Bench;

/// <summary>
/// A server started by the bench as an OS process of its own, as several servers behind a load
/// balancer run: each has its own thread pool, its own garbage collector and its own connections
/// to the database, and none shares a process with the bench's clients. It is killed when the
/// bench ends, also when the bench fails or is interrupted.
/// </summary>
sealed partial class ServerProcess : IDisposable
{
    static readonly List<ServerProcess> Running = [];
    static PosixSignalRegistration[]? signals;

    const string Taskset = "/usr/bin/taskset";

    readonly Process process;

    public Uri Address { get; }

    ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    /// <summary>
    /// Starts this very program as a server with <paramref name="args"/> and waits for the line that
    /// names its address. With <paramref name="cores"/> ("0-3") the process and every thread it makes
    /// run on those cores only (by taskset, which then becomes the program it runs).
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string? cores, IEnumerable<string> args)
    {
        WatchSignals();
        string host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(cores is null ? host : Taskset) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cores is not null)
        {
            if (!File.Exists(Taskset)) throw new InvalidOperationException($"--server-cores needs {Taskset} (util-linux)");
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(cores);
            info.ArgumentList.Add(host);
        }
        // run as "dotnet Tumblewick.Server.dll" the program is the assembly; run by its own launcher, the launcher
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") info.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_NOLOGO"] = "1";
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{host} did not start");
        var errors = process.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            while (await process.StandardOutput.ReadLineAsync(deadline.Token) is { } line)
            {
                var match = ListeningLine().Match(line);
                if (!match.Success) continue;
                // keep draining its output so a full pipe never stalls it
                _ = process.StandardOutput.ReadToEndAsync();
                var server = new ServerProcess(process, new Uri(match.Groups[1].Value));
                lock (Running) Running.Add(server);
                return server;
            }
        }
        catch (OperationCanceledException) { }
        Stop(process);
        throw new InvalidOperationException("a bench server did not start: " + (process.HasExited ? await errors : "no address within 60 s"));
    }

    /// <summary>The processor time the process has used so far.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            process.Refresh();
            return process.HasExited ? TimeSpan.Zero : process.TotalProcessorTime;
        }
    }

    public void Dispose()
    {
        lock (Running) Running.Remove(this);
        Stop(process);
        process.Dispose();
    }

    static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>An interrupted bench (Ctrl-C, a kill) takes its servers with it instead of leaving them listening.</summary>
    static void WatchSignals()
    {
        if (signals is not null || !OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        void StopAll(PosixSignalContext _)
        {
            ServerProcess[] all;
            lock (Running) all = [.. Running];
            foreach (var server in all) server.Dispose();
        }
        signals = [PosixSignalRegistration.Create(PosixSignal.SIGINT, StopAll), PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopAll),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, StopAll)];
    }

    [GeneratedRegex(@"listening on (http://\S+?)/?,")]
    private static partial Regex ListeningLine();
}
