using Tumblewick.Platform.Anim;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Screens;

/// <summary>
/// On the intro's title state: play runs at its speed while the title shows, and the game is
/// paused when the title is left, until the end of the intro sets the speed it wants.
/// </summary>
public sealed class scr_intro : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.Scene.Clock.TimeScale = UIManager.PlaySpeed;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.Scene.Clock.TimeScale = 0;
        animator.Scene.Log.Info("@@@");
    }
}
