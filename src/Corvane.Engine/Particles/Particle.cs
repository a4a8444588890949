namespace Corvane.Engine.Particles;

/// <summary>
/// One particle as <see cref="ParticleSystem.GetParticles"/> reads it out and <see cref="ParticleSystem.SetParticles"/>
/// writes it back: where it is, in the system's simulation space, how it moves and turns, how long it lives, and what
/// it started as. Its size and colour now also depend on the system's over-lifetime settings, which
/// <see cref="GetCurrentSize3D"/> and <see cref="GetCurrentColor"/> apply.
/// </summary>
[Script]
public struct Particle
{
    [Script] public Vector3 Position { get; set; }

    /// <summary>Its own velocity, in units a second; what the velocity-over-lifetime setting adds is not in it.</summary>
    [Script] public Vector3 Velocity { get; set; }

    /// <summary>Euler degrees; z is the turn of a billboard about the view axis.</summary>
    [Script] public Vector3 Rotation3D { get; set; }

    /// <summary>Degrees a second about each axis.</summary>
    [Script] public Vector3 AngularVelocity3D { get; set; }

    [Script] public Vector3 StartSize3D { get; set; }

    [Script] public Color StartColor { get; set; }

    /// <summary>Seconds.</summary>
    [Script] public float StartLifetime { get; set; }

    /// <summary>Seconds left; at 0 or less the particle dies at the next step.</summary>
    [Script] public float RemainingLifetime { get; set; }

    /// <summary>Fixes every random pick made for it.</summary>
    [Script] public uint RandomSeed { get; set; }

    /// <summary>The turn about the view axis, in degrees.</summary>
    [Script]
    public float Rotation
    {
        readonly get => Rotation3D.Z;
        set => Rotation3D = Rotation3D with { Z = value };
    }

    [Script]
    public float StartSize
    {
        readonly get => StartSize3D.X;
        set => StartSize3D = new Vector3(value);
    }

    /// <summary>Its age over its lifetime, 0..1.</summary>
    [Script]
    public readonly float NormalizedAge =>
        StartLifetime > 0f ? Scalar.Clamp01(1f - RemainingLifetime / StartLifetime) : 1f;

    /// <summary>Its size now, with the system's size over lifetime.</summary>
    [Script]
    public readonly Vector3 GetCurrentSize3D(ParticleSystem system) =>
        system.SizeAt(StartSize3D, NormalizedAge, RandomSeed);

    [Script]
    public readonly float GetCurrentSize(ParticleSystem system) => GetCurrentSize3D(system).X;

    /// <summary>Its colour now, with the system's colour over lifetime.</summary>
    [Script]
    public readonly Color GetCurrentColor(ParticleSystem system) =>
        system.ColorAt(StartColor, NormalizedAge, RandomSeed);
}
