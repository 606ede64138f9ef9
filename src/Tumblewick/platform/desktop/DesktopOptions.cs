namespace Tumblewick.Platform.Desktop;

/// <summary>How the desktop window is opened and, for checks from outside, when it closes by itself.</summary>
public sealed record DesktopOptions
{
    /// <summary>Window client size in pixels; portrait, like the phone it stands in for.</summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 1170;
    public bool FullScreen { get; init; }

    /// <summary>The phone's screen in pixels: the game lays itself out for this size only.</summary>
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 2340;

    /// <summary>Close after this many frames (at least one is drawn); null runs until the window is closed.</summary>
    public int? ExitAfterFrames { get; init; }

    /// <summary>Where to write a PNG of the last frame drawn before the window closes; null writes none.</summary>
    public string? ScreenshotPath { get; init; }

    public string Title { get; init; } = "Tumblewick";

    /// <summary>Wait for the display's refresh at each present. The frame rate the game asks for (<see cref="Display"/>) holds either way.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Times every frame and closes the window once it has measured enough (the benchmark).</summary>
    public Time.FrameMeter? Meter { get; init; }

    /// <summary>Compares what the window shows with the frame drawn whole every few frames (the benchmark's look check); null checks nothing.</summary>
    public LookCheck? Looks { get; init; }

    /// <summary>The folder of the fonts and their fonts.json; null uses the one shipped in Content/fonts.</summary>
    public string? FontFolder { get; init; }

    /// <summary>Where the window's own messages go besides the console (the game's log); warnings are marked by the caller.</summary>
    public Action<string, bool>? Log { get; init; }

    /// <summary>What the game asks of the display (its frame rate); null leaves the pace to the display.</summary>
    public Device.DisplaySettings? Display { get; init; }

    /// <summary>Called once, on the window's thread, when the first frame has been drawn and shown.</summary>
    public Action? FirstFrameShown { get; init; }

    public static string DefaultFontFolder =>
        Path.Combine(AppContext.BaseDirectory, "Content", "fonts");
}
