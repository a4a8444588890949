namespace Corvane.Engine.Particles;

/// <summary>
/// Emits and moves particles on the CPU, once a frame after the animators, by the frame's time times
/// <see cref="ParticleMainModule.SimulationSpeed"/>. Its settings are modules, each a stored record; the
/// particles live in a pool that allocates nothing once warm. Playing, pausing, stopping, clearing and simulating
/// reach the systems on the objects below too unless asked not to, so an effect made of several systems plays as
/// one. A <see cref="ParticleSystemRenderer"/> on the same object draws it.
/// </summary>
[Script]
[Requires(typeof(ParticleSystemRenderer))]
public sealed partial class ParticleSystem : Component
{
    /// <summary>The longest step of <see cref="Simulate"/>, in seconds, so that a long advance moves particles
    /// the way frames would.</summary>
    private const float SimulateStep = 1f / 50f;

    [Stored] private ParticleMainModule main = new();
    [Stored] private ParticleEmissionModule emission = new();
    [Stored] private ParticleShapeModule shape = new();
    [Stored] private ParticleVelocityOverLifetimeModule velocityOverLifetime = new();
    [Stored] private ParticleLimitVelocityOverLifetimeModule limitVelocityOverLifetime = new();
    [Stored] private ParticleColorOverLifetimeModule colorOverLifetime = new();
    [Stored] private ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    [Stored] private ParticleRotationOverLifetimeModule rotationOverLifetime = new();
    [Stored] private ParticleTextureSheetAnimationModule textureSheetAnimation = new();

    /// <summary>With <see cref="useAutoRandomSeed"/> off, every play starts the random picks from this seed.</summary>
    [Stored] private uint randomSeed;
    [Stored] private bool useAutoRandomSeed = true;

    private readonly ParticlePool pool = new();
    private ParticleRandom random;
    private PlayState state;
    private bool emitting;

    /// <summary>Seconds into the current cycle, and seconds of start delay left.</summary>
    private float time;
    private float delayLeft;

    /// <summary>Fractions of a particle owed by the rates, carried from step to step.</summary>
    private float timeCarry;
    private float distanceCarry;
    private Vector3 lastEmitterPosition;
    private bool emitterPlaced;

    /// <summary>How many cycles of each burst have gone off in the current cycle of the system.</summary>
    private int[] burstsFired = [];

    /// <summary>The box around the particles in the simulation's space, and the largest size among them.</summary>
    private Bounds simulationBounds;
    private bool hasBounds;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    [Script] public ParticleMainModule Main => main;

    [Script] public ParticleEmissionModule Emission => emission;

    [Script] public ParticleShapeModule Shape => shape;

    [Script] public ParticleVelocityOverLifetimeModule VelocityOverLifetime => velocityOverLifetime;

    [Script] public ParticleLimitVelocityOverLifetimeModule LimitVelocityOverLifetime => limitVelocityOverLifetime;

    [Script] public ParticleColorOverLifetimeModule ColorOverLifetime => colorOverLifetime;

    [Script] public ParticleSizeOverLifetimeModule SizeOverLifetime => sizeOverLifetime;

    [Script] public ParticleRotationOverLifetimeModule RotationOverLifetime => rotationOverLifetime;

    [Script] public ParticleTextureSheetAnimationModule TextureSheetAnimation => textureSheetAnimation;

    [Script] public uint RandomSeed { get => randomSeed; set => randomSeed = value; }

    [Script] public bool UseAutoRandomSeed { get => useAutoRandomSeed; set => useAutoRandomSeed = value; }

    /// <summary>True from <see cref="Play"/> until it stops: after <see cref="Stop"/>, while the last particles
    /// live out their lifetimes.</summary>
    [Script] public bool IsPlaying => state == PlayState.Playing;

    [Script] public bool IsPaused => state == PlayState.Paused;

    [Script] public bool IsStopped => state == PlayState.Stopped;

    /// <summary>True while it plays and still emits.</summary>
    [Script] public bool IsEmitting => state == PlayState.Playing && emitting;

    [Script] public int ParticleCount => pool.Count;

    /// <summary>Seconds into the current cycle; setting it moves playback there.</summary>
    [Script]
    public float Time
    {
        get => time;
        set
        {
            time = Scalar.Clamp(value, 0f, main.Duration);
            ResetBursts();
        }
    }

    /// <summary>The box around every particle in the world, their sizes included.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (!hasBounds)
                return new Bounds(Transform.Position, default);
            return main.SimulationSpace == ParticleSimulationSpace.World
                ? simulationBounds
                : simulationBounds.Transformed(SimulationToWorld());
        }
    }

    internal ParticlePool Pool => pool;

    /// <summary>True while it or, with <paramref name="withChildren"/>, a system below it has particles or will
    /// emit more.</summary>
    [Script]
    public bool IsAlive(bool withChildren = true)
    {
        if (pool.Count > 0 || (state != PlayState.Stopped && emitting))
            return true;
        if (!withChildren)
            return false;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Get<ParticleSystem>() is { } child ? child.IsAlive() : AnyBelowAlive(children[i]))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Starts it from the beginning of its cycle, after its start delay; resumes it when paused; and starts emitting
    /// again, keeping the live particles, when stopping.
    /// </summary>
    [Script]
    public void Play(bool withChildren = true)
    {
        PlayOwn();
        if (withChildren)
            Apply(Transform, Operation.Play);
    }

    /// <summary>Freezes the particles where they are until the next <see cref="Play"/>.</summary>
    [Script]
    public void Pause(bool withChildren = true)
    {
        if (state == PlayState.Playing)
            state = PlayState.Paused;
        if (withChildren)
            Apply(Transform, Operation.Pause);
    }

    /// <summary>Stops emitting; the live particles live out their lifetimes, or go at once when asked.</summary>
    [Script]
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        StopOwn(behavior);
        if (withChildren)
            Apply(Transform, behavior == ParticleStopBehavior.StopEmitting ? Operation.Stop : Operation.StopAndClear);
    }

    /// <summary>Removes every live particle; playing goes on.</summary>
    [Script]
    public void Clear(bool withChildren = true)
    {
        ClearOwn();
        if (withChildren)
            Apply(Transform, Operation.Clear);
    }

    /// <summary>
    /// Advances it by <paramref name="seconds"/> now, whatever the frame's clock says, and leaves it paused; a
    /// stopped system starts as it would on <see cref="Play"/>. With <paramref name="restart"/>, it first goes back
    /// to the start of its cycle with no particles and its random picks reseeded, so the same call on a system with
    /// a fixed seed gives the same particles. A long advance costs no more than the particles' longest life.
    /// </summary>
    [Script]
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        SimulateOwn(seconds, restart);
        if (withChildren)
            ApplySimulate(Transform, seconds, restart);
    }

    /// <summary>Emits <paramref name="count"/> particles at once, from the shape, whatever its state, but no more than
    /// there is room for under <see cref="ParticleMainModule.MaxParticles"/>; a stopped system lets them live out
    /// their lifetimes without emitting more.</summary>
    [Script]
    public void Emit(int count)
    {
        count = Math.Min(count, main.MaxParticles - pool.Count);
        if (state == PlayState.Stopped)
        {
            state = PlayState.Playing;
            emitting = false;
            Reseed();
        }

        var objectToWorld = ObjectToWorld();
        for (var i = 0; i < count; i++)
            EmitOne(0f, objectToWorld, Vector3.Zero);
        UpdateBounds();
    }

    /// <summary>Copies the live particles into <paramref name="particles"/>, as many as fit.</summary>
    /// <returns>How many were copied.</returns>
    [Script]
    public int GetParticles(Particle[] particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        var count = Math.Min(particles.Length, pool.Count);
        for (var i = 0; i < count; i++)
            particles[i] = pool.Read(i);
        return count;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="particles"/>,
    /// as many as the maximum allows. One whose remaining lifetime is 0 or less dies at the next step.</summary>
    [Script]
    public void SetParticles(Particle[] particles, int size)
    {
        ArgumentNullException.ThrowIfNull(particles);
        size = Math.Min(Math.Min(size, particles.Length), main.MaxParticles);
        pool.Clear();
        for (var i = 0; i < size; i++)
        {
            var index = pool.Add(main.MaxParticles);
            pool.Write(index, particles[i]);
        }

        UpdateBounds();
    }

    /// <summary>A particle's size at its age: its start size times the size over lifetime.</summary>
    internal Vector3 SizeAt(Vector3 startSize, float age, uint seed)
    {
        if (!sizeOverLifetime.Enabled)
            return startSize;
        var x = sizeOverLifetime.Size.Evaluate(age, ParticleRandom.Fraction(seed, Salt.SizeOverLife));
        if (!sizeOverLifetime.SeparateAxes)
            return startSize * x;
        var y = sizeOverLifetime.Y.Evaluate(age, ParticleRandom.Fraction(seed, Salt.SizeOverLife));
        var z = sizeOverLifetime.Z.Evaluate(age, ParticleRandom.Fraction(seed, Salt.SizeOverLife));
        return startSize * new Vector3(x, y, z);
    }

    /// <summary>A particle's colour at its age: its start colour times the colour over lifetime.</summary>
    internal Color ColorAt(Color startColor, float age, uint seed) =>
        colorOverLifetime.Enabled
            ? startColor * colorOverLifetime.Color.Evaluate(age, ParticleRandom.Fraction(seed, Salt.ColorOverLife))
            : startColor;

    /// <summary>The scale that the particles' sizes take from the object, by the scaling mode.</summary>
    internal float SizeScale
    {
        get
        {
            var scale = main.ScalingMode switch
            {
                ParticleScalingMode.Hierarchy => Transform.LossyScale,
                ParticleScalingMode.Local => Transform.LocalScale,
                _ => Vector3.One,
            };
            return (MathF.Abs(scale.X) + MathF.Abs(scale.Y) + MathF.Abs(scale.Z)) / 3f;
        }
    }

    /// <summary>
    /// From the simulation's space to the world: the object's pose with the scale that the scaling mode takes for a
    /// system in its own space, and the identity for one in the world.
    /// </summary>
    internal Matrix4x4 SimulationToWorld() =>
        main.SimulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : ObjectToWorld();

    protected override void OnEnable()
    {
        EngineHost.Current?.Particles.Add(this);
        emitterPlaced = false;

        // Each time it wakes, so that an effect taken from a pool and shown again plays again.
        if (main.PlayOnAwake && state == PlayState.Stopped)
            PlayOwn();
    }

    protected override void OnDisable() => EngineHost.Current?.Particles.Remove(this);

    private static bool AnyBelowAlive(Transform parent)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Get<ParticleSystem>() is { } child ? child.IsAlive() : AnyBelowAlive(children[i]))
                return true;
        }

        return false;
    }

    private enum Operation
    {
        Play,
        Pause,
        Stop,
        StopAndClear,
        Clear,
    }

    /// <summary>Does <paramref name="operation"/> to every system below <paramref name="parent"/>, depth first.</summary>
    private static void Apply(Transform parent, Operation operation)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.Get<ParticleSystem>() is { } system)
            {
                switch (operation)
                {
                    case Operation.Play:
                        system.PlayOwn();
                        break;
                    case Operation.Pause:
                        if (system.state == PlayState.Playing)
                            system.state = PlayState.Paused;
                        break;
                    case Operation.Stop:
                        system.StopOwn(ParticleStopBehavior.StopEmitting);
                        break;
                    case Operation.StopAndClear:
                        system.StopOwn(ParticleStopBehavior.StopEmittingAndClear);
                        break;
                    default:
                        system.ClearOwn();
                        break;
                }
            }

            Apply(child, operation);
        }
    }

    private static void ApplySimulate(Transform parent, float seconds, bool restart)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.Get<ParticleSystem>()?.SimulateOwn(seconds, restart);
            ApplySimulate(children[i], seconds, restart);
        }
    }
}
