namespace Corvane.Engine.Particles;

/// <summary>How a <see cref="MinMaxGradient"/> gives its colour.</summary>
[Script]
public enum MinMaxGradientMode
{
    /// <summary>One colour, <see cref="MinMaxGradient.ColorMax"/>.</summary>
    Color = 0,

    /// <summary><see cref="MinMaxGradient.GradientMax"/> at the time given.</summary>
    Gradient = 1,

    /// <summary>A colour between the two, picked once for each particle.</summary>
    TwoColors = 2,

    /// <summary>A colour between the two gradients at the time given, picked once for each particle.</summary>
    TwoGradients = 3,

    /// <summary>A colour picked from anywhere on <see cref="MinMaxGradient.GradientMax"/>, once for each particle.</summary>
    RandomColor = 4,
}

/// <summary>
/// A colour setting of a particle system: a colour, a gradient, or a random pick between two of either. Like
/// <see cref="MinMaxCurve"/>, the caller passes the time and the particle's own random fraction.
/// </summary>
[Script]
public sealed class MinMaxGradient
{
    [Stored] private MinMaxGradientMode mode;
    [Stored] private Color colorMin = Color.White;
    [Stored] private Color colorMax = Color.White;
    [Stored] private Gradient? gradientMin;
    [Stored] private Gradient? gradientMax;

    public MinMaxGradient()
    {
    }

    [Script]
    public MinMaxGradient(Color color) => colorMin = colorMax = color;

    [Script]
    public MinMaxGradient(Color min, Color max) => (mode, colorMin, colorMax) = (MinMaxGradientMode.TwoColors, min, max);

    [Script]
    public MinMaxGradient(Gradient gradient) => (mode, gradientMax) = (MinMaxGradientMode.Gradient, gradient);

    [Script] public MinMaxGradientMode Mode { get => mode; set => mode = value; }

    /// <summary>The colour of the colour mode: the same as <see cref="ColorMax"/>.</summary>
    [Script]
    public Color Color
    {
        get => colorMax;
        set => colorMax = value;
    }

    [Script] public Color ColorMin { get => colorMin; set => colorMin = value; }

    [Script] public Color ColorMax { get => colorMax; set => colorMax = value; }

    /// <summary>The gradient of the gradient mode, and the upper one of two.</summary>
    [Script]
    public Gradient? Gradient { get => gradientMax; set => gradientMax = value; }

    [Script]
    public Gradient? GradientMin { get => gradientMin; set => gradientMin = value; }

    [Script]
    public Gradient? GradientMax { get => gradientMax; set => gradientMax = value; }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    /// <summary>The colour at normalised time <paramref name="time"/> for a particle whose random fraction for
    /// this setting is <paramref name="lerp"/> (0..1).</summary>
    public Color Evaluate(float time, float lerp = 1f) => mode switch
    {
        MinMaxGradientMode.Color => colorMax,
        MinMaxGradientMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, lerp),
        MinMaxGradientMode.Gradient => gradientMax?.Evaluate(time) ?? Color.White,
        MinMaxGradientMode.TwoGradients => Color.LerpUnclamped(gradientMin?.Evaluate(time) ?? Color.White,
            gradientMax?.Evaluate(time) ?? Color.White, lerp),
        _ => gradientMax?.Evaluate(lerp) ?? Color.White,
    };
}
