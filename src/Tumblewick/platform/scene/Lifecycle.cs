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
    internal readonly List<Component> Inputs = new(), Steppers = new(), Updaters = new(), FocusListeners = new(), QuitListeners = new();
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
        if (Building == 0 && c.Object.ActiveInHierarchy)
        {
            Wake(c);
            Refresh(c);
        }
    }

    /// <summary>Wakes and enables everything active under a new copy, once it is whole.</summary>
    internal void CopyFinished(SceneObject root)
    {
        var objs = root.SelfAndDescendants().Where(o => o.ActiveInHierarchy).ToList();
        foreach (var o in objs)
            foreach (var c in o.Components.ToArray()) Wake(c);
        foreach (var o in objs)
            foreach (var c in o.Components.ToArray()) Refresh(c);
    }

    internal void ActivationChanged(SceneObject top, bool active)
    {
        var affected = Affected(top).ToList();
        if (active)
            foreach (var o in affected)
                foreach (var c in o.Components.ToArray()) Wake(c);
        else
            foreach (var o in affected) _scene.Routines.StopAllOn(o);
        foreach (var o in affected)
            foreach (var c in o.Components.ToArray()) Refresh(c);
    }

    /// <summary>The objects whose active-in-hierarchy follows the top object's change.</summary>
    static IEnumerable<SceneObject> Affected(SceneObject o)
    {
        yield return o;
        foreach (var child in o.Children.ToArray())
        {
            if (!child.ActiveSelf) continue;
            foreach (var d in Affected(child)) yield return d;
        }
    }

    void Wake(Component c)
    {
        if (c.Awoken || c.Object.IsDestroyed) return;
        c.Awoken = true;
        Guard(c, "wake", c.Awake);
    }

    internal void Refresh(Component c)
    {
        bool shouldLive = c.Awoken && c.Enabled && !c.Object.IsDestroyed && c.Object.ActiveInHierarchy;
        if (shouldLive == c.Live) return;
        c.Live = shouldLive;
        if (shouldLive)
        {
            Guard(c, "enable", c.OnEnable);
            if (!c.Started && !_pendingStarts.Contains(c)) _pendingStarts.Add(c);
        }
        else Guard(c, "disable", c.OnDisable);
    }

    internal void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            var batch = _pendingStarts.ToArray();
            _pendingStarts.Clear();
            foreach (var c in batch)
            {
                if (c.Started || !c.Live) continue;
                c.Started = true;
                Guard(c, "start", c.Start);
            }
        }
    }

    internal void Destroyed(Component c)
    {
        if (c.Live) { c.Live = false; Guard(c, "disable", c.OnDisable); }
        if (c.Awoken) Guard(c, "destroy", c.OnDestroy);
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
        catch (Exception e)
        {
            _scene.Log.Fault($"{what} of {c.GetType().Name} on {c.Object.Name}", e);
        }
    }

    /// <summary>Calls a per-step or per-frame hook on each live component of a list.</summary>
    internal void Each(List<Component> list, string what, Action<Component> hook)
    {
        foreach (var c in list.ToArray())
            if (c.Live) Guard(c, what, () => hook(c));
    }
}
