using System.Diagnostics;

namespace Tumblewick.Server.Bench;

/// <summary>What one cell of the table measured: answered calls per second and their latencies.</summary>
sealed record LoadFigure(double PerSecond, double P50Ms, double P99Ms, int Failures)
{
    /// <summary>One figure of several measurements of the same cell: the mean of each, the failures of all.</summary>
    public static LoadFigure Mean(IReadOnlyList<LoadFigure> figures) =>
        new(figures.Average(f => f.PerSecond), figures.Average(f => f.P50Ms), figures.Average(f => f.P99Ms), figures.Sum(f => f.Failures));
}

/// <summary>
/// A closed loop: each of N clients sends its next call as soon as the last is answered, for a
/// fixed time after a short warm-up. Calls that fail are counted, not timed.
/// </summary>
static class LoadRun
{
    public static async Task<LoadFigure> RunAsync(int clients, TimeSpan warmUp, TimeSpan measured, Func<int, long, Task<bool>> call)
    {
        var latencies = new List<double>[clients];
        int failures = 0;
        long measuring = 0;
        var clock = Stopwatch.StartNew();
        var end = warmUp + measured;
        var tasks = Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var mine = latencies[client] = new List<double>(4096);
            for (long n = 0; clock.Elapsed < end; n++)
            {
                long start = Stopwatch.GetTimestamp();
                bool ok;
                try { ok = await call(client, n); } catch (HttpRequestException) { ok = false; }
                if (clock.Elapsed < warmUp) continue;
                Interlocked.Exchange(ref measuring, 1);
                if (!ok) { Interlocked.Increment(ref failures); continue; }
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        })).ToList();
        await Task.WhenAll(tasks);
        var all = latencies.SelectMany(l => l).Order().ToArray();
        if (all.Length == 0) return new LoadFigure(0, 0, 0, failures);
        double At(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new LoadFigure(all.Length / measured.TotalSeconds, At(0.50), At(0.99), failures);
    }
}
