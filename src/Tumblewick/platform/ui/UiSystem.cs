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
        if (o.Get<UiCanvas>() is { } canvas)
            return (Vector2.Zero, canvas.ScaleFor(_scene.ScreenSize) * o.LocalScale.X);
        if (o.Parent is null) return (new Vector2(o.LocalPosition.X, o.LocalPosition.Y), o.LocalScale.X);
        var (pp, ps) = Place(o.Parent);
        var basePoint = o.Parent.Get<UiCanvas>() is not null
            ? (o.Get<UiRect>()?.Anchor ?? new Vector2(0.5f, 0.5f)) * _scene.ScreenSize
            : pp;
        return (basePoint + ps * new Vector2(o.LocalPosition.X, o.LocalPosition.Y), ps * o.LocalScale.X);
    }

    /// <summary>The screen rectangle of an interface object (centre and size in pixels).</summary>
    public (Vector2 Centre, Vector2 Size) Bounds(SceneObject o)
    {
        var (p, s) = Place(o);
        var size = (o.Get<UiRect>()?.Size ?? Vector2.Zero) * s;
        return (p, size);
    }

    public IEnumerable<SceneObject> Canvases() =>
        _scene.RootObjects.Where(r => r.Get<UiCanvas>() is not null);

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
        foreach (var canvas in Canvases())
            foreach (var o in canvas.SelfAndDescendants())
            {
                if (!o.ActiveInHierarchy) continue;
                var button = o.Get<UiButton>();
                var image = o.Get<UiImage>();
                bool candidate = button is { IsLive: true } || image is { IsLive: true, BlocksInput: true };
                if (!candidate) continue;
                var (c, size) = image is { FillScreen: true } && button is null ? (_scene.ScreenSize / 2, _scene.ScreenSize) : Bounds(o);
                if (MathF.Abs(point.X - c.X) <= size.X / 2 && MathF.Abs(point.Y - c.Y) <= size.Y / 2)
                    top = button is { IsLive: true } ? button : image;
            }
        return top as UiButton;
    }

    internal void Forget(SceneObject destroyed)
    {
        if (_held is not null && _held.Object.IsDestroyed) _held = null;
    }
}
