using System.Numerics;
using Tumblewick.Platform.Anim;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Tween;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Screens;

/// <summary>
/// The intro's title, played by its animation state over 2.3 s of game time: the letters of the
/// game's name drop in one after another and bounce to rest, the tag line fades in under them,
/// and the whole panel fades out at the end, so the stage is there when the intro is hidden.
/// </summary>
public sealed class IntroTitle : StateMachineBehaviour
{
    public const float Length = 2.3f;
    const float FirstDrop = 0.1f, Stagger = 0.08f, Drop = 0.5f, DropHeight = 300;
    const float TagFrom = 1.2f, TagTo = 1.6f, FadeFrom = 1.9f;

    public readonly List<UiLabel> letters = new();
    public UiLabel? tagLine;
    public UiImage? panel;
    readonly List<Vector3> _rest = new();
    Rgba _panelColour;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_rest.Count == 0)
            foreach (var l in letters) _rest.Add(l.Object.LocalPosition);
        if (panel is not null && _panelColour.A == 0) _panelColour = panel.Color;
        Show(0);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Show(stateInfo.Time);

    /// <summary>Lays the title out as it stands at this many seconds into the intro.</summary>
    void Show(float t)
    {
        float fade = 1 - Math.Clamp((t - FadeFrom) / (Length - FadeFrom), 0, 1);
        for (int i = 0; i < letters.Count && i < _rest.Count; i++)
        {
            float k = Math.Clamp((t - FirstDrop - i * Stagger) / Drop, 0, 1);
            var letter = letters[i];
            letter.Object.LocalPosition = _rest[i] - new Vector3(0, DropHeight * (1 - Bounce(k)), 0);
            float s = 1.5f - 0.5f * Ease.OutBack(k);
            letter.Object.LocalScale = new Vector3(s, s, 1);
            letter.Color = letter.Color.WithAlpha((byte)(255 * MathF.Min(1, k * 3) * fade));
        }
        if (tagLine is not null)
            tagLine.Color = tagLine.Color.WithAlpha((byte)(255 * Math.Clamp((t - TagFrom) / (TagTo - TagFrom), 0, 1) * fade));
        if (panel is not null) panel.Color = _panelColour.Scaled(fade);
    }

    /// <summary>A fall that hits the ground and bounces twice, smaller each time, to rest at 1.</summary>
    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
