namespace Corvane.Engine.Particles;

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
        var progress = FrameOverTimeAt(cycle, seed)
            + startFrame.Evaluate(0f, ParticleRandom.Fraction(seed, Salt.SheetStart))
            / (animation == ParticleSheetAnimation.WholeSheet ? numTilesX * numTilesY : numTilesX);
        int frame;
        if (animation == ParticleSheetAnimation.WholeSheet)
        {
            frame = Math.Clamp((int)MathF.Floor(progress * numTilesX * numTilesY), 0, numTilesX * numTilesY - 1);
        }
        else
        {
            frame = Math.Clamp((int)MathF.Floor(progress * numTilesX), 0, numTilesX - 1) + RowOf(seed) * numTilesX;
        }

        var width = 1f / numTilesX;
        var height = 1f / numTilesY;
        var column = frame % numTilesX;
        var fromTop = frame / numTilesX;
        return new Rect(column * width, (numTilesY - 1 - fromTop) * height, width, height);
    }

    /// <summary>The frame-over-time curve at <paramref name="cycle"/> (0..1 of one cycle) for a particle of
    /// <paramref name="seed"/>, which fixes where it lies between two curves or two constants.</summary>
    public float FrameOverTimeAt(float cycle, uint seed) =>
        frameOverTime.Evaluate(cycle, ParticleRandom.Fraction(seed, Salt.SheetFrame));

    /// <summary>
    /// The row, counted from the top, that a particle of <paramref name="seed"/> runs along in the single-row
    /// animation: <see cref="RowIndex"/>, or with <see cref="UseRandomRow"/> one picked from the seed alone, so that
    /// a particle keeps its row and no shared random stream is drawn from.
    /// </summary>
    public int RowOf(uint seed) => useRandomRow
        ? Math.Min((int)(ParticleRandom.Fraction(seed, Salt.SheetRow) * numTilesY), numTilesY - 1)
        : Math.Min(rowIndex, numTilesY - 1);
}
