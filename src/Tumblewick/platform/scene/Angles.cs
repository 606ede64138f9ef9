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
}
