namespace Corvane.Engine.Particles;

/// <summary>A turning speed over each particle's age, in degrees a second, about z or about each axis.</summary>
[Script]
public sealed class ParticleRotationOverLifetimeModule
{
    [Stored] private bool enabled;
    [Stored] private bool separateAxes;
    [Stored] private MinMaxCurve x = new(0f);
    [Stored] private MinMaxCurve y = new(0f);
    [Stored] private MinMaxCurve z = new(45f);

    [Script] public bool Enabled { get => enabled; set => enabled = value; }

    [Script] public bool SeparateAxes { get => separateAxes; set => separateAxes = value; }

    [Script] public MinMaxCurve X { get => x; set => x = value ?? new(0f); }

    [Script] public MinMaxCurve Y { get => y; set => y = value ?? new(0f); }

    /// <summary>The turn about the view axis, or about z with separate axes.</summary>
    [Script] public MinMaxCurve Z { get => z; set => z = value ?? new(0f); }
}
