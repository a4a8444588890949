namespace Corvane.Engine.Particles;

/// <summary>A velocity over each particle's age, added to its own as it moves, in the system's space or the
/// world's.</summary>
[Script]
public sealed class ParticleVelocityOverLifetimeModule
{
    [Stored] private bool enabled;
    [Stored] private ParticleSimulationSpace space;
    [Stored] private MinMaxCurve x = new(0f);
    [Stored] private MinMaxCurve y = new(0f);
    [Stored] private MinMaxCurve z = new(0f);

    [Script] public bool Enabled { get => enabled; set => enabled = value; }

    [Script] public ParticleSimulationSpace Space { get => space; set => space = value; }

    [Script] public MinMaxCurve X { get => x; set => x = value ?? new(0f); }

    [Script] public MinMaxCurve Y { get => y; set => y = value ?? new(0f); }

    [Script] public MinMaxCurve Z { get => z; set => z = value ?? new(0f); }

    /// <summary>The velocity it adds at <paramref name="age"/> (0..1 of the lifetime) to a particle of
    /// <paramref name="seed"/>, in <see cref="Space"/>.</summary>
    public Vector3 At(float age, uint seed) => new(
        x.Evaluate(age, ParticleRandom.Fraction(seed, Salt.VelocityX)),
        y.Evaluate(age, ParticleRandom.Fraction(seed, Salt.VelocityY)),
        z.Evaluate(age, ParticleRandom.Fraction(seed, Salt.VelocityZ)));
}
