using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;

namespace Tumblewick.Platform.Headless;

/// <summary>
/// Runs a game's frame loop with no window, no audio device and no network: frames of exactly
/// 1/60 s of real time, with the input the caller queues delivered at the next frame.
/// </summary>
public sealed class HeadlessRunner
{
    public const double FrameSeconds = 1.0 / 60.0;

    readonly IFrameDriver _driver;
    // Two frames of input taken in turn: the one being played and the one being queued, each
    // with room for a few edges from the start, so the first press of either allocates nothing.
    InputFrame _pending = Roomy(), _played = Roomy();

    public HeadlessRunner(IFrameDriver driver) => _driver = driver;

    static InputFrame Roomy()
    {
        var frame = new InputFrame();
        frame.Keys.Capacity = 8;
        frame.Pointers.Capacity = 8;
        return frame;
    }

    public long Frames { get; private set; }

    public void Queue(KeyEdge edge) => _pending.Keys.Add(edge);
    public void Queue(PointerEdge edge) => _pending.Pointers.Add(edge);
    public void QueueTyping(string text) => _pending.Typed.Append(text);

    public void RunFrame()
    {
        (_played, _pending) = (_pending, _played);
        _pending.Clear();
        _driver.Frame(FrameSeconds, _played);
        Frames++;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    NullPainter? _painter;

    /// <summary>Draws the current frame into a painter that draws nothing; the same painter serves every frame.</summary>
    public NullPainter Draw(Vector2 screenSize)
    {
        if (_painter is null || _painter.ScreenSize != screenSize) _painter = new NullPainter(screenSize);
        _painter.Reset();
        _driver.Draw(_painter);
        return _painter;
    }
}
