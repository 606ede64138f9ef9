using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tumblewick.Server.Tests;

/// <summary>
/// The server's own program started as a separate process, as an operator starts it, so a
/// test can kill it outright or run its command-line verbs beside it.
/// </summary>
sealed partial class ChildServer : IDisposable
{
    readonly Process process;

    public Uri Address { get; }

    ChildServer(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    static string Program => Path.Combine(AppContext.BaseDirectory, "Tumblewick.Server.dll");

    static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Program);
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_NOLOGO"] = "1";
        return info;
    }

    /// <summary>Starts the server on a free port and waits for the line that names it.</summary>
    public static ChildServer Start(string dataFolder, params string[] more)
    {
        var process = Process.Start(StartInfo(["--port", "0", "--data", dataFolder, .. more]))!;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            string? line = process.StandardOutput.ReadLine();
            if (line is null) break;
            var match = ListeningLine().Match(line);
            if (match.Success)
            {
                // keep draining its output so a full pipe never stalls it
                _ = process.StandardOutput.ReadToEndAsync();
                _ = process.StandardError.ReadToEndAsync();
                return new ChildServer(process, new Uri(match.Groups[1].Value));
            }
        }
        string errors = process.HasExited ? process.StandardError.ReadToEnd() : "";
        process.Kill();
        throw new InvalidOperationException("the server process did not start: " + errors);
    }

    /// <summary>Runs a verb of the server's program to its end: its exit code and what it printed.</summary>
    public static (int Code, string Output) RunVerb(params string[] args)
    {
        using var process = Process.Start(StartInfo(args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(20_000)) { process.Kill(); throw new TimeoutException("the verb did not finish"); }
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>Ends the process at once, as a crash or a power cut would: no shutdown code runs.</summary>
    public void KillHard()
    {
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) KillHard();
        process.Dispose();
    }

    [GeneratedRegex(@"listening on (http://\S+?)/?,")]
    private static partial Regex ListeningLine();
}
