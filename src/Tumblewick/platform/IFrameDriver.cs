using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;

namespace Tumblewick.Platform;

/// <summary>
/// The game as a host sees it: advance one frame with what the player did, draw it,
/// tell focus changes, and say when the game wants to close. The desktop window and the
/// headless host both drive the game only through this.
/// </summary>
public interface IFrameDriver
{
    /// <summary>Runs one frame: input edges, physics steps, frame hooks, routines, tweens, destroys.</summary>
    void Frame(double realSeconds, InputFrame input);
    void Draw(IPainter painter);
    void FocusChanged(bool focused);
    /// <summary>Runs every quit step of the game (the window is closing).</summary>
    void Quit();
    bool QuitRequested { get; }
}
