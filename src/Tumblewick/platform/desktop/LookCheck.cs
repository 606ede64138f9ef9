using Tumblewick.Platform.Draw;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Checks, while the window runs, that drawing only what changed shows what drawing the whole
/// frame showed before: every few frames the game's frame is also drawn the old way, whole,
/// straight from the scene into a picture of its own with the old exact fills, and the two are
/// compared pixel by pixel, within the looks' tolerance.
/// While it checks, every frame goes through the kept picture, even one that changed all over
/// (which the window otherwise draws straight, the old way).
/// </summary>
public sealed class LookCheck
{
    /// <summary>Drawn frames from one check to the next.</summary>
    public int Every { get; init; } = 5;
    /// <summary>The most a channel may differ by for a pixel to count as alike; 0 asks for the same bytes.</summary>
    public int Tolerance { get; init; } = PixelDifference.LooksTolerance;
    /// <summary>Where the first pair that differs is written as PNGs (kept.png, whole.png); null writes none.</summary>
    public string? Folder { get; init; }

    public int Checked { get; private set; }
    public int Differing { get; private set; }
    /// <summary>The check with the most differing pixels, or the last one when all were alike.</summary>
    public PixelDifference? Worst { get; private set; }
    public int WorstFrame { get; private set; }

    internal bool Due(int framesDrawn) => framesDrawn % Every == 0;

    /// <summary>Counts one check; true the first time a pair differs (for the caller to keep it).</summary>
    internal bool Count(PixelDifference difference, int frame)
    {
        Checked++;
        bool first = false;
        if (!difference.Alike)
        {
            first = Differing == 0;
            Differing++;
        }
        if (Worst is null || difference.Differing >= Worst.Differing) (Worst, WorstFrame) = (difference, frame);
        return first;
    }
}
