namespace Corvane.Engine.Particles;

/// <summary>
/// A particle system's main settings: how long it runs, and how each particle starts. "Start" values are read once,
/// when a particle is born, at the system's time over its duration; a range is picked between for each particle.
/// </summary>
[Script]
public sealed class ParticleMainModule
{
    /// <summary>The setting that bounds <see cref="MaxParticles"/>.</summary>
    public const string MaxParticlesSetting = "particles.maxParticles";

    /// <summary>A hundred times the maximum that a new system starts with.</summary>
    public const int DefaultMaxParticles = 100_000;

    /// <summary>The length of one cycle, in seconds.</summary>
    [Stored] private float duration = 5f;
    [Stored] private bool loop = true;

    /// <summary>Whether a looping system starts as if it had already run one whole cycle.</summary>
    [Stored] private bool prewarm;

    /// <summary>Seconds between playing and the first emission.</summary>
    [Stored] private MinMaxCurve startDelay = new(0f);

    /// <summary>Seconds.</summary>
    [Stored] private MinMaxCurve startLifetime = new(5f);

    /// <summary>Units a second, along the shape's direction.</summary>
    [Stored] private MinMaxCurve startSpeed = new(5f);

    [Stored] private bool startSize3D;
    [Stored] private MinMaxCurve startSize = new(1f);
    [Stored] private MinMaxCurve startSizeY = new(1f);
    [Stored] private MinMaxCurve startSizeZ = new(1f);

    [Stored] private bool startRotation3D;

    /// <summary>Degrees: about the view axis, or about z when turned in three axes.</summary>
    [Stored] private MinMaxCurve startRotation = new(0f);
    [Stored] private MinMaxCurve startRotationX = new(0f);
    [Stored] private MinMaxCurve startRotationY = new(0f);

    [Stored] private MinMaxGradient startColor = new(Color.White);

    /// <summary>Times the world's gravity.</summary>
    [Stored] private MinMaxCurve gravityModifier = new(0f);

    [Stored] private ParticleSimulationSpace simulationSpace;
    [Stored] private ParticleScalingMode scalingMode = ParticleScalingMode.Local;

    /// <summary>Times the frame's time.</summary>
    [Stored] private float simulationSpeed = 1f;

    /// <summary>Whether the system runs by real time, on while the game's clock is slowed or stopped.</summary>
    [Stored] private bool useUnscaledTime;
    [Stored] private bool playOnAwake = true;
    [Stored] private int maxParticles = 1000;

    [Script] public float Duration { get => duration; set => duration = MathF.Max(value, 0.05f); }

    [Script] public bool Loop { get => loop; set => loop = value; }

    [Script] public bool Prewarm { get => prewarm; set => prewarm = value; }

    [Script] public MinMaxCurve StartDelay { get => startDelay; set => startDelay = value ?? new(0f); }

    [Script] public MinMaxCurve StartLifetime { get => startLifetime; set => startLifetime = value ?? new(5f); }

    [Script] public MinMaxCurve StartSpeed { get => startSpeed; set => startSpeed = value ?? new(0f); }

    [Script] public bool StartSize3D { get => startSize3D; set => startSize3D = value; }

    /// <summary>The size, or its x when sized in three axes.</summary>
    [Script] public MinMaxCurve StartSize { get => startSize; set => startSize = value ?? new(1f); }

    [Script] public MinMaxCurve StartSizeX { get => startSize; set => startSize = value ?? new(1f); }

    [Script] public MinMaxCurve StartSizeY { get => startSizeY; set => startSizeY = value ?? new(1f); }

    [Script] public MinMaxCurve StartSizeZ { get => startSizeZ; set => startSizeZ = value ?? new(1f); }

    [Script] public bool StartRotation3D { get => startRotation3D; set => startRotation3D = value; }

    [Script] public MinMaxCurve StartRotation { get => startRotation; set => startRotation = value ?? new(0f); }

    [Script] public MinMaxCurve StartRotationX { get => startRotationX; set => startRotationX = value ?? new(0f); }

    [Script] public MinMaxCurve StartRotationY { get => startRotationY; set => startRotationY = value ?? new(0f); }

    [Script] public MinMaxCurve StartRotationZ { get => startRotation; set => startRotation = value ?? new(0f); }

    [Script] public MinMaxGradient StartColor { get => startColor; set => startColor = value ?? new(Color.White); }

    [Script] public MinMaxCurve GravityModifier { get => gravityModifier; set => gravityModifier = value ?? new(0f); }

    [Script]
    public ParticleSimulationSpace SimulationSpace { get => simulationSpace; set => simulationSpace = value; }

    [Script] public ParticleScalingMode ScalingMode { get => scalingMode; set => scalingMode = value; }

    [Script] public float SimulationSpeed { get => simulationSpeed; set => simulationSpeed = MathF.Max(value, 0f); }

    [Script] public bool UseUnscaledTime { get => useUnscaledTime; set => useUnscaledTime = value; }

    [Script] public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>
    /// No more are alive at once; emission beyond it is dropped. Below 0 counts as 0; more than the setting
    /// "particles.maxParticles" allows is refused.
    /// </summary>
    [Script]
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            var limit = Application.Settings.GetLimit(MaxParticlesSetting, DefaultMaxParticles);
            if (value > limit)
                throw new ArgumentException(
                    $"MaxParticles takes at most {limit} particles ({MaxParticlesSetting}), not {value}");
            maxParticles = Math.Max(value, 0);
        }
    }
}
