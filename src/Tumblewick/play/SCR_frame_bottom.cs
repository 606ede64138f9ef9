using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play;

/// <summary>The frame under the stage: every ball, mirror ball or loose box that lands on it is hidden and costs a ball.</summary>
public sealed class SCR_frame_bottom : Component
{
    protected internal override void OnCollisionEnter(Collision collision)
    {
        var body = collision.Other.AttachedBody?.Object ?? collision.OtherObject;
        if (body.Tag is not ("ball" or "mirror" or "idle")) return;
        body.SetActive(false);
        minus_life();
    }

    public void minus_life() => GameManager.Instance?.f_life_minus();
}
