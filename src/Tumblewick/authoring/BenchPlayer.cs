using Tumblewick.Platform;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;
using Tumblewick.Play;
using Tumblewick.Screens;

namespace Tumblewick.Authoring;

/// <summary>
/// The benchmark's player, the same in the window and headless. It plays stage 2, whose launch
/// is straight up: a soft launch drops the ball back onto its marker, where it is loaded again,
/// so the ball flies, lands and rests over and over, as in a long session on one stage. Every
/// few seconds it holds the launch key for one of a few lengths and lets go. Should a stage be
/// cleared after all, it starts the stage over, as a player would press on.
/// </summary>
public sealed class BenchPlayer : IFrameDriver
{
    readonly GameScene scene;

    /// <summary>Starts the scene up and puts it on the player's stage, before the first frame.</summary>
    public BenchPlayer(GameScene scene)
    {
        this.scene = scene;
        scene.StartUp();
        StageTrial.GoTo(scene, Stage);
    }

    public const int Stage = 2;
    /// <summary>Frames from one press to the next: 2.5 s at 60 frames a second.</summary>
    public const int LaunchEvery = 150;
    /// <summary>Launch speed of the bare world's stand-in for a launch, in units a second.</summary>
    public const float BareLaunchSpeed = 4f;
    /// <summary>Frames the key is held, in turn: all too soft to reach the roof that leads to the goal.</summary>
    static readonly int[] Holds = { 20, 35, 50 };

    long _frame;

    public long Frames => _frame;

    /// <summary>Whether the player presses or lets go at this frame of the run: the same rhythm drives the bare world.</summary>
    public static bool? KeyAt(long frame)
    {
        if (frame < LaunchEvery) return null;
        long t = frame % LaunchEvery, n = frame / LaunchEvery;
        if (t == 0) return true;
        if (t == Holds[n % Holds.Length]) return false;
        return null;
    }

    public void Frame(double realSeconds, InputFrame input)
    {
        scene.MakeCurrent();
        if (UIManager.Instance is { is_popup: not Popup.None } ui) StartOver(ui);
        if (KeyAt(_frame) is bool down) input.Keys.Add(new KeyEdge(Key.Space, down));
        _frame++;
        scene.Frame(realSeconds, input);
    }

    void StartOver(UIManager ui)
    {
        ui.close_popup_result_success();
        ui.close_popup_result_fail();
        if (GameManager.Instance is { } gm)
        {
            gm.is_success = false;
            gm.f_Clean_success_effect();
            if (gm.life < 1) gm.life = 1;
        }
        StageTrial.GoTo(scene, Stage, startOver: true);
    }

    public void Draw(IPainter painter) => scene.Draw(painter);
    public void FocusChanged(bool focused) => scene.FocusChanged(focused);
    public void Quit() => scene.Quit();
    public bool QuitRequested => scene.QuitRequested;
}
