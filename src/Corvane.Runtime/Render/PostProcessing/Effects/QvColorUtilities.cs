namespace Corvane.Runtime.Render.PostProcessing.Effects;

/// <summary>The colour formulas of grading: white balance from temperature and tint, and the trackball values.</summary>
public static class QvColorUtilities
{
    private const float LumaRed = 0.2126f;
    private const float LumaGreen = 0.7152f;
    private const float LumaBlue = 0.0722f;

    /// <summary>The per-channel scale, in LMS cone space, that moves the D65 white point by temperature and tint.</summary>
    public static Vector3 ComputeColorBalance(float temperature, float tint)
    {
        var t1 = temperature / 60f;
        var t2 = tint / 60f;

        // Cooler shifts move the white point twice as far as warmer ones.
        var x = 0.31271f - t1 * (t1 < 0f ? 0.1f : 0.05f);
        var y = StandardIlluminantY(x) + t2 * 0.05f;
        var lms = CIExyToLMS(x, y);
        return new Vector3(0.949237f / lms.X, 1.03542f / lms.Y, 1.08728f / lms.Z);
    }

    public static float StandardIlluminantY(float x) => 2.87f * x - 3f * x * x - 0.27509508f;

    public static Vector3 CIExyToLMS(float x, float y)
    {
        var bigX = x / y;
        const float bigY = 1f;
        var bigZ = (1f - x - y) / y;
        var l = 0.7328f * bigX + 0.4296f * bigY - 0.1624f * bigZ;
        var m = -0.7036f * bigX + 1.6975f * bigY + 0.0061f * bigZ;
        var s = 0.003f * bigX + 0.0136f * bigY + 0.9834f * bigZ;
        return new Vector3(l, m, s);
    }

    public static Vector3 ColorToLift(Vector4 color)
    {
        var luma = Luma(color);
        return new Vector3(color.X - luma + color.W, color.Y - luma + color.W, color.Z - luma + color.W);
    }

    public static Vector3 ColorToInverseGamma(Vector4 color)
    {
        var gain = ColorToGain(color);
        return new Vector3(1f / MathF.Max(gain.X, 1e-3f), 1f / MathF.Max(gain.Y, 1e-3f), 1f / MathF.Max(gain.Z, 1e-3f));
    }

    public static Vector3 ColorToGain(Vector4 color)
    {
        var luma = Luma(color);
        return new Vector3(color.X - luma + color.W + 1f, color.Y - luma + color.W + 1f, color.Z - luma + color.W + 1f);
    }

    /// <summary>Alpha in the top byte, then red, green and blue, each × 255 and truncated.</summary>
    public static uint ToHex(Color color) =>
        ((uint)(color.A * 255f) << 24) | ((uint)(color.R * 255f) << 16) | ((uint)(color.G * 255f) << 8) | (uint)(color.B * 255f);

    public static Color ToRGBA(uint hex) => new(
        ((hex >> 16) & 0xff) / 255f,
        ((hex >> 8) & 0xff) / 255f,
        (hex & 0xff) / 255f,
        ((hex >> 24) & 0xff) / 255f);

    private static float Luma(Vector4 color) => LumaRed * color.X + LumaGreen * color.Y + LumaBlue * color.Z;
}
