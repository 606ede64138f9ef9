using System.Reflection;

namespace Tumblewick.Platform.Scene;

/// <summary>
/// Keeps the hooks of every component in step with its object's state: wakes, enables,
/// disables and starts them, and lists the ones that do per-step, per-frame or input work.
/// </summary>
public sealed class Lifecycle
{
    readonly GameScene _scene;
    readonly List<Component> _pendingStarts = new();
    internal readonly HookList Inputs = new(), Steppers = new(), Updaters = new(), FocusListeners = new(), QuitListeners = new();
    static readonly Dictionary<(Type, string), bool> Overrides = new();
    internal int Building; // while a template copy is being made, waking waits for the whole tree

    public Lifecycle(GameScene scene) => _scene = scene;

    static bool Overrides_(Type t, string method)
    {
        lock (Overrides)
        {
            if (!Overrides.TryGetValue((t, method), out var yes))
            {
                var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                yes = m is not null && m.DeclaringType != typeof(Component);
                Overrides[(t, method)] = yes;
            }
            return yes;
        }
    }

    internal void ComponentAdded(Component c)
    {
        var t = c.GetType();
        if (Overrides_(t, nameof(Component.OnInput))) Inputs.Add(c);
        if (Overrides_(t, nameof(Component.FixedUpdate))) Steppers.Add(c);
        if (Overrides_(t, nameof(Component.Update))) Updaters.Add(c);
        if (Overrides_(t, nameof(Component.OnFocus))) FocusListeners.Add(c);
        if (Overrides_(t, nameof(Component.OnQuit))) QuitListeners.Add(c);
        c.HearsContacts = Overrides_(t, nameof(Component.OnCollisionEnter)) || Overrides_(t, nameof(Component.OnZoneEnter))
            || Overrides_(t, nameof(Component.OnZoneStay)) || Overrides_(t, nameof(Component.OnZoneExit));
        if (Building == 0 && c.Object.ActiveInHierarchy)
        {
            Wake(c);
            Refresh(c);
        }
    }

    /// <summary>Wakes and enables everything active under a new copy, once it is whole.</summary>
    internal void CopyFinished(SceneObject root)
    {
        var objs = _objects.Rent();
        AddActive(root, objs);
        var comps = _components.Rent();
        foreach (var o in objs) comps.AddRange(o.ComponentList);
        foreach (var c in comps) Wake(c);
        foreach (var c in comps) Refresh(c);
        _components.Return(comps);
        _objects.Return(objs);
    }

    internal void ActivationChanged(SceneObject top, bool active)
    {
        var affected = _objects.Rent();
        Affected(top, affected);
        var comps = _components.Rent();
        foreach (var o in affected) comps.AddRange(o.ComponentList);
        if (active)
            foreach (var c in comps) Wake(c);
        else
            foreach (var o in affected) _scene.Routines.StopAllOn(o);
        foreach (var c in comps) Refresh(c);
        _components.Return(comps);
        _objects.Return(affected);
    }

    /// <summary>Every object under a new copy that is active in the hierarchy, parents first.</summary>
    static void AddActive(SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        into.Add(o);
        foreach (var child in o.ChildList) AddActive(child, into);
    }

    /// <summary>The objects whose active-in-hierarchy follows the top object's change.</summary>
    static void Affected(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.ChildList)
            if (child.ActiveSelf) Affected(child, into);
    }

    void Wake(Component c)
    {
        if (c.Awoken || c.Object.IsDestroyed) return;
        c.Awoken = true;
        Guard(c, "wake", static c => c.Awake());
    }

    internal void Refresh(Component c)
    {
        bool shouldLive = c.Awoken && c.Enabled && !c.Object.IsDestroyed && c.Object.ActiveInHierarchy;
        if (shouldLive == c.Live) return;
        c.Live = shouldLive;
        if (shouldLive)
        {
            Guard(c, "enable", static c => c.OnEnable());
            if (!c.Started && !_pendingStarts.Contains(c)) _pendingStarts.Add(c);
        }
        else Guard(c, "disable", static c => c.OnDisable());
    }

    internal void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            var batch = _components.Rent();
            batch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var c in batch)
            {
                if (c.Started || !c.Live) continue;
                c.Started = true;
                Guard(c, "start", static c => c.Start());
            }
            _components.Return(batch);
        }
    }

    internal void Destroyed(Component c)
    {
        if (c.Live) { c.Live = false; Guard(c, "disable", static c => c.OnDisable()); }
        if (c.Awoken) Guard(c, "destroy", static c => c.OnDestroy());
        Inputs.Remove(c);
        Steppers.Remove(c);
        Updaters.Remove(c);
        FocusListeners.Remove(c);
        QuitListeners.Remove(c);
        _pendingStarts.Remove(c);
    }

    /// <summary>Runs a hook; a failing hook is logged and the game goes on.</summary>
    internal void Guard(Component c, string what, Action hook)
    {
        try { hook(); }
        catch (Exception e) { Fault(c, what, e); }
    }

    /// <summary>The same, for a hook that needs nothing but its component (no closure, so nothing is allocated).</summary>
    internal void Guard(Component c, string what, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Fault(c, what, e); }
    }

    void Fault(Component c, string what, Exception e) =>
        _scene.Log.Fault($"{what} of {c.GetType().Name} on {c.Object.Name}", e);

    internal enum Hook { Input, Step, Frame, Focused, Unfocused, Quit }

    /// <summary>
    /// Calls a per-frame, per-step or one-off hook on each live component that has it. Hooks may
    /// add components (they are called from the next time on) or remove them (a removed one is
    /// no longer live and is skipped). Input goes only to components on and under <paramref name="inputOwner"/> when there is one.
    /// </summary>
    internal void Each(Hook hook, Input.InputFrame? input = null, SceneObject? inputOwner = null)
    {
        var list = hook switch
        {
            Hook.Input => Inputs,
            Hook.Step => Steppers,
            Hook.Frame => Updaters,
            Hook.Quit => QuitListeners,
            _ => FocusListeners,
        };
        if (list.Count == 0) return;
        // a frame where the player did nothing reaches only the few that act on such frames
        bool quiet = hook == Hook.Input && input!.IsEmpty;
        int count = list.BeginWalk();
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.Live || quiet && !c.HearsQuietFrames) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Input:
                        if (inputOwner is null || c.Object.IsUnder(inputOwner)) c.OnInput(input!);
                        break;
                    case Hook.Step: c.FixedUpdate(); break;
                    case Hook.Frame: c.Update(); break;
                    case Hook.Focused: c.OnFocus(true); break;
                    case Hook.Unfocused: c.OnFocus(false); break;
                    case Hook.Quit: c.OnQuit(); break;
                }
            }
            catch (Exception e) { Fault(c, HookNames[(int)hook], e); }
        }
        list.EndWalk();
    }

    static readonly string[] HookNames = { "input", "step", "frame", "focus", "focus", "quit" };

    readonly ListPool<Component> _components = new();
    readonly ListPool<SceneObject> _objects = new();
}
