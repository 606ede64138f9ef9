using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks;

/// <summary>What a gimmick met: the object of the body a collider belongs to, whose tag says what it is.</summary>
static class Bodies
{
    public static SceneObject Of(Collider c) => c.AttachedBody?.Object ?? c.Object;

    public static bool IsBall(SceneObject o) => o.Tag is "ball" or "mirror";
}
