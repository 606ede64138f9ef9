using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks;

/// <summary>
/// A breakable block: the main ball breaks it on contact (mirror balls do not). Broken, it stops
/// colliding and showing and its first child, the break effect, plays. Tagged "idle", it is made
/// whole again by the reset after a lost ball or a key.
/// </summary>
public sealed class SCR_Breakend : Component
{
    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (Bodies.Of(collision.Other).Tag == "ball") ActiveBreakend();
    }

    public void ActiveBreakend()
    {
        if (Object.Get<EdgeCollider>() is { } edge) edge.Enabled = false;
        if (Object.Get<ShapeRenderer>() is { } look) look.Enabled = false;
        Object.Child(0)?.SetActive(true);
    }
}
