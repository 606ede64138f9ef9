using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tumblewick.Platform.Time;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// The least a window showing the phone's screen can do, for the benchmark to measure the game
/// against: the same window, a target of the phone's size cleared each frame and shown scaled
/// into the window with black bars, paced the same way, and nothing else.
/// </summary>
public sealed class BareWindow : Game
{
    readonly DesktopOptions options;
    readonly FrameMeter meter;
    readonly FramePacer pacer = new();
    readonly GraphicsDeviceManager graphics;
    RenderTarget2D? screen;
    SpriteBatch? presenter;

    public BareWindow(DesktopOptions options, FrameMeter meter)
    {
        this.options = options;
        this.meter = meter;
        var (width, height) = DesktopHost.FitToDisplay(options.WindowWidth, options.WindowHeight);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = options.VSync,
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
        };
        IsFixedTimeStep = false;
        Window.Title = options.Title;
    }

    protected override void LoadContent()
    {
        screen = new RenderTarget2D(GraphicsDevice, options.ScreenWidth, options.ScreenHeight);
        presenter = new SpriteBatch(GraphicsDevice);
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
        device.SetRenderTarget(screen);
        device.Clear(Color.Black);
        device.SetRenderTarget(null);
        device.Clear(Color.Black);
        var pp = device.PresentationParameters;
        var box = LetterboxTransform.Fit(pp.BackBufferWidth, pp.BackBufferHeight, options.ScreenWidth, options.ScreenHeight);
        presenter!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        presenter.Draw(screen, new Rectangle(box.X, box.Y, box.Width, box.Height), Color.White);
        presenter.End();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        meter.EndFrame();
        if (meter.Done) Exit();
    }

    protected override void UnloadContent()
    {
        presenter?.Dispose();
        screen?.Dispose();
        base.UnloadContent();
    }
}
