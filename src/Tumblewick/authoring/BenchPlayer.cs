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
/// cleared after all, it starts the stage over, as a player would press on. A player who
/// pauses instead opens the settings soon after the start and then only looks at them: with a
/// click of the mouse on the settings button (the focus ring then stays away and nothing on
/// the screen moves), or, playing by keys, with the pad's pause (the ring breathes on the
/// focused button).
/// </summary>
public sealed class BenchPlayer : IFrameDriver
{
    public enum Pause { No, ByMouse, ByKeys }

    readonly GameScene scene;
    readonly Pause pauses;
    readonly bool tours;

    /// <summary>Starts the scene up and puts it on the player's stage, before the first frame.</summary>
    /// <param name="tours">Moves on to another stage every few seconds, launching all the while (the look check's player).</param>
    public BenchPlayer(GameScene scene, Pause pauses = Pause.No, int looseBoxes = 0, bool tours = false)
    {
        this.scene = scene;
        this.pauses = pauses;
        this.tours = tours;
        scene.StartUp();
        StageTrial.GoTo(scene, Stage);
        LooseBoxes.Add(scene, looseBoxes);
    }

    /// <summary>Frames a touring player stays on one stage.</summary>
    public const int TourEvery = 200;

    /// <summary>The frame at which a pausing player opens the settings.</summary>
    public const int PauseAt = 30;

    public const int Stage = 2;
    /// <summary>Frames from one press to the next: 2.5 s at 60 frames a second.</summary>
    public const int LaunchEvery = 150;
    /// <summary>Frames the key is held, in turn: all too soft to reach the roof that leads to the goal.</summary>
    public static readonly int[] Holds = { 20, 35, 50 };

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
        if (pauses != Pause.No)
        {
            Pausing(realSeconds, input);
            return;
        }
        if (tours && _frame > 0 && _frame % TourEvery == 0) StageTrial.GoTo(scene, 1 + (int)(_frame / TourEvery % 6));
        scene.MakeCurrent();
        if (UIManager.Instance is { is_popup: not Popup.None } ui) StartOver(ui);
        if (KeyAt(_frame) is bool down) input.Keys.Add(new KeyEdge(Key.Space, down));
        _frame++;
        scene.Frame(realSeconds, input);
    }

    /// <summary>A frame of the pausing player: the settings opened once, by keys or by a click, and then only looked at.</summary>
    void Pausing(double realSeconds, InputFrame input)
    {
        scene.MakeCurrent();
        if (pauses == Pause.ByKeys && _frame == PauseAt) UIManager.Instance?.onsetting();
        if (pauses == Pause.ByMouse && (_frame == PauseAt || _frame == PauseAt + 2) && scene.Find("btn_setting") is { } button)
            input.Pointers.Add(new PointerEdge(scene.Ui.Bounds(button).Centre, _frame == PauseAt));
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
