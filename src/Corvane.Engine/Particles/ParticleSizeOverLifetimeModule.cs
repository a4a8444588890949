namespace Corvane.Engine.Particles;

/// <summary>Scales each particle's start size by a curve over its age, on all axes or on each.</summary>
[Script]
public sealed class ParticleSizeOverLifetimeModule
{
    [Stored] private bool enabled;
    [Stored] private bool separateAxes;
    [Stored] private MinMaxCurve size = new(1f);
    [Stored] private MinMaxCurve sizeY = new(1f);
    [Stored] private MinMaxCurve sizeZ = new(1f);

    [Script] public bool Enabled { get => enabled; set => enabled = value; }

    [Script] public bool SeparateAxes { get => separateAxes; set => separateAxes = value; }

    /// <summary>The factor on every axis, or on x with separate axes.</summary>
    [Script] public MinMaxCurve Size { get => size; set => size = value ?? new(1f); }

    [Script] public MinMaxCurve X { get => size; set => size = value ?? new(1f); }

    [Script] public MinMaxCurve Y { get => sizeY; set => sizeY = value ?? new(1f); }

    [Script] public MinMaxCurve Z { get => sizeZ; set => sizeZ = value ?? new(1f); }
}
