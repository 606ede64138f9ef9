/*
 * Maps curve names to functions running from 0 to 1; the Out forms of elastic and back are their
 * In forms mirrored in time and value.
 */
namespace Tumblewick.Platform.Tween;

/// <summary>The named ease curves the game uses: t in [0, 1] to progress (may overshoot).</summary>
public static class Ease
{
    public static Func<float, float> ByName(string name) => name switch
    {
        "easeOutElastic" => OutElastic,
        "easeInElastic" => InElastic,
        "easeInBack" => InBack,
        "easeOutBack" => OutBack,
        "easeInOutSine" => InOutSine,
        "linear" => Linear,
        _ => throw new ArgumentException($"unknown ease curve \"{name}\"", nameof(name)),
    };

    public static float Linear(float t) => t;

    // Elastic curves with a period of 0.3 of the duration.
    public static float OutElastic(float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        // The quarter-period shift s makes the sine -1 at t = 0, so the curve starts at 0; at t =
        // 1 the formula gives about 1.0005, hence the exact ends above.
        const float p = 0.3f, s = p / 4;
        return MathF.Pow(2, -10 * t) * MathF.Sin((t - s) * (2 * MathF.PI) / p) + 1;
    }

    public static float InElastic(float t) => 1 - OutElastic(1 - t);

    const float Back = 1.70158f;
    /// <summary>
    /// Dips below 0 until t is about 0.63: at 0.5 it gives about -0.088.
    /// </summary>
    public static float InBack(float t) => t * t * ((Back + 1) * t - Back);
    public static float OutBack(float t) => 1 - InBack(1 - t);
    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1) / 2;
}
