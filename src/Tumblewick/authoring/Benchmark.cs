using System.Diagnostics;
using Tumblewick.Platform.Input;
using Tumblewick.Setup;

namespace Tumblewick.Authoring;

/// <summary>Prints how fast the game runs headless: start-up, frames per second in play, memory.</summary>
public static class Benchmark
{
    public static int Run(GameOptions options)
    {
        options = options with { DataFolder = null, LogToConsole = false };
        var watch = Stopwatch.StartNew();
        using (var warm = StageTrial.Open(1, options)) warm.RunFrames(10);
        Console.WriteLine($"first start (templates read, scene built, stage 1 made): {watch.Elapsed.TotalMilliseconds:F0} ms");

        watch.Restart();
        using var game = StageTrial.Open(1, options);
        Console.WriteLine($"a second start: {watch.Elapsed.TotalMilliseconds:F1} ms");

        const int frames = 6000;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (int i = 0; i < frames; i++)
        {
            if (i % 300 == 100) game.KeyDown(Key.Space);
            if (i % 300 == 160) game.KeyUp(Key.Space);
            if (game.Manager<Tumblewick.Screens.UIManager>().is_popup == 1) game.Do(() => game.Manager<Tumblewick.Screens.UIManager>().go_prev_btn());
            game.RunFrames(1);
        }
        var seconds = watch.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"{frames} frames of play in {seconds * 1000:F0} ms: {frames / seconds:F0} frames per second headless, {seconds / frames * 1e6:F0} µs a frame");
        Console.WriteLine($"allocated {bytes / frames} bytes a frame; working set {Environment.WorkingSet / (1 << 20)} MB");
        return 0;
    }
}
