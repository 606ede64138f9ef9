using System.Numerics;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;
using Tumblewick.Screens;

namespace Tumblewick.Play;

/// <summary>
/// The one control. Held, it charges 0.01 per physics step up to 1 while every marker's gauge
/// slides; released, it launches the ball. The space key does the same as the on-screen button,
/// and the two hold it together: it goes down with the first and launches when the last lets go.
/// </summary>
public sealed class SCR_BTN : Component
{
    public SceneObject? obj_ball;
    public bool trigger_ison;
    public float trigger_progress;

    /// <summary>What holds the button now: pointers on the on-screen button, the space key.</summary>
    bool _pointerHolds, _keyHolds;

    /// <summary>Physics steps charged since the last press, for the authors' tools.</summary>
    public int HeldSteps { get; private set; }

    /// <summary>Releases that launched a ball, for the authors' tools.</summary>
    public int Launches { get; private set; }

    protected internal override void FixedUpdate()
    {
        if (UIManager.Instance is { is_popup: not 0 }) return;
        var triggers = GameManager.Instance?._lst_Trigger;
        if (triggers is null) return;
        if (trigger_ison && trigger_progress < 1)
        {
            foreach (var marker in triggers)
            {
                if (Gauge(marker) is not { } g || g.LocalScale.X <= 0) continue;
                var p = g.LocalPosition;
                g.LocalPosition = p with { X = p.X - g.LocalScale.X * 0.5f * 0.01f };
            }
            trigger_progress += 0.01f;
            HeldSteps++;
        }
        else if (trigger_ison)
        {
            foreach (var marker in triggers)
                if (Gauge(marker) is { } g) g.LocalPosition = Vector3.Zero;
            trigger_progress = 1;
            HeldSteps++;
        }
        else
        {
            foreach (var marker in triggers)
            {
                if (Gauge(marker) is not { } g) continue;
                float w = g.LocalScale.X * 0.5f;
                g.LocalPosition = g.LocalPosition.X < w * 0.99f
                    ? g.LocalPosition + new Vector3(w * 0.3f, 0, 0)
                    : new Vector3(w, 0, 0);
            }
            trigger_progress = 0;
        }
    }

    /// <summary>
    /// The space key is read once per frame, before the frame's physics steps: a frame may run
    /// no step or two, and each press must flip the switch once and each release launch once.
    /// </summary>
    /// <remarks>
    /// While a popup is open the key does nothing, but where it is still counts, so a key let go
    /// behind a popup does not go on holding the button afterwards.
    /// </remarks>
    protected internal override void OnInput(InputFrame input)
    {
        bool popup = UIManager.Instance is { is_popup: not 0 };
        foreach (var edge in input.Keys)
            if (edge.Key == Key.Space) Hold(byKey: true, edge.Down, act: !popup);
    }

    /// <summary>The on-screen button went down under a pointer (the interface counts its pointers).</summary>
    public void PointerDown() => Hold(byKey: false, down: true, act: true);

    /// <summary>The last pointer on the on-screen button let go.</summary>
    public void PointerUp() => Hold(byKey: false, down: false, act: true);

    /// <summary>
    /// The key or the pointers go down or up. While the other one holds the button charging,
    /// this adds no press and launches nothing: the launch waits for the last to let go.
    /// </summary>
    void Hold(bool byKey, bool down, bool act)
    {
        bool otherHolds = byKey ? _pointerHolds : _keyHolds;
        if (byKey) _keyHolds = down;
        else _pointerHolds = down;
        if (!act || (otherHolds && trigger_ison)) return;
        if (down) btn_down();
        else btn_up();
    }

    void ShowHeld(bool held)
    {
        if (Object.Get<Platform.Ui.UiButton>() is { } look) look.LooksHeld = held;
    }

    static SceneObject? Gauge(SceneObject marker) => marker.Alive() ? marker.Child(1) : null;

    public void btn_down()
    {
        trigger_ison = true;
        ShowHeld(true);
        HeldSteps = 0;
        if (GameManager.Instance is { } gm) gm.switch_all = -gm.switch_all;
    }

    public void btn_up()
    {
        trigger_ison = false;
        ShowHeld(false);
        if (!obj_ball.Alive())
        {
            var pool = GameManager.Instance?._lst_Pool;
            obj_ball = pool is { Count: > 0 } ? pool[0] : null;
        }
        if (!obj_ball.Alive()) return;
        obj_ball!.Get<SCR_ball>()?.Move_ball();
        Launches++;
        SoundManager.Instance?.playSound_click();
        bg_effect.Instance?.bg_light_up();
    }
}
