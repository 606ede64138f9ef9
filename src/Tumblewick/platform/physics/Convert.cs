using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumblewick.Platform.Physics;

/// <summary>The one place that turns the game's vectors into the physics library's and back.</summary>
static class Vec
{
    public static AVector2 ToA(this System.Numerics.Vector2 v) => new(v.X, v.Y);
    public static System.Numerics.Vector2 ToN(this AVector2 v) => new(v.X, v.Y);
}
