using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Text;
using NVector2 = System.Numerics.Vector2;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// The game's window. Each frame: the player's input since the last frame, one game frame
/// on real elapsed time, then the game screen drawn scaled into the window with black bars.
/// Resizing the window only moves the bars and changes the scale. No more frames a second are
/// drawn than the game asks for, whether or not the display's vsync holds; a frame that would
/// look the same as the last is not drawn again, and one that changes a little is drawn again
/// only where it changed (<see cref="FrameCanvas"/>).
/// </summary>
public sealed class DesktopHost : Game
{
    // A longer frame (a stall, a dragged window) is cut short so the game does not leap.
    const double MaxFrameSeconds = 0.1;

    /// <summary>
    /// Set in the environment (TUMBLEWICK_FRAME_SECONDS=0.0166667), every frame moves the game on
    /// by exactly this much, whatever the clock says: two runs with the same clicks then draw the
    /// same frames, for screenshots compared pixel by pixel across versions of the drawing.
    /// </summary>
    static readonly double? FixedFrameSeconds =
        double.TryParse(Environment.GetEnvironmentVariable("TUMBLEWICK_FRAME_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= MaxFrameSeconds ? s : null;
    // A window left showing the same picture is shown again this often all the same, in case the
    // desktop lost what it showed (a window dragged over it).
    const double ShowAgainSeconds = 1.0;

    readonly IFrameDriver driver;
    readonly DesktopOptions options;
    readonly GraphicsDeviceManager graphics;
    readonly InputCollector collector = new();
    readonly GamePadPoller pads = new();
    readonly SdlPointerWatch? pointerWatch;
    readonly InputFrame input = new();
    readonly Stopwatch clock = new();
    readonly FramePacer pacer = new();
    readonly WindowPlan plan;

    MonoGamePainter? painter;
    LetterboxTransform letterbox;
    double lastFrameAt, lastDrawnAt;
    int framesDrawn;
    bool focused = true, quitSent, screenshotTaken, mouseWasDown, firstFrameTold;

    /// <summary>False when the machine has no usable sound device: sound then stays silent.</summary>
    public static bool SoundAvailable => soundAvailable;
    static volatile bool soundAvailable;

    public int ExitCode { get; private set; }

    // the text system, made on a worker while the window opens; the last picture, kept
    readonly Task<TextSystem> textStarting;
    FrameCanvas? canvas;
    double lastShownAt;
    // frames ended, drawn or not (framesDrawn counts those drawn)
    int framesRun;

    public DesktopHost(IFrameDriver driver, DesktopOptions options)
    {
        this.driver = driver;
        this.options = options;

        // the software GL driver's buffers for each batch reuse the same pages (see NativeHeap)
        NativeHeap.KeepFreedMemory();
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        plan = WindowPlan.For(mode.Width, mode.Height, options.WindowWidth, options.WindowHeight, options.FullScreen);
        graphics = new GraphicsDeviceManager(this)
        {
            // Not available under every GL driver; edges are softened by texture instead.
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = options.VSync,
            PreferredBackBufferWidth = plan.Width,
            PreferredBackBufferHeight = plan.Height,
            // Full screen keeps the desktop's own mode (a borderless window over it, see Initialize);
            // the picture is letterboxed into it.
            IsFullScreen = false,
            HardwareModeSwitch = false,
        };
        // Switching back from a render target need not clear the back buffer: every frame covers
        // what it shows of it, and a redraw of the kept picture is then spared a clear of it all.
        graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        // The game clock runs on measured time, not on catch-up updates.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;

        Window.KeyDown += (_, e) => collector.KeyDown(e.Key);
        Window.KeyUp += (_, e) => collector.KeyUp(e.Key);
        Window.TextInput += (_, e) => collector.Type(e.Character);
        pointerWatch = SdlPointerWatch.TryStart(collector, out var why);
        if (pointerWatch is null) Report($"input: the mouse is read once a frame, so a very short click can be lost ({why})", warning: true);
        Window.ClientSizeChanged += (_, _) => FitToWindow();
        Activated += (_, _) => SetFocus(true);
        Deactivated += (_, _) => SetFocus(false);
        textStarting = StartText(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
    }

    /// <summary>
    /// The text system needs no graphics device: its faces are read and the first frame's texts
    /// shaped (the first shaping takes a while) on a worker while the window and its device open.
    /// </summary>
    Task<TextSystem> StartText(int windowWidth, int windowHeight)
    {
        int pictureHeight = LetterboxTransform.Fit(windowWidth, windowHeight, options.ScreenWidth, options.ScreenHeight).Height;
        return Task.Run(() =>
        {
            var text = new TextSystem(options.FontFolder ?? DesktopOptions.DefaultFontFolder, message => Report(message, warning: true));
            try { TextWarmUp.FirstFrame(text, driver, new NVector2(options.ScreenWidth, options.ScreenHeight), pictureHeight); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // only a head start: the first frame shapes its texts itself
                Report($"text: the first frame's texts were not shaped ahead ({e.GetType().Name}: {e.Message})", warning: false);
            }
            return text;
        });
    }

    void Report(string message, bool warning) => Report(options, message, warning);

    /// <summary>A message into the game's log when it has one, else onto the console.</summary>
    static void Report(DesktopOptions options, string message, bool warning)
    {
        if (options.Log is { } log) log(message, warning);
        else (warning ? Console.Error : Console.Out).WriteLine(warning ? "WARNING: " + message : message);
    }

    /// <summary>Opens the window and runs until it closes; returns the process exit code.</summary>
    public static int Run(IFrameDriver driver, DesktopOptions options)
    {
        try
        {
            using var host = new DesktopHost(driver, options);
            host.Run();
            return host.ExitCode;
        }
        catch (NoSuitableGraphicsDeviceException e)
        {
            Report(options, $"cannot open the game window: {e.Message}", warning: true);
            return 2;
        }
    }

    /// <summary>The window size for the display in use: shrunk to fit a smaller desktop, keeping its shape.</summary>
    internal static (int Width, int Height) FitToDisplay(int width, int height)
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var fit = WindowPlan.For(mode.Width, mode.Height, width, height, fullScreen: false);
        return (fit.Width, fit.Height);
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (!plan.Borderless) return;
        // full screen is a borderless window over the whole display, placed by hand: on a
        // desktop with no window manager the full-screen state is never granted, and the toolkit
        // would report it granted while its first small window stayed where it was put
        Window.IsBorderless = true;
        graphics.PreferredBackBufferWidth = plan.Width;
        graphics.PreferredBackBufferHeight = plan.Height;
        graphics.ApplyChanges();
        if (plan.AtCorner) Window.Position = Point.Zero;
        FitToWindow();
    }

    static readonly object soundStart = new();
    static bool soundTried;

    /// <summary>
    /// Starts the sound system once for the process, on whatever thread asks first: the window
    /// starts it on a worker while its device opens (opening the sound device takes a while),
    /// and the game's start-up waits for it before it starts the music. Returns the line to log
    /// when this call found no sound device, else null.
    /// </summary>
    public static string? StartSound()
    {
        lock (soundStart)
        {
            if (soundTried) return null;
            soundTried = true;
            try
            {
                SoundEffect.Initialize();
                soundAvailable = true;
                return null;
            }
            catch (Exception e)
            {
                // No sound card is normal on servers and build machines: play on in silence.
                return $"sound: unavailable, running silent ({e.GetType().Name})";
            }
        }
    }

    protected override void LoadContent()
    {
        var device = GraphicsDevice;
        painter = new MonoGamePainter(device, options.ScreenWidth, options.ScreenHeight, textStarting.GetAwaiter().GetResult());
        canvas = new FrameCanvas(device, painter) { AlwaysKept = options.Looks is not null, Direct = SubBufferPresent.TryOpen(out var swaps) };
        Report(canvas.Direct is null ? $"window: frames are swapped whole ({swaps})" : "window: frames that change in places show only those places", warning: false);
        device.DeviceReset += (_, _) => { canvas.Invalidate(); FitToWindow(); };
        FitToWindow();
        clock.Start();
    }

    void FitToWindow()
    {
        // The window can report a size before the device and the painter exist.
        if (painter is null) return;
        var pp = GraphicsDevice.PresentationParameters;
        letterbox = LetterboxTransform.Fit(pp.BackBufferWidth, pp.BackBufferHeight, options.ScreenWidth, options.ScreenHeight);
    }

    /// <summary>The text worker may be drawing the game's first frame: the main thread waits for it before it calls the game.</summary>
    void AfterWarmUp() => ((IAsyncResult)textStarting).AsyncWaitHandle.WaitOne();

    void SetFocus(bool now)
    {
        if (now == focused) return;
        AfterWarmUp();
        focused = now;
        // coming back to the front, the window may have been covered: show it whole
        if (now) canvas?.Invalidate();
        if (!now)
        {
            collector.ReleaseAll();
            pads.Resync();
        }
        driver.FocusChanged(now);
    }

    protected override void Update(GameTime gameTime)
    {
        pacer.Wait(options.Display?.TargetFrameRate ?? 0);
        options.Meter?.BeginFrame();
        double now = clock.Elapsed.TotalSeconds;
        double seconds = FixedFrameSeconds ?? Math.Clamp(now - lastFrameAt, 0.0, MaxFrameSeconds);
        lastFrameAt = now;

        var pp = GraphicsDevice.PresentationParameters;
        var bounds = Window.ClientBounds;
        var windowToBackBuffer = new NVector2(
            bounds.Width > 0 ? (float)pp.BackBufferWidth / bounds.Width : 1f,
            bounds.Height > 0 ? (float)pp.BackBufferHeight / bounds.Height : 1f);
        if (pointerWatch is not null)
        {
            pointerWatch.WindowSize = new NVector2(bounds.Width, bounds.Height);
            // the desktop lost what the window showed: the next frame is drawn whole
            if (pointerWatch.TakeExposed()) canvas?.Invalidate();
        }
        else PollMouse();
        // the pads play only into the window with the focus, as the keyboard does
        if (focused) pads.Poll(collector);
        input.Clear();
        collector.Collect(input, letterbox, options.ScreenWidth, options.ScreenHeight, windowToBackBuffer);

        driver.Frame(seconds, input);
        if (driver.QuitRequested) Exit();
        base.Update(gameTime);
        // the frame's drawing, recorded and compared with the last one drawn
        canvas!.Record(driver, letterbox.Width, letterbox.Height);
        options.Meter?.EndUpdate();
        if (canvas.Places.Count == 0 && now - lastShownAt < ShowAgainSeconds && letterbox.Width > 0)
        {
            // the same picture as the last: nothing is drawn or shown
            SuppressDraw();
            FrameDone();
        }
    }

    /// <summary>Without the event watch: the mouse's left button as it is now, a change since the last frame fed as an event.</summary>
    void PollMouse()
    {
        var mouse = Mouse.GetState();
        bool down = mouse.LeftButton == ButtonState.Pressed;
        if (down == mouseWasDown) return;
        mouseWasDown = down;
        var at = new NVector2(mouse.X, mouse.Y);
        if (down) collector.PointerDown(PointerEdge.Mouse, at);
        else collector.PointerUp(PointerEdge.Mouse, at);
    }

    protected override void Draw(GameTime gameTime)
    {
        canvas!.Present(letterbox);
        if (options.Looks is { } looks && looks.Due(framesDrawn + 1)) CheckLooks(looks);
        base.Draw(gameTime);
        lastDrawnAt = lastShownAt = clock.Elapsed.TotalSeconds;

        if (++framesDrawn == 1)
        {
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.WriteLine($"first frame after {(long)sinceStart.TotalMilliseconds} ms");
        }
    }

    protected override void EndDraw()
    {
        options.Meter?.EndWork();
        // a frame that changed in places may show only them, with nothing swapped
        if (canvas?.ShowCopied() != true) base.EndDraw();
        FrameDone();
    }

    void CheckLooks(LookCheck looks)
    {
        if (canvas!.CompareWithWhole(driver, looks.Tolerance, out var kept, out var whole) is not { } difference) return;
        if (!looks.Count(difference, framesRun) || looks.Folder is not { } folder) return;
        try
        {
            Directory.CreateDirectory(folder);
            ScreenshotWriter.Save(kept, canvas.Width, canvas.Height, Path.Combine(folder, "kept.png"));
            ScreenshotWriter.Save(whole, canvas.Width, canvas.Height, Path.Combine(folder, "whole.png"));
        }
        catch (IOException e) { Report($"look check: pictures not written to {folder}: {e.Message}", warning: true); }
    }

    /// <summary>
    /// A frame's end, drawn or not: the meter's mark, and the exit after the frames asked for. The
    /// window's very first update is drawn by no one (the framework runs it before its loop), so
    /// frames are counted here, as they end, not as they are updated.
    /// </summary>
    void FrameDone()
    {
        framesRun++;
        if (framesDrawn == 1 && !firstFrameTold && options.FirstFrameShown is { } shown)
        {
            firstFrameTold = true;
            shown();
        }
        if (options.Meter is { } meter)
        {
            meter.EndFrame();
            if (meter.Done) Exit();
        }
        if (options.ExitAfterFrames is int limit && framesRun >= limit && framesDrawn > 0)
        {
            SaveScreenshot();
            Exit();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        base.OnExiting(sender, args);
        SaveScreenshot();
        if (!quitSent)
        {
            quitSent = true;
            AfterWarmUp();
            driver.Quit();
        }
        // Over the frames only: the screenshot and shutting down are not the game's pace.
        double seconds = lastFrameAt;
        if (framesRun > 0 && seconds > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames: {framesRun} ({framesDrawn} drawn), average fps: {framesRun / seconds:F1}"));
    }

    /// <summary>The game screen at its full size, drawn once more into a picture of its own, as a PNG.</summary>
    void SaveScreenshot()
    {
        if (screenshotTaken || options.ScreenshotPath is not { Length: > 0 } path || painter is null || framesDrawn == 0) return;
        screenshotTaken = true;
        try
        {
            using var full = new RenderTarget2D(GraphicsDevice, options.ScreenWidth, options.ScreenHeight);
            canvas!.DrawWhole(full);
            ScreenshotWriter.Save(full, path);
            Console.WriteLine($"screenshot: {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"screenshot not written to {path}: {e.Message}", warning: true);
            ExitCode = 1;
        }
    }

    protected override void Dispose(bool disposing)
    {
        // before MonoGame shuts SDL down
        if (disposing) pointerWatch?.Dispose();
        // a window that never drew never handed its text system to a painter
        if (disposing && painter is null && textStarting.IsCompletedSuccessfully) textStarting.Result.Dispose();
        base.Dispose(disposing);
    }

    protected override void UnloadContent()
    {
        canvas?.Dispose();
        painter?.Dispose();
        base.UnloadContent();
    }
}
