using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks;

/// <summary>
/// A warp's entry: a ball or mirror ball that enters comes out at the exit with its speed, spin
/// and turn unchanged. Anything else passes through.
/// </summary>
public sealed class SCR_block_warp : Component
{
    public SceneObject? obj_output;

    protected internal override void OnZoneEnter(Collider other)
    {
        var body = Bodies.Of(other);
        if (!Bodies.IsBall(body) || !obj_output.Alive()) return;
        var to = obj_output!.WorldPosition;
        body.WorldPosition = to with { Z = body.WorldPosition.Z };
    }
}
