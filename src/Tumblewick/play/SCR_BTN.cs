using System.Numerics;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play;

/// <summary>
/// The one control. Held, it charges 0.01 per physics step up to 1 while every marker's gauge
/// slides; released, it launches the ball. The space key and the pad's A do the same as the
/// on-screen button, and all of them hold it together: it goes down with the first and launches
/// when the last lets go.
/// </summary>
public sealed class SCR_BTN : Component
{
    public SceneObject? obj_ball;
    public bool trigger_ison;
    public float trigger_progress;

    /// <summary>What can hold the button: pointers on the on-screen button, the space key, the pad's A.</summary>
    [Flags]
    enum Hand { Pointer = 1, Key = 2, Pad = 4 }

    /// <summary>The hands holding the button now.</summary>
    Hand _holding;

    /// <summary>Physics steps charged since the last press, for the authors' tools.</summary>
    public int HeldSteps { get; private set; }

    /// <summary>Releases that launched a ball, for the authors' tools.</summary>
    public int Launches { get; private set; }

    /// <summary>Something that works the button instead of the player (a replay), step by step.</summary>
    public interface IPilot
    {
        /// <summary>At the start of every physics step, before the button charges.</summary>
        void BeforeStep(SCR_BTN button);
    }

    /// <summary>While set, the pilot works the button and the player's presses do nothing.</summary>
    public IPilot? Pilot;

    /// <summary>Every press (true) and release (false), before it acts: what a replay keeps.</summary>
    public event Action<bool>? Edge;

    /// <summary>The last physics step found the button blocked by an open popup, so it did not charge.</summary>
    public bool BlockedLastStep { get; private set; }

    /// <summary>A popup is open over the stage: the button charges nothing and launches nothing.</summary>
    static bool Blocked => GameManager.Instance?.screens?.OpenPopup is not (null or Popup.None);

    protected internal override void FixedUpdate()
    {
        Pilot?.BeforeStep(this);
        BlockedLastStep = Blocked;
        if (BlockedLastStep) return;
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
            trigger_progress = 0;
            // every gauge full, and nothing of the scene moved or was made since: none has anywhere to go
            if (triggers == _fullList && triggers.Count == _fullCount && Scene.TransformChanges == _fullAt) return;
            bool moved = false;
            foreach (var marker in triggers)
            {
                if (Gauge(marker) is not { } g) continue;
                float w = g.LocalScale.X * 0.5f;
                var to = g.LocalPosition.X < w * 0.99f
                    ? g.LocalPosition + new Vector3(w * 0.3f, 0, 0)
                    : new Vector3(w, 0, 0);
                // a full gauge stays where it is: an object put where it stands still counts as moved
                if (to != g.LocalPosition) { g.LocalPosition = to; moved = true; }
            }
            if (moved) _fullList = null;
            else (_fullList, _fullCount, _fullAt) = (triggers, triggers.Count, Scene.TransformChanges);
        }
    }

    /// <summary>The markers whose gauges all stood full at the last look, their count and the scene's move count then.</summary>
    List<SceneObject>? _fullList;
    int _fullCount;
    long _fullAt;

    /// <summary>
    /// The space key and the pad's A are read once per frame, before the frame's physics steps: a
    /// frame may run no step or two, and each press must flip the switch once and each release
    /// launch once.
    /// </summary>
    /// <remarks>
    /// While a popup is open the keys do nothing: a press there is not the button's (the pad's A
    /// clicks the popup's buttons), and neither is its release, even once the popup has closed.
    /// A key let go behind a popup still lets go, so it does not go on holding the button afterwards.
    /// </remarks>
    protected internal override void OnInput(InputFrame input)
    {
        if (input.Keys.Count == 0) return;
        bool blocked = Blocked || Covered();
        foreach (var edge in input.Keys)
        {
            if (edge.Key == Key.Space) Hold(Hand.Key, edge.Down, act: !blocked);
            else if (edge.Key == Key.PadA) Hold(Hand.Pad, edge.Down, act: !blocked);
        }
    }

    /// <summary>
    /// Something the player must deal with first stands over the button (the privacy panel, the
    /// intro's card): a finger could not reach it, so neither does a key.
    /// </summary>
    bool Covered() =>
        Object.Get<Tumblewick.Platform.Ui.UiButton>() is { } button
        && Scene.Ui.HitTest(Scene.Ui.Bounds(Object).Centre) != button;

    /// <summary>The on-screen button went down under a pointer (the interface counts its pointers).</summary>
    public void PointerDown() => Hold(Hand.Pointer, down: true, act: true);

    /// <summary>The last pointer on the on-screen button let go.</summary>
    public void PointerUp() => Hold(Hand.Pointer, down: false, act: true);

    /// <summary>
    /// A hand goes down or up. While another holds the button charging, this adds no press and
    /// launches nothing: the launch waits for the last to let go. A release whose press the button
    /// never took does nothing.
    /// </summary>
    void Hold(Hand hand, bool down, bool act)
    {
        // a replay works the button: the player's hands rest
        if (Pilot is not null) return;
        bool othersHold = (_holding & ~hand) != 0;
        if (down)
        {
            if (!act) return;
            _holding |= hand;
        }
        else
        {
            if ((_holding & hand) == 0) return;
            _holding &= ~hand;
            if (!act) return;
        }
        if (othersHold && trigger_ison) return;
        if (down) btn_down();
        else btn_up();
    }

    void ShowHeld(bool held)
    {
        if (Object.Get<Platform.Ui.UiButton>() is { } look) look.LooksHeld = held;
    }

    static SceneObject? Gauge(SceneObject marker) => marker.Alive() ? marker.Child(1) : null;

    /// <summary>Nothing holds the button and nothing is charged, as in a game just started (a trial starting over).</summary>
    public void LetGo()
    {
        _holding = 0;
        trigger_ison = false;
        trigger_progress = 0;
        HeldSteps = 0;
        ShowHeld(false);
    }

    public void btn_down()
    {
        Edge?.Invoke(true);
        trigger_ison = true;
        ShowHeld(true);
        HeldSteps = 0;
        if (GameManager.Instance is { } gm) gm.switch_all = -gm.switch_all;
    }

    public void btn_up()
    {
        Edge?.Invoke(false);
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
        var screens = GameManager.Instance?.screens;
        screens?.Sound(PlaySound.Click);
        screens?.LaunchFlare();
    }
}
