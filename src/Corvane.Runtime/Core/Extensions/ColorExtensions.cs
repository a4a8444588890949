namespace Corvane.Runtime.Core.Extensions;

/// <summary>Colour arithmetic that the engine's colour type leaves out.</summary>
public static class ColorExtensions
{
    /// <summary>Sets the alpha of every colour in place and returns the same array.</summary>
    public static Color[] SetAlpha(this Color[] colors, float alpha)
    {
        for (var i = 0; i < colors.Length; i++)
            colors[i].A = alpha;
        return colors;
    }

    public static Color SetAlpha(this Color color, float alpha) => color with { A = alpha };

    /// <summary>Each part into 0..1: NaN and negative infinity give 0, positive infinity 1.</summary>
    public static Color Clamp(this Color c) => new(Part(c.R), Part(c.G), Part(c.B), Part(c.A));

    public static float Luminance(this Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>
    /// Between the colours' red, green and blue by <paramref name="t"/> in 0..1; the alpha stays that of
    /// <paramref name="a"/>.
    /// </summary>
    public static Color LerpRGB(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A);
    }

    private static float Part(float value) =>
        float.IsNaN(value) || float.IsNegativeInfinity(value) ? 0f : float.IsPositiveInfinity(value) ? 1f : Math.Clamp(value, 0f, 1f);
}
