using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;

namespace Tumblewick.Platform;

/// <summary>
/// A game still being made on a worker thread while the window and its graphics open on the
/// main thread: the two take about as long, so the first frame comes that much sooner. The
/// first call waits for the game; a failure while making it is thrown there, as it was thrown.
/// </summary>
public sealed class StartingDriver(Func<IFrameDriver> waitForGame) : IFrameDriver
{
    IFrameDriver? _game;

    IFrameDriver Game => _game ??= waitForGame();

    public void Frame(double realSeconds, InputFrame input) => Game.Frame(realSeconds, input);
    public void Draw(IPainter painter) => Game.Draw(painter);
    public void FocusChanged(bool focused) => Game.FocusChanged(focused);
    public void Quit() => Game.Quit();
    public bool QuitRequested => Game.QuitRequested;
}
