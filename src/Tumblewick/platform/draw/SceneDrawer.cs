using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Platform.Draw;

/// <summary>
/// Draws a scene: world shapes through the camera by order (tree order among equals), then the
/// interface in tree order. One per scene: its lists are kept from frame to frame, so a frame's
/// drawing allocates nothing.
/// </summary>
public sealed class SceneDrawer
{
    readonly record struct Item(Component C, int Order);

    readonly List<Item> _items = new();

    public void Draw(GameScene scene, IPainter p)
    {
        var camera = scene.MainCamera;
        p.Clear(camera?.Background ?? Rgba.Black);
        if (camera is not null)
        {
            var (centre, halfHeight) = camera.WholeScreenView(p.ScreenSize);
            p.BeginWorld(centre, halfHeight);
            _items.Clear();
            foreach (var root in scene.Roots) Collect(root);
            SortByOrder(_items);
            foreach (var item in _items)
            {
                if (item.C is ShapeRenderer r) DrawShape(r, p);
                else item.C.Drawable!.Draw(p);
            }
            _items.Clear();
            p.End();
        }
        p.BeginScreen();
        var screen = scene.ScreenSize;
        foreach (var root in scene.Roots)
            if (root.Get<UiCanvas>() is not null) DrawUi(scene, root, default, parentIsCanvas: false, screen, p);
        p.End();
    }

    /// <summary>The live world drawables under an object, in tree order; an inactive object hides all below it.</summary>
    void Collect(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        foreach (var c in o.ComponentList)
        {
            if (!c.IsLive) continue;
            if (c is ShapeRenderer r) _items.Add(new Item(r, r.Order));
            else if (c.Drawable is { } d) _items.Add(new Item(c, d.Order));
        }
        foreach (var child in o.ChildList) Collect(child);
    }

    /// <summary>
    /// A stable insertion sort: equal orders keep their tree order. The list's own sort makes a
    /// delegate per call; this makes nothing, and the few dozen drawables of a stage, mostly in
    /// runs of one order, take little sorting.
    /// </summary>
    static void SortByOrder(List<Item> items)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].Order > item.Order)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    static void DrawShape(ShapeRenderer r, IPainter p)
    {
        if (r.LocalOutline() is not { } outline) return;
        var shape = r.World;
        shape.Update(r.Object, outline);
        switch (outline.Kind)
        {
            case ShapeKind.Circle:
                if (r.Style == ShapeStyle.Glow) p.Glow(shape.Centre, shape.Radius, r.Color);
                else if (r.Style == ShapeStyle.Outline) p.StrokeCircle(shape.Centre, shape.Radius, r.Thickness, r.Color);
                else p.FillCircle(shape.Centre, shape.Radius, r.Color);
                break;
            case ShapeKind.Polygon:
                var pts = shape.Points;
                if (r.Style == ShapeStyle.Outline)
                    for (int i = 0; i < pts.Length; i++) p.Line(pts[i], pts[(i + 1) % pts.Length], r.Thickness, r.Color);
                else p.FillPolygon(pts, r.Color);
                break;
            case ShapeKind.Chain:
                var chain = shape.Points;
                for (int i = 0; i + 1 < chain.Length; i++) p.Line(chain[i], chain[i + 1], r.Thickness, r.Color);
                break;
        }
    }

    /// <summary>Draws an interface object, then its children, each placed from where its parent sits.</summary>
    static void DrawUi(GameScene scene, SceneObject o, (Vector2 Point, float Scale) parent, bool parentIsCanvas, Vector2 screen, IPainter p)
    {
        if (!o.ActiveSelf) return;
        // one look through the object's components for every part of the interface it may have
        UiCanvas? canvas = null;
        UiRect? rect = null;
        UiImage? img = null;
        UiButton? button = null;
        UiLabel? label = null;
        UiPicture? picture = null;
        foreach (var c in o.ComponentList)
            switch (c)
            {
                case UiCanvas x: canvas ??= x; break;
                case UiRect x: rect ??= x; break;
                case UiImage x: img ??= x; break;
                case UiButton x: button ??= x; break;
                case UiLabel x: label ??= x; break;
                case UiPicture x: picture ??= x; break;
            }
        var place = UiSystem.Place(o, canvas, rect, parent, parentIsCanvas, screen);
        var (point, s) = place;
        if (MathF.Abs(s) > 1e-4f)
        {
            if (scene.Ui.Focus.Focused is { IsLive: true, Interactable: true } focused && focused.Object == o)
                FocusRing.Draw(p, img, point, (rect?.Size ?? Vector2.Zero) * s, s, scene.Clock.RealTime, picture?.CornerRadius ?? 0);
            if (img is { IsLive: true })
            {
                var size = (rect?.Size ?? Vector2.Zero) * s;
                // a held button sinks a little and darkens, so the finger feels it
                bool held = button is not null && (button.IsHeld || button.LooksHeld);
                if (held) size *= 0.97f;
                var colour = held ? new Rgba((byte)(img.Color.R * 0.8f), (byte)(img.Color.G * 0.8f), (byte)(img.Color.B * 0.8f), img.Color.A) : img.Color;
                if (img.FillScreen) p.FillBox(p.ScreenSize / 2, p.ScreenSize, 0, colour);
                else if (img.Round) p.FillCircle(point, size.Y / 2, colour);
                else if (img.CornerRadius > 0) p.FillRoundedBox(point, size, img.CornerRadius * s, colour);
                else p.FillBox(point, size, 0, colour);
            }
            if (picture is { IsLive: true, Picture: { } shown })
            {
                var size = (rect?.Size ?? Vector2.Zero) * s;
                var tint = picture.Tint;
                // a picture that is a button sinks and darkens when held, as a drawn one does
                if (button is not null && (button.IsHeld || button.LooksHeld))
                {
                    size *= 0.97f;
                    tint = new Rgba((byte)(tint.R * 0.8f), (byte)(tint.G * 0.8f), (byte)(tint.B * 0.8f), tint.A);
                }
                p.Image(shown, point, size, tint);
            }
            if (label is { IsLive: true } && label.Text.Length > 0)
            {
                float size = label.Size * s;
                var width = rect is null ? 0 : rect.Size.X * s;
                float x = label.Align switch { TextAlign.Left => point.X - width / 2, TextAlign.Right => point.X + width / 2, _ => point.X };
                p.TextLanguage = label.Language ?? scene.TextLanguage;
                p.Text(label.Text, new Vector2(x, point.Y - size * 0.6f), size, label.Color, label.Align, width);
            }
        }
        foreach (var child in o.ChildList) DrawUi(scene, child, place, canvas is not null, screen, p);
    }
}
