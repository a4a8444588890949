namespace Corvane.Engine.Particles;

/// <summary>Slows particles that move faster than a limit over their age: each second, the part
/// <see cref="Dampen"/> of the speed above the limit is taken off.</summary>
[Script]
public sealed class ParticleLimitVelocityOverLifetimeModule
{
    [Stored] private bool enabled;

    /// <summary>Units a second.</summary>
    [Stored] private MinMaxCurve limit = new(1f);
    [Stored] private float dampen = 1f;

    [Script] public bool Enabled { get => enabled; set => enabled = value; }

    [Script] public MinMaxCurve Limit { get => limit; set => limit = value ?? new(1f); }

    [Script] public float Dampen { get => dampen; set => dampen = Scalar.Clamp01(value); }
}
