using Tumblewick.Platform.Anim;
using System.Collections;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;

namespace Tumblewick.Play.Gimmicks;

/// <summary>
/// A switch object: every 0.2 s it compares its phase with the global switch, which each press of
/// the launch button flips, and turns its box collider on or off to match; the animation
/// parameter "switch" tells its look. Objects of phase 1 and -1 take turns. The global switch is
/// not reset between stages, so a stage may start in either phase.
/// </summary>
public sealed class leviation_switch : Component
{
    public int switch_lev = 1;
    public int switch_all = 1;

    public bool IsOn => switch_lev == switch_all;

    protected internal override void Start() => StartRoutine(CheckSwitch_lev());

    public IEnumerator CheckSwitch_lev()
    {
        while (true)
        {
            if (GameManager.Instance is { } gm) switch_all = gm.switch_all;
            bool on = IsOn;
            Object.Get<Animator>()?.SetBool("switch", on);
            if (Object.Get<BoxCollider>() is { } box) box.Enabled = on;
            yield return Wait.Seconds(0.2);
        }
    }
}
