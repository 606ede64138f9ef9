using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks;

/// <summary>
/// A key. A ball or mirror ball that touches it takes it: the key and its barrier go, the ball
/// goes back to its start (and the loose parts with it), the key's effect shows for 3 s and the
/// key sound plays. Key and barrier stay gone until the stage is built again.
/// </summary>
public sealed class SCR_block_break_key : Component
{
    public SceneObject? block_break;
    public SceneObject? key_effect;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (!Bodies.IsBall(Bodies.Of(collision.Other))) return;
        Object.SetActive(false);
        block_break?.SetActive(false);
        var gm = GameManager.Instance;
        gm?.f_ball_reset();
        key_effect?.SetActive(true);
        GameManager.Instance?.screens?.Sound(PlaySound.Key);
        // The key's own object is hidden now, and hiding an object ends its delayed calls: the
        // manager, which outlives every stage, keeps the time instead.
        gm?.Invoke(play_key_effect, 3f);
    }

    public void play_key_effect()
    {
        if (key_effect.Alive()) key_effect!.SetActive(false);
    }
}
