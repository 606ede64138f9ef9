using System.Numerics;

namespace Tumblewick.Platform.Physics;

/// <summary>
/// A solid contact that began in the last physics step, as one side sees it. A value, so
/// handing one to every handler costs nothing, and a handler may keep it.
/// </summary>
public readonly struct Collision(Collider self, Collider other, Vector2 point)
{
    public Collider Self { get; } = self;
    public Collider Other { get; } = other;
    public Vector2 Point { get; } = point;
    public Scene.SceneObject OtherObject => Other.Object;
}
