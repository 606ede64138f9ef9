using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Authoring;

/// <summary>
/// A tray of loose boxes beside the stage, out of the camera's view, for the benchmark's size
/// sweep: each box a body, a collider and a drawn shape, as a stage's blocks are. They drop a
/// little, a little askew, onto the tray's floor and come to rest, so the sweep measures what a scene of that
/// many resting bodies costs beside a bare world holding the same bodies.
/// </summary>
public static class LooseBoxes
{
    const float Side = 0.2f, Gap = 0.05f, Left = 30f, Floor = 0f;
    const int PerRow = 100;

    public static void Add(GameScene scene, int count)
    {
        if (count <= 0) return;
        scene.MakeCurrent();
        var tray = scene.CreateObject("bench_tray");
        float width = PerRow * (Side + Gap) + Gap;
        tray.Add(new EdgeCollider
        {
            Points = new[] { new Vector2(Left, Floor + 20), new Vector2(Left, Floor), new Vector2(Left + width, Floor), new Vector2(Left + width, Floor + 20) },
        });
        for (int i = 0; i < count; i++)
        {
            int column = i % PerRow, row = i / PerRow;
            var box = scene.CreateObject($"bench_box_{i}", tray);
            box.LocalPosition = new Vector3(Left + Gap + Side / 2 + column * (Side + Gap), Floor + Side / 2 + 0.04f + row * (Side + 0.06f), 0);
            // a little askew, so they tip and turn as they settle
            box.LocalEuler = new Vector3(0, 0, (i % 7 - 3) * 4f);
            box.Add(new Body2D { Mass = 0.5f });
            box.Add(new BoxCollider { Size = new Vector2(Side) });
            box.Add(new ShapeRenderer { Color = new Rgba(200, 160, 90) });
        }
    }
}
