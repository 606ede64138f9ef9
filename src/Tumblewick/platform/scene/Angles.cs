namespace Tumblewick.Platform.Scene;

public static class Angles
{
    /// <summary>An angle in degrees brought into [0, 360), as an editor shows a stored rotation.</summary>
    public static float Normalise(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>Cosine and sine of an angle in degrees, exact at quarter turns so level things stay level.</summary>
    public static (float Cos, float Sin) CosSin(float degrees)
    {
        float a = Normalise(degrees);
        if (a == 0) return (1, 0);
        if (a == 90) return (0, 1);
        if (a == 180) return (-1, 0);
        if (a == 270) return (0, -1);
        float r = a * MathF.PI / 180f;
        return (MathF.Cos(r), MathF.Sin(r));
    }
}
