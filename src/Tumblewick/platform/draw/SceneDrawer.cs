using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Platform.Draw;

/// <summary>Draws a scene: world shapes through the camera by order, then the interface in tree order.</summary>
public static class SceneDrawer
{
    public static void Draw(GameScene scene, IPainter p)
    {
        var camera = scene.MainCamera;
        p.Clear(camera?.Background ?? Rgba.Black);
        if (camera is not null)
        {
            var (centre, halfHeight) = camera.WholeScreenView(p.ScreenSize);
            p.BeginWorld(centre, halfHeight);
            var items = new List<(Component C, int Order, int Index)>();
            int i = 0;
            foreach (var o in scene.AllObjects())
            {
                if (!o.ActiveInHierarchy) continue;
                foreach (var c in o.Components)
                {
                    if (!c.IsLive) continue;
                    if (c is ShapeRenderer r) items.Add((r, r.Order, i++));
                    else if (c is IWorldDrawable d) items.Add((c, d.Order, i++));
                }
            }
            foreach (var (c, _, _) in items.OrderBy(s => s.Order).ThenBy(s => s.Index))
            {
                if (c is ShapeRenderer r) DrawShape(r, p);
                else ((IWorldDrawable)c).Draw(p);
            }
            p.End();
        }
        p.BeginScreen();
        foreach (var canvas in scene.Ui.Canvases())
            DrawUi(scene, canvas, p);
        p.End();
    }

    static void DrawShape(ShapeRenderer r, IPainter p)
    {
        if (r.LocalOutline() is not { } outline) return;
        var o = r.Object;
        Vector2 W(Vector2 local) { var w = o.LocalToWorld(new Vector3(local, 0)); return new Vector2(w.X, w.Y); }
        var scale = o.WorldScale2;
        switch (outline.Kind)
        {
            case ShapeKind.Circle:
                float radius = outline.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                var c = W(outline.Centre);
                if (r.Style == ShapeStyle.Glow) p.Glow(c, radius, r.Color);
                else if (r.Style == ShapeStyle.Outline) p.StrokeCircle(c, radius, r.Thickness, r.Color);
                else p.FillCircle(c, radius, r.Color);
                break;
            case ShapeKind.Polygon:
                var pts = outline.Points.Select(W).ToArray();
                if (r.Style == ShapeStyle.Outline)
                    for (int i = 0; i < pts.Length; i++) p.Line(pts[i], pts[(i + 1) % pts.Length], r.Thickness, r.Color);
                else p.FillPolygon(pts, r.Color);
                break;
            case ShapeKind.Chain:
                var chain = outline.Points.Select(W).ToArray();
                for (int i = 0; i + 1 < chain.Length; i++) p.Line(chain[i], chain[i + 1], r.Thickness, r.Color);
                break;
        }
    }

    static void DrawUi(GameScene scene, SceneObject o, IPainter p)
    {
        if (!o.ActiveInHierarchy) return;
        var (point, s) = scene.Ui.Place(o);
        if (MathF.Abs(s) > 1e-4f)
        {
            if (scene.Ui.Focus.Focused is { IsLive: true, Interactable: true } focused && focused.Object == o)
                FocusRing.Draw(p, o.Get<UiImage>(), point, (o.Get<UiRect>()?.Size ?? Vector2.Zero) * s, s, scene.Clock.RealTime);
            if (o.Get<UiImage>() is { IsLive: true } img)
            {
                var size = (o.Get<UiRect>()?.Size ?? Vector2.Zero) * s;
                // a held button sinks a little and darkens, so the finger feels it
                bool held = o.Get<UiButton>() is { } button && (button.IsHeld || button.LooksHeld);
                if (held) size *= 0.97f;
                var colour = held ? new Rgba((byte)(img.Color.R * 0.8f), (byte)(img.Color.G * 0.8f), (byte)(img.Color.B * 0.8f), img.Color.A) : img.Color;
                if (img.Picture is { } picture) p.Picture(picture, point, size, colour);
                else if (img.FillScreen) p.FillBox(p.ScreenSize / 2, p.ScreenSize, 0, colour);
                else if (img.Round) p.FillCircle(point, size.Y / 2, colour);
                else if (img.CornerRadius > 0) p.FillRoundedBox(point, size, img.CornerRadius * s, colour);
                else p.FillBox(point, size, 0, colour);
            }
            if (o.Get<UiLabel>() is { IsLive: true } label && label.Text.Length > 0)
            {
                float size = label.Size * s;
                var width = o.Get<UiRect>()?.Size.X * s ?? 0;
                float x = label.Align switch { TextAlign.Left => point.X - width / 2, TextAlign.Right => point.X + width / 2, _ => point.X };
                p.TextLanguage = label.Language ?? scene.TextLanguage;
                p.Text(label.Text, new Vector2(x, point.Y - size * 0.6f), size, label.Color, label.Align, width);
            }
        }
        foreach (var child in o.Children) DrawUi(scene, child, p);
    }
}
