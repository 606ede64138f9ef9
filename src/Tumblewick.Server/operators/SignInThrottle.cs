using System.Collections.Concurrent;

namespace Tumblewick.Server.Operators;

/// <summary>
/// Limits failed sign-ins to the console: at most <see cref="MaxFailures"/> in
/// <see cref="Window"/> from one address, and as many for one operator's name from anywhere,
/// after which that address or name must wait for the window to pass. A success clears the
/// name's count. Kept in the process: each server process of several counts its own.
/// </summary>
sealed class SignInThrottle(TimeProvider clock)
{
    public const int MaxFailures = 5;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(15);

    readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> failures = new();

    /// <summary>How long the caller must wait before trying again; zero when it may try now.</summary>
    public TimeSpan WaitFor(string address, string name)
    {
        var now = clock.GetUtcNow();
        return Max(Wait("address " + address, now), Wait("name " + name, now));
    }

    public void Failed(string address, string name)
    {
        var now = clock.GetUtcNow();
        foreach (string key in new[] { "address " + address, "name " + name })
        {
            var times = failures.GetOrAdd(key, _ => new Queue<DateTimeOffset>());
            lock (times)
            {
                Forget(times, now);
                times.Enqueue(now);
            }
        }
        // a flood of made-up names must not grow the table without bound
        if (failures.Count > 10_000)
            foreach (var (key, times) in failures)
                lock (times) { Forget(times, now); if (times.Count == 0) failures.TryRemove(key, out _); }
    }

    public void Succeeded(string name) => failures.TryRemove("name " + name, out _);

    TimeSpan Wait(string key, DateTimeOffset now)
    {
        if (!failures.TryGetValue(key, out var times)) return TimeSpan.Zero;
        lock (times)
        {
            Forget(times, now);
            return times.Count < MaxFailures ? TimeSpan.Zero : times.Peek() + Window - now;
        }
    }

    static void Forget(Queue<DateTimeOffset> times, DateTimeOffset now)
    {
        while (times.Count > 0 && times.Peek() + Window <= now) times.Dequeue();
    }

    static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;
}
