using System.Numerics;

namespace Tumblewick.Platform.Scene;

/// <summary>
/// A node of the scene tree: name, one tag, active flag, parent and ordered children,
/// a transform (local position, Euler rotation in degrees and scale) and components.
/// World values are derived from the parent chain; only rotation about z turns things on screen.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> _children = new();
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    Vector3 _localPosition;
    Vector3 _localEuler;
    Vector3 _localScale = Vector3.One;

    public string Name;
    public string Tag = "";
    public GameScene Scene { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    // The lists themselves, for the engine's per-frame walks: a foreach over them allocates nothing.
    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Bumped whenever this object or an ancestor moves, so bodies know to follow.</summary>
    internal int TransformVersion { get; private set; }

    internal SceneObject(GameScene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        bool before = ActiveInHierarchy;
        _activeSelf = active;
        bool after = ActiveInHierarchy;
        if (before != after) Scene.Lifecycle.ActivationChanged(this, after);
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Vector3 LocalEuler
    {
        get => _localEuler;
        set { _localEuler = value; _turnKnown = _unturnKnown = false; Touch(); }
    }

    // The cosine and sine of the turn and of its reverse, worked out when first needed after a
    // change: every point drawn or moved through this object uses them.
    float _cos, _sin, _unCos, _unSin;
    bool _turnKnown, _unturnKnown;

    (float Cos, float Sin) Turn()
    {
        if (!_turnKnown) { (_cos, _sin) = Angles.CosSin(_localEuler.Z); _turnKnown = true; }
        return (_cos, _sin);
    }

    (float Cos, float Sin) Unturn()
    {
        if (!_unturnKnown) { (_unCos, _unSin) = Angles.CosSin(-_localEuler.Z); _unturnKnown = true; }
        return (_unCos, _unSin);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>Rotation about the screen axis in degrees, normalised to [0, 360).</summary>
    public float LocalRotationZ => Angles.Normalise(_localEuler.Z);

    public Vector3 WorldPosition
    {
        get => Parent is null ? _localPosition : Parent.LocalToWorld(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.WorldToLocal(value);
    }

    public float WorldRotationZ => _localEuler.Z + (Parent?.WorldRotationZ ?? 0f);

    public Vector2 WorldScale2
    {
        get
        {
            var s = new Vector2(_localScale.X, _localScale.Y);
            return Parent is null ? s : s * Parent.WorldScale2;
        }
    }

    public void SetWorldRotationZ(float degrees) =>
        LocalEuler = new Vector3(_localEuler.X, _localEuler.Y, degrees - (Parent?.WorldRotationZ ?? 0f));

    /// <summary>A point in this object's local space, in world space.</summary>
    public Vector3 LocalToWorld(Vector3 local)
    {
        var (c, s) = Turn();
        float x = local.X * _localScale.X, y = local.Y * _localScale.Y;
        var p = new Vector3(_localPosition.X + c * x - s * y, _localPosition.Y + s * x + c * y, _localPosition.Z + local.Z * _localScale.Z);
        return Parent is null ? p : Parent.LocalToWorld(p);
    }

    public Vector3 WorldToLocal(Vector3 world)
    {
        var p = Parent is null ? world : Parent.WorldToLocal(world);
        var (c, s) = Unturn();
        float x = p.X - _localPosition.X, y = p.Y - _localPosition.Y;
        float sx = _localScale.X == 0 ? 0 : 1 / _localScale.X, sy = _localScale.Y == 0 ? 0 : 1 / _localScale.Y, sz = _localScale.Z == 0 ? 0 : 1 / _localScale.Z;
        return new Vector3((c * x - s * y) * sx, (s * x + c * y) * sy, (p.Z - _localPosition.Z) * sz);
    }

    void Touch()
    {
        TransformVersion++;
        Scene.TransformChanges++;
        foreach (var child in _children) child.Touch();
    }

    // ---- tree ----

    public SceneObject? Child(int index) => index >= 0 && index < _children.Count ? _children[index] : null;

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? at = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            at = part == ".." ? at?.Parent : at?._children.Find(c => c.Name == part);
            if (at is null) return null;
        }
        return at;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        var world = WorldPosition;
        bool before = ActiveInHierarchy;
        Parent?._children.Remove(this);
        if (Parent is null) Scene.Roots.Remove(this);
        Parent = parent;
        if (parent is null) Scene.Roots.Add(this);
        else parent._children.Add(this);
        if (keepWorldPosition) WorldPosition = world;
        else Touch();
        bool after = ActiveInHierarchy;
        if (before != after) Scene.Lifecycle.ActivationChanged(this, after);
    }

    internal void DetachForDestroy()
    {
        if (Parent is null) Scene.Roots.Remove(this);
        else Parent._children.Remove(this);
    }

    /// <summary>True for this object itself and for everything below it.</summary>
    public bool IsUnder(SceneObject ancestor)
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children.ToArray())
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    // ---- components ----

    public T Add<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        Scene.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetAll<T>() where T : class => _components.OfType<T>();

    public T? GetInChildren<T>() where T : class
    {
        foreach (var o in SelfAndDescendants())
            if (o.Get<T>() is { } t) return t;
        return null;
    }

    public T? GetInParents<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o.Get<T>() is { } t) return t;
        return null;
    }

    public override string ToString() => $"{Name} [{Tag}]";
}

public static class SceneObjectExtensions
{
    /// <summary>True for an object that exists: not none and not destroyed.</summary>
    public static bool Alive(this SceneObject? obj) => obj is { IsDestroyed: false };
}
