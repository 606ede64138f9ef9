using Tumblewick.Platform.Scene;

namespace Tumblewick.Play;

/// <summary>
/// What play asks of the screens, the sound and the backdrop over the stage. Play never names
/// them: the scene's setup gives the game manager one of these, and every part of play reaches
/// it there.
/// </summary>
public interface IPlayScreens
{
    /// <summary>Which popup is open; null when there is no screen over the stage at all.</summary>
    Popup? OpenPopup { get; }

    /// <summary>The stage is cleared: the stage-success popup opens.</summary>
    void StageCleared();

    /// <summary>No ball is left: the game-over popup opens.</summary>
    void OutOfBalls();

    /// <summary>The number of balls in hand changed: the counter shows it.</summary>
    void ShowBalls();

    /// <summary>Balls have arrived at the counter: it shows them and flashes.</summary>
    void FlashBalls();

    /// <summary>The ball counter on the screen, which arriving balls fly to; null without one.</summary>
    SceneObject? BallCounter { get; }

    /// <summary>The stage and best-stage labels show these numbers.</summary>
    void ShowStage(int stage, int best);

    /// <summary>A stage of the tutorial is built.</summary>
    void ShowTutorial();

    /// <summary>A stage past the last one is built: the ending shows, as it is, over play.</summary>
    void ShowEnding();

    void Sound(PlaySound sound);

    /// <summary>A launch: the backdrop's light flares.</summary>
    void LaunchFlare();

    /// <summary>A stage is left: the backdrop takes a new colour.</summary>
    void NewBackdropColour();
}

/// <summary>The sounds that play makes.</summary>
public enum PlaySound
{
    Click,
    Success,
    Minus,
    Plus,
    Key,
}
