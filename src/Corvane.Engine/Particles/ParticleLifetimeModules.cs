namespace Corvane.Engine.Particles;

/// <summary>Tints each particle by a gradient over its age: its start colour times the gradient's colour.</summary>
[Script]
public sealed class ParticleColorOverLifetimeModule
{
    [Stored] private bool enabled;
    [Stored] private MinMaxGradient color = new(Maths.Color.White);

    [Script] public bool Enabled { get => enabled; set => enabled = value; }

    [Script] public MinMaxGradient Color { get => color; set => color = value ?? new(Maths.Color.White); }
}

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
}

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

/// <summary>How a texture sheet animates.</summary>
[Script]
public enum ParticleSheetAnimation
{
    /// <summary>Through every tile, row by row from the top left.</summary>
    WholeSheet = 0,

    /// <summary>Along one row: <see cref="ParticleTextureSheetAnimationModule.RowIndex"/>, or a random one.</summary>
    SingleRow = 1,
}

/// <summary>
/// Shows each particle one tile of a texture cut into <see cref="NumTilesX"/> by <see cref="NumTilesY"/>, picked by
/// a curve over its age that runs from 0 (the first tile) to 1 (past the last), <see cref="CycleCount"/> times over
/// its life.
/// </summary>
[Script]
public sealed class ParticleTextureSheetAnimationModule
{
    [Stored] private bool enabled;
    [Stored] private int numTilesX = 1;
    [Stored] private int numTilesY = 1;
    [Stored] private ParticleSheetAnimation animation;
    [Stored] private MinMaxCurve frameOverTime = new(1f, Maths.Curve.Linear(0f, 0f, 1f, 1f));

    /// <summary>Tiles added to the frame, picked once for each particle.</summary>
    [Stored] private MinMaxCurve startFrame = new(0f);
    [Stored] private int cycleCount = 1;
    [Stored] private int rowIndex;
    [Stored] private bool useRandomRow = true;

    [Script] public bool Enabled { get => enabled; set => enabled = value; }

    [Script] public int NumTilesX { get => numTilesX; set => numTilesX = Math.Max(value, 1); }

    [Script] public int NumTilesY { get => numTilesY; set => numTilesY = Math.Max(value, 1); }

    [Script] public ParticleSheetAnimation Animation { get => animation; set => animation = value; }

    [Script] public MinMaxCurve FrameOverTime { get => frameOverTime; set => frameOverTime = value ?? new(0f); }

    [Script] public MinMaxCurve StartFrame { get => startFrame; set => startFrame = value ?? new(0f); }

    [Script] public int CycleCount { get => cycleCount; set => cycleCount = Math.Max(value, 1); }

    [Script] public int RowIndex { get => rowIndex; set => rowIndex = Math.Max(value, 0); }

    [Script] public bool UseRandomRow { get => useRandomRow; set => useRandomRow = value; }

    /// <summary>
    /// The tile shown at <paramref name="age"/> (0..1 of the lifetime) by a particle of <paramref name="seed"/>:
    /// its lower-left corner and size in texture coordinates, rows counted from the top of the texture.
    /// </summary>
    public Rect TileAt(float age, uint seed)
    {
        var cycle = Scalar.Repeat(age * cycleCount, 1f);
        if (age >= 1f && cycle == 0f)
            cycle = 1f;
        var progress = frameOverTime.Evaluate(cycle, ParticleRandom.Fraction(seed, Salt.SheetFrame))
            + startFrame.Evaluate(0f, ParticleRandom.Fraction(seed, Salt.SheetStart))
            / (animation == ParticleSheetAnimation.WholeSheet ? numTilesX * numTilesY : numTilesX);
        int frame;
        if (animation == ParticleSheetAnimation.WholeSheet)
        {
            frame = Math.Clamp((int)MathF.Floor(progress * numTilesX * numTilesY), 0, numTilesX * numTilesY - 1);
        }
        else
        {
            var row = useRandomRow
                ? Math.Min((int)(ParticleRandom.Fraction(seed, Salt.SheetRow) * numTilesY), numTilesY - 1)
                : Math.Min(rowIndex, numTilesY - 1);
            frame = Math.Clamp((int)MathF.Floor(progress * numTilesX), 0, numTilesX - 1) + row * numTilesX;
        }

        var width = 1f / numTilesX;
        var height = 1f / numTilesY;
        var column = frame % numTilesX;
        var fromTop = frame / numTilesX;
        return new Rect(column * width, (numTilesY - 1 - fromTop) * height, width, height);
    }
}

/// <summary>The numbers that set apart the fractions a particle derives from its seed, one for each setting.</summary>
internal static class Salt
{
    public const uint Lifetime = 1, Speed = 2, Size = 3, SizeY = 4, SizeZ = 5, Rotation = 6, RotationX = 7;
    public const uint RotationY = 8, Color = 9, SizeOverLife = 10, ColorOverLife = 11, VelocityX = 12;
    public const uint VelocityY = 13, VelocityZ = 14, Spin = 15, Limit = 16, SheetFrame = 17, SheetStart = 18;
    public const uint SheetRow = 19, Gravity = 20;
}
