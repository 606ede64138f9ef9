using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tumblewick.Setup;

namespace Tumblewick.Authoring;

/// <summary>One try to play: a stage, the draw it is dealt, and the launches.</summary>
public sealed record TrialJob(int Stage, StageDraw Draw, Launch[] Launches);

/// <summary>
/// Plays many tries on every core. Each worker is a process of its own running one warmed game
/// that starts every try from the same clean slate (<see cref="StageTrial.Begin"/>), so a try's
/// result is the same whichever worker plays it and however many there are. Processes rather
/// than threads: the physics library keeps scratch values of its time-of-impact search in static
/// fields, so two worlds stepping at once in one process could spoil each other's steps.
/// </summary>
public static class TrialWorkers
{
    /// <summary>The hidden verb a worker process runs.</summary>
    public const string Verb = "trials";

    /// <summary>Tries sent to a worker at a time: enough to keep it busy, few enough to share the last ones out.</summary>
    const int Batch = 24;

    /// <summary>
    /// Plays every job; the results come back in the jobs' order. <paramref name="done"/> hears the
    /// number of jobs finished so far, from the workers' threads.
    /// </summary>
    public static TrialResult[] Run(IReadOnlyList<TrialJob> jobs, int workers, GameOptions options, Action<int>? done = null)
    {
        var results = new TrialResult[jobs.Count];
        if (jobs.Count == 0) return results;
        workers = Math.Clamp(workers, 1, Math.Max(1, (jobs.Count + Batch - 1) / Batch));
        int next = 0, finished = 0;
        var failures = new List<string>();
        var threads = Enumerable.Range(0, workers).Select(_ => new Thread(() =>
        {
            try
            {
                using var worker = Worker.Start(options);
                while (true)
                {
                    int from = Interlocked.Add(ref next, Batch) - Batch;
                    if (from >= jobs.Count) break;
                    int to = Math.Min(from + Batch, jobs.Count);
                    var answers = worker.Play(jobs, from, to);
                    for (int i = from; i < to; i++) results[i] = answers[i - from];
                    done?.Invoke(Interlocked.Add(ref finished, to - from));
                }
            }
            catch (Exception e) { lock (failures) failures.Add(e.Message); }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (failures.Count > 0) throw new InvalidOperationException("a trial worker failed: " + string.Join("; ", failures.Distinct()));
        return results;
    }

    /// <summary>A worker process and the pipes to it.</summary>
    sealed class Worker : IDisposable
    {
        readonly Process _process;

        Worker(Process process) => _process = process;

        public static Worker Start(GameOptions options)
        {
            var (file, prefix) = Command();
            var info = new ProcessStartInfo(file)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = false,
                UseShellExecute = false,
            };
            foreach (var a in prefix) info.ArgumentList.Add(a);
            info.ArgumentList.Add(Verb);
            if (options.StageFolder is { } folder)
            {
                info.ArgumentList.Add("--stages");
                info.ArgumentList.Add(Path.GetFullPath(folder));
            }
            var p = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {file}");
            p.StandardInput.AutoFlush = false;
            return new Worker(p);
        }

        public TrialResult[] Play(IReadOnlyList<TrialJob> jobs, int from, int to)
        {
            var input = _process.StandardInput;
            for (int i = from; i < to; i++) input.WriteLine(Write(jobs[i]));
            input.WriteLine();
            input.Flush();
            var answers = new TrialResult[to - from];
            for (int i = 0; i < answers.Length; i++)
            {
                var line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("a trial worker stopped answering");
                answers[i] = ReadResult(line);
            }
            return answers;
        }

        public void Dispose()
        {
            try
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(5000)) _process.Kill();
            }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }

    /// <summary>How to start this program again: its own launcher beside it, or the dotnet host with its assembly.</summary>
    static (string File, string[] Prefix) Command()
    {
        var assembly = typeof(TrialWorkers).Assembly.Location;
        var dir = Path.GetDirectoryName(assembly)!;
        var launcher = Path.Combine(dir, OperatingSystem.IsWindows() ? "Tumblewick.exe" : "Tumblewick");
        if (File.Exists(launcher) && File.Exists(Path.Combine(dir, "Tumblewick.runtimeconfig.json"))) return (launcher, Array.Empty<string>());
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host))
            host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        return (host, new[] { assembly });
    }

    /// <summary>
    /// The worker's side: one warmed game, a try per line of its input, a result per line of its
    /// output; an empty line asks it to send what it has.
    /// </summary>
    public static int Serve(GameOptions options)
    {
        options = options with { DataFolder = null, LogToConsole = false };
        using var game = HeadlessGame.Start(options);
        game.RunFrames(1);
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            if (line.Length == 0) { output.Flush(); continue; }
            var job = ReadJob(line);
            var result = StageTrial.Play(game, job.Stage, job.Draw, job.Launches);
            output.WriteLine(Write(result));
        }
        output.Flush();
        return 0;
    }

    // ---- the lines between the two sides ----

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    internal static string Write(TrialJob job) =>
        $"{job.Stage} {(job.Draw.Swing.Length == 0 ? "-" : string.Join(",", job.Draw.Swing))} {job.Draw.Phase} "
        + string.Join(" ", job.Launches.Select(l => $"{l.Wait}+{l.Hold}"));

    internal static TrialJob ReadJob(string line)
    {
        var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var swing = f[1] == "-" ? Array.Empty<int>() : f[1].Split(',').Select(s => int.Parse(s, Inv)).ToArray();
        var launches = f.Skip(3).Select(s => s.Split('+')).Select(p => new Launch(int.Parse(p[0], Inv), int.Parse(p[1], Inv))).ToArray();
        return new TrialJob(int.Parse(f[0], Inv), new StageDraw(swing, int.Parse(f[2], Inv)), launches);
    }

    // positions go as the bits of their floats, so both sides hold exactly the same numbers;
    // a stage's state is digits and a switch sign ("-" is one), so "." stands for none
    internal static string Write(TrialResult r) =>
        $"{(int)r.Outcome} {r.Launches} {BitConverter.SingleToInt32Bits(r.BallPosition.X)} {BitConverter.SingleToInt32Bits(r.BallPosition.Y)} {r.Frames} "
        + $"{(r.State.Length == 0 ? "." : r.State)} {r.RestingMarker ?? ""}";

    internal static TrialResult ReadResult(string line)
    {
        var f = line.Split(' ', 7);
        var pos = new Vector2(BitConverter.Int32BitsToSingle(int.Parse(f[2], Inv)), BitConverter.Int32BitsToSingle(int.Parse(f[3], Inv)));
        return new TrialResult((TrialOutcome)int.Parse(f[0], Inv), int.Parse(f[1], Inv), f.Length > 6 && f[6].Length > 0 ? f[6] : null,
            pos, long.Parse(f[4], Inv), f[5] == "." ? "" : f[5]);
    }
}
