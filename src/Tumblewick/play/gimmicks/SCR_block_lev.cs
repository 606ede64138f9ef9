using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks;

/// <summary>
/// A levitation zone: every physics step a ball, mirror ball or loose box stays inside, it gets
/// an upward push of lev_power (0.1 a step is 5 units of momentum a second at 50 steps a second;
/// a ball of mass 1 needs more than about 0.22 a step to rise against gravity).
/// </summary>
public sealed class SCR_block_lev : Component
{
    public float lev_power = 0.1f;

    protected internal override void OnZoneStay(Collider other)
    {
        var body = Bodies.Of(other);
        if (body.Tag is not ("ball" or "mirror" or "idle")) return;
        body.Get<Body2D>()?.ApplyImpulse(new Vector2(0, lev_power));
    }
}
