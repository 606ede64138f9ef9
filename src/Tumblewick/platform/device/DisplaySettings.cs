namespace Tumblewick.Platform.Device;

/// <summary>
/// What the game asks of the display: a frame rate, a screen that never sleeps, a resolution.
/// The host reads them. The desktop window paces its frames to the frame rate and keeps the
/// display awake while it is open (its windowing layer turns the screen saver off); its phone
/// screen is fixed by the options, so a resolution request is only kept.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>Frames per second the game wants; 0 or less leaves the pace to the display.</summary>
    public int TargetFrameRate { get; set; }

    public bool NeverSleep { get; set; }

    public (int Width, int Height, bool FullScreen)? RequestedResolution { get; private set; }

    public void RequestResolution(int width, int height, bool fullScreen) => RequestedResolution = (width, height, fullScreen);
}
