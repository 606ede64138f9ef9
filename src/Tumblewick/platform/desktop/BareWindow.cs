using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tumblewick.Platform.Time;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// The least a window showing the phone's screen can do, for the benchmark to measure the game
/// against, presented the way the game presents: the window cleared to its black bars, the
/// game screen's place in it (the same letterbox, at the window's own pixels) filled with one
/// quad through a sprite batch, as the game's clear fills it, then the present; paced to the
/// same 60 frames a second, vsync off, and nothing else.
/// </summary>
public sealed class BareWindow : Game
{
    static readonly Color Fill = new(44, 50, 90);

    readonly DesktopOptions options;
    readonly FrameMeter meter;
    readonly FramePacer pacer = new();
    readonly GraphicsDeviceManager graphics;
    Texture2D? white;
    SpriteBatch? batch;

    public BareWindow(DesktopOptions options, FrameMeter meter)
    {
        this.options = options;
        this.meter = meter;
        var (width, height) = DesktopHost.FitToDisplay(options.WindowWidth, options.WindowHeight);
        // the C heap kept as the game keeps it, though one quad makes no churn to keep
        NativeHeap.KeepFreedMemory();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = options.VSync,
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = false;
        Window.Title = options.Title;
    }

    protected override void LoadContent()
    {
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData(new[] { Color.White });
        batch = new SpriteBatch(GraphicsDevice);
    }

    protected override void Update(GameTime gameTime)
    {
        pacer.Wait(FramePacer.PhoneFramesPerSecond);
        meter.BeginFrame();
        meter.EndUpdate();
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        device.SetRenderTarget(null);
        device.Clear(Color.Black);
        var pp = device.PresentationParameters;
        var box = LetterboxTransform.Fit(pp.BackBufferWidth, pp.BackBufferHeight, options.ScreenWidth, options.ScreenHeight);
        if (box.Width <= 0 || box.Height <= 0) return;
        var window = device.Viewport;
        device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        batch!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(white, new Rectangle(0, 0, box.Width, box.Height), Fill);
        batch.End();
        device.Viewport = window;
    }

    protected override void EndDraw()
    {
        meter.EndWork();
        base.EndDraw();
        meter.EndFrame();
        if (meter.Done) Exit();
    }

    protected override void UnloadContent()
    {
        batch?.Dispose();
        white?.Dispose();
        base.UnloadContent();
    }
}
