using System.Numerics;

namespace Tumblewick.Platform.Physics;

/// <summary>A solid contact that began in the last physics step, as one side sees it.</summary>
public sealed class Collision
{
    public Collider Self { get; }
    public Collider Other { get; }
    public Vector2 Point { get; }
    public Scene.SceneObject OtherObject => Other.Object;

    public Collision(Collider self, Collider other, Vector2 point)
    {
        Self = self;
        Other = other;
        Point = point;
    }
}
