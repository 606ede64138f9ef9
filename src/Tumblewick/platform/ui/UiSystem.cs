using System.Numerics;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Ui;

/// <summary>Lays out the interface on the screen and routes pointer presses to its buttons.</summary>
public sealed class UiSystem
{
    readonly GameScene _scene;
    UiButton? _held;

    public UiSystem(GameScene scene) => _scene = scene;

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

    internal void HandlePointers(List<PointerEdge> edges)
    {
        foreach (var e in edges)
        {
            if (e.Down)
            {
                var hit = HitTest(e.ScreenPosition);
                if (hit is { Interactable: true })
                {
                    _held = hit;
                    Guard(hit, hit.RaisePressed);
                }
            }
            else if (_held is { } held)
            {
                _held = null;
                Guard(held, held.RaiseReleased);
                if (held.IsLive && HitTest(e.ScreenPosition) == held) Guard(held, held.RaiseClicked);
            }
        }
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
        if (_held is not null && _held.Object.IsDestroyed) _held = null;
    }
}
