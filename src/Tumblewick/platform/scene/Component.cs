using System.Collections;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Time;

namespace Tumblewick.Platform.Scene;

/// <summary>
/// Behaviour attached to a scene object. Hooks, in the order they run:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active (templates: after the whole copy and its references exist);</item>
/// <item><see cref="OnEnable"/> each time the component becomes live (object active and component enabled);</item>
/// <item><see cref="Start"/> once, before the first step or frame hook after it first became live;</item>
/// <item>each frame: <see cref="OnInput"/> (this frame's input edges; a frame without any only where <see cref="HearsQuietFrames"/>), then for each physics step
/// <see cref="FixedUpdate"/>, the world step, <see cref="OnCollisionEnter"/> / <see cref="OnZoneEnter"/> /
/// <see cref="OnZoneExit"/>, then <see cref="OnZoneStay"/>; then <see cref="Update"/>;
/// then timed routines and delayed calls; tweens; end-of-frame destroys;</item>
/// <item><see cref="OnDisable"/> when it stops being live; <see cref="OnDestroy"/> when destroyed;</item>
/// <item><see cref="OnFocus"/> on window focus changes and <see cref="OnQuit"/> when the game closes.</item>
/// </list>
/// Per-step and per-frame work is called only on components that override those hooks.
/// </summary>
public abstract class Component
{
    bool _enabled = true;

    public SceneObject Object { get; private set; } = null!;
    public GameScene Scene => Object.Scene;
    internal bool Awoken, Started, Live;
    /// <summary>Whether the component hears contacts at all (overrides a collision or zone hook): contacts are handed only to those that do.</summary>
    internal bool HearsContacts;
    /// <summary>
    /// Whether <see cref="OnInput"/> is called on frames where nothing happened (no key, pointer or
    /// typing): only while the component has something to do then, as a held key that acts every frame.
    /// </summary>
    internal bool HearsQuietFrames;

    /// <summary>This component as a world drawable, if it is one: looked up once, not at every frame's drawing.</summary>
    internal Draw.IWorldDrawable? Drawable;

    internal void Attach(SceneObject obj)
    {
        Object = obj;
        Drawable = this as Draw.IWorldDrawable;
    }

    /// <summary>A disabled component gets no hooks; a disabled collider or renderer takes no part.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Scene.Lifecycle.Refresh(this);
        }
    }

    public bool IsLive => Live;
    public string Tag => Object.Tag;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnInput(Input.InputFrame input) { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnZoneEnter(Collider other) { }
    protected internal virtual void OnZoneStay(Collider other) { }
    protected internal virtual void OnZoneExit(Collider other) { }
    protected internal virtual void OnFocus(bool focused) { }
    protected internal virtual void OnQuit() { }
    protected internal virtual void OnDestroy() { }

    // ---- routines and delayed calls, owned by this component ----

    /// <summary>Starts a timed routine; it runs to its first wait at once, and stops with this component.</summary>
    public Routine StartRoutine(IEnumerator body) => Scene.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => Scene.Routines.Stop(this, routine);

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls an action after a delay of game time (or real time).</summary>
    public Routine Invoke(Action action, float seconds, bool realTime = false) =>
        Scene.Routines.Start(this, DelayedCall(action, seconds, realTime));

    static IEnumerator DelayedCall(Action action, float seconds, bool realTime)
    {
        yield return realTime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
        action();
    }

    public SceneObject Instantiate(Templates.Template template, System.Numerics.Vector3 worldPosition, System.Numerics.Vector3? euler = null, SceneObject? parent = null) =>
        Scene.Instantiate(template, worldPosition, euler, parent);

    public void Destroy(SceneObject? obj) => Scene.Destroy(obj);
    public void Destroy(SceneObject? obj, float seconds) { if (obj.Alive()) Invoke(() => Scene.Destroy(obj), seconds); }
}
