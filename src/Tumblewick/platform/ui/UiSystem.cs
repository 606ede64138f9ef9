using System.Numerics;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Ui;

/// <summary>
/// Lays out the interface on the screen and routes pointer presses to its buttons. Every pointer
/// holds its own button: a second finger never takes the first one's. A button held by several
/// pointers is pressed by the first and released, and clicked, by the last to let go. Keys hold
/// buttons as pointers do, each key its own holder (<see cref="UiFocus"/>).
/// </summary>
public sealed class UiSystem
{
    readonly GameScene _scene;
    readonly Dictionary<int, UiButton> _held = new();

    public UiSystem(GameScene scene)
    {
        _scene = scene;
        Focus = new UiFocus(this);
    }

    public GameScene Scene => _scene;

    /// <summary>Counts every change of which buttons and images are live or pressable, so the focus knows when to look again.</summary>
    internal int Version { get; private set; }

    internal void Changed() => Version++;

    /// <summary>The keyboard's and the pad's focus among the buttons.</summary>
    public UiFocus Focus { get; }

    /// <summary>Centre of an interface object in screen pixels and its drawing scale.</summary>
    public (Vector2 Point, float Scale) Place(SceneObject o)
    {
        var canvas = o.Get<UiCanvas>();
        if (canvas is null && o.Parent is null) return (new Vector2(o.LocalPosition.X, o.LocalPosition.Y), o.LocalScale.X);
        var parent = canvas is null ? Place(o.Parent!) : default;
        return Place(o, canvas, o.Get<UiRect>(), parent, o.Parent?.Get<UiCanvas>() is not null, _scene.ScreenSize);
    }

    /// <summary>
    /// Where an object sits given where its parent sits (and the object's canvas and rect, if it
    /// has them): the drawing walks down the tree with this, so it never works a place out twice.
    /// </summary>
    internal static (Vector2 Point, float Scale) Place(SceneObject o, UiCanvas? canvas, UiRect? rect,
        (Vector2 Point, float Scale) parent, bool parentIsCanvas, Vector2 screen)
    {
        if (canvas is not null) return (Vector2.Zero, canvas.ScaleFor(screen) * o.LocalScale.X);
        var (pp, ps) = parent;
        var basePoint = parentIsCanvas ? (rect?.Anchor ?? new Vector2(0.5f, 0.5f)) * screen : pp;
        return (basePoint + ps * new Vector2(o.LocalPosition.X, o.LocalPosition.Y), ps * o.LocalScale.X);
    }

    /// <summary>The screen rectangle of an interface object (centre and size in pixels).</summary>
    public (Vector2 Centre, Vector2 Size) Bounds(SceneObject o)
    {
        var (p, s) = Place(o);
        var size = (o.Get<UiRect>()?.Size ?? Vector2.Zero) * s;
        return (p, size);
    }

    /// <summary>The frame's input: pointers first, then keys (both edges of a tap may come in one frame).</summary>
    internal void HandleInput(InputFrame input)
    {
        HandlePointers(input.Pointers);
        Focus.HandleKeys(input.Keys);
    }

    /// <summary>The frame's presses and releases, in the order they happened (both may come in one frame).</summary>
    void HandlePointers(List<PointerEdge> edges)
    {
        foreach (var e in edges)
        {
            if (!e.Down)
            {
                LetGo(e.Pointer, click: true, e.ScreenPosition);
                continue;
            }
            Focus.PointerUsed();
            // a pointer pressing again lost its release on the way: let go of what it held, unclicked
            LetGo(e.Pointer, click: false);
            var hit = HitTest(e.ScreenPosition);
            if (hit is not { Interactable: true }) continue;
            Hold(e.Pointer, hit);
        }
    }

    /// <summary>A pointer, or a key (by its holder number), goes down on a button; a button held already is not pressed again.</summary>
    internal void Hold(int holder, UiButton button)
    {
        bool heldAlready = _held.ContainsValue(button);
        _held[holder] = button;
        if (!heldAlready) Guard(button, button.RaisePressed);
    }

    internal UiButton? HeldBy(int holder) => _held.GetValueOrDefault(holder);

    /// <summary>
    /// Lets go of what a holder holds: released once its last holder lets go, and clicked then
    /// when asked and still live, and, for a pointer, still under it.
    /// </summary>
    internal void LetGo(int holder, bool click, Vector2? at = null)
    {
        if (!_held.Remove(holder, out var held) || _held.ContainsValue(held)) return;
        Guard(held, held.RaiseReleased);
        if (click && held.IsLive && (at is not { } point || HitTest(point) == held)) Guard(held, held.RaiseClicked);
    }

    void Guard(UiButton b, Action a) => _scene.Lifecycle.Guard(b, "button", a);

    /// <summary>The topmost live button or input-blocking image under a point; a blocker gives none.</summary>
    public UiButton? HitTest(Vector2 point)
    {
        Component? top = null;
        foreach (var root in _scene.Roots)
            if (root.Get<UiCanvas>() is not null) HitTest(root, point, ref top);
        return top as UiButton;
    }

    /// <summary>Walks an active object and everything active below it in tree order; the last hit is the topmost.</summary>
    void HitTest(SceneObject o, Vector2 point, ref Component? top)
    {
        if (!o.ActiveSelf) return;
        var button = o.Get<UiButton>();
        var image = o.Get<UiImage>();
        bool candidate = button is { IsLive: true } || image is { IsLive: true, BlocksInput: true };
        if (candidate)
        {
            var (c, size) = image is { FillScreen: true } && button is null ? (_scene.ScreenSize / 2, _scene.ScreenSize) : Bounds(o);
            if (MathF.Abs(point.X - c.X) <= size.X / 2 && MathF.Abs(point.Y - c.Y) <= size.Y / 2)
                top = button is { IsLive: true } ? button : image;
        }
        foreach (var child in o.ChildList) HitTest(child, point, ref top);
    }

    internal void Forget(SceneObject destroyed)
    {
        foreach (var (pointer, button) in _held) // removing while walking is allowed
            if (button.Object.IsDestroyed) _held.Remove(pointer);
        Focus.Forget();
    }
}
