using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Anim;

/// <summary>
/// A small animation state machine: named states, each lasting some seconds of game time, with
/// transitions taken when a bool parameter has a given value. Behaviours on a state hear when it
/// is entered, on each frame in it, and when it is left. Shown, the animator enters its first
/// state; hidden, it leaves its state and its parameters go back to false, so showing it again
/// plays it from the start. An animator with no states is just its parameters, which a look reads
/// (a switch block lit or not), easing by the game time since the parameter last changed.
/// </summary>
public sealed class Animator : Component
{
    readonly List<AnimatorState> _states = new();
    readonly Dictionary<string, bool> _bools = new();
    readonly Dictionary<string, double> _changedAt = new();
    AnimatorState? _current;
    float _time;

    public AnimatorState AddState(string name, float length = 0)
    {
        var state = new AnimatorState(name, length);
        _states.Add(state);
        return state;
    }

    public AnimatorState? State(string name) => _states.Find(s => s.Name == name);

    /// <summary>From one state to another when the parameter holds the value.</summary>
    public void AddTransition(string from, string to, string parameter, bool when)
    {
        var source = State(from) ?? throw new ArgumentException($"animator on {Object.Name} has no state {from}");
        if (State(to) is null) throw new ArgumentException($"animator on {Object.Name} has no state {to}");
        source.Transitions.Add(new AnimatorTransition(to, parameter, when));
    }

    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out var now) && now == value) return;
        _bools[name] = value;
        _changedAt[name] = Scene.Clock.Now;
    }

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    /// <summary>Game seconds since the parameter last changed; a long time for one never set.</summary>
    public double SinceChange(string name) =>
        _changedAt.TryGetValue(name, out var at) ? Scene.Clock.Now - at : double.MaxValue;

    /// <summary>The state playing now, or null while the animator is hidden.</summary>
    public AnimatorStateInfo? CurrentState => _current is { } s ? new AnimatorStateInfo(s.Name, _time, s.Length) : null;

    protected internal override void OnEnable()
    {
        if (_states.Count > 0) Enter(_states[0]);
    }

    protected internal override void OnDisable()
    {
        Leave();
        _bools.Clear();
        _changedAt.Clear();
    }

    protected internal override void Update()
    {
        if (_current is null) return;
        foreach (var t in _current.Transitions)
        {
            if (GetBool(t.Parameter) != t.When) continue;
            Leave();
            Enter(State(t.To)!);
            break;
        }
        _time += Scene.Clock.DeltaTime;
        var info = CurrentState!.Value;
        foreach (var b in _current!.Behaviours)
        {
            try { b.OnStateUpdate(this, info, 0); }
            catch (Exception e) { Fault(b, e); }
        }
    }

    void Enter(AnimatorState state)
    {
        _current = state;
        _time = 0;
        var info = CurrentState!.Value;
        foreach (var b in state.Behaviours)
        {
            try { b.OnStateEnter(this, info, 0); }
            catch (Exception e) { Fault(b, e); }
        }
    }

    void Leave()
    {
        if (_current is not { } state) return;
        var info = CurrentState!.Value;
        _current = null;
        foreach (var b in state.Behaviours)
        {
            try { b.OnStateExit(this, info, 0); }
            catch (Exception e) { Fault(b, e); }
        }
    }

    /// <summary>A behaviour that throws is logged as a fault; the animator and the game go on.</summary>
    void Fault(StateMachineBehaviour b, Exception e) => Scene.Log.Fault($"animation state behaviour {b.GetType().Name} on {Object.Name}", e);
}

public sealed class AnimatorState(string name, float length)
{
    public string Name => name;
    /// <summary>Seconds of game time the state's animation lasts; the state stays after that until a transition.</summary>
    public float Length => length;
    public readonly List<StateMachineBehaviour> Behaviours = new();
    internal readonly List<AnimatorTransition> Transitions = new();
}

readonly record struct AnimatorTransition(string To, string Parameter, bool When);

/// <summary>Where an animator is in a state: its name, the seconds spent in it and its length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float Time, float Length)
{
    /// <summary>Time as a fraction of the length, held at 1 once the animation is over.</summary>
    public float Progress => Length > 0 ? MathF.Min(1, Time / Length) : 1;
}

/// <summary>Work attached to an animation state (the layer index is always 0: one layer).</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
