using System.Numerics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play;

/// <summary>
/// The marker of a gained ball: it waits a second, flies to the ball counter, refreshes it and
/// flashes it, then goes away.
/// </summary>
public sealed class PlusballEffect : Component
{
    protected internal override void OnEnable()
    {
        Scene.Tweens.MoveTo(Object, CounterPoint(), 1f, "easeInBack", delay: 1f, onComplete: ClearPlusBall);
    }

    /// <summary>The world point under the ball counter, wherever the layout puts it.</summary>
    Vector3 CounterPoint()
    {
        if (GameManager.Instance?.screens?.BallCounter is { } counter && Scene.MainCamera is { } cam)
        {
            var (point, _) = Scene.Ui.Place(counter);
            var w = cam.ScreenToWorld(point, Scene.ScreenSize);
            return new Vector3(w, Object.WorldPosition.Z);
        }
        return new Vector3(-2.35f, 4.15f, 0);
    }

    public void ClearPlusBall()
    {
        GameManager.Instance?.screens?.FlashBalls();
        Destroy(Object, 0.1f);
    }
}
