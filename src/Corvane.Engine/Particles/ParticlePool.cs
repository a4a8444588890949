namespace Corvane.Engine.Particles;

/// <summary>
/// The live particles of one system, a field to an array, so that each pass of the step reads only what it needs.
/// The arrays grow, by doubling, up to the system's maximum and never shrink: once warm, nothing is allocated. A dead
/// particle takes the last one's place, so the live ones always fill 0 .. <see cref="Count"/> - 1.
/// </summary>
internal sealed class ParticlePool
{
    public Vector3[] Position = [];
    public Vector3[] Velocity = [];
    public Vector3[] Rotation = [];
    public Vector3[] AngularVelocity = [];
    public Vector3[] StartSize = [];
    public Color[] StartColor = [];
    public float[] StartLifetime = [];
    public float[] Remaining = [];
    public uint[] Seed = [];

    public int Count { get; private set; }

    public int Capacity => Position.Length;

    /// <summary>Makes room for one more and gives its index, or -1 when <paramref name="maximum"/> are alive.</summary>
    public int Add(int maximum)
    {
        if (Count >= maximum)
            return -1;
        if (Count == Capacity)
            Grow(Math.Min(Math.Max(Capacity * 2, 16), maximum));
        return Count++;
    }

    public void RemoveAt(int index)
    {
        var last = --Count;
        if (index == last)
            return;
        Position[index] = Position[last];
        Velocity[index] = Velocity[last];
        Rotation[index] = Rotation[last];
        AngularVelocity[index] = AngularVelocity[last];
        StartSize[index] = StartSize[last];
        StartColor[index] = StartColor[last];
        StartLifetime[index] = StartLifetime[last];
        Remaining[index] = Remaining[last];
        Seed[index] = Seed[last];
    }

    /// <summary>Drops the particles past <paramref name="count"/>.</summary>
    public void Truncate(int count) => Count = Math.Clamp(count, 0, Count);

    public void Clear() => Count = 0;

    public Particle Read(int index) => new()
    {
        Position = Position[index],
        Velocity = Velocity[index],
        Rotation3D = Rotation[index],
        AngularVelocity3D = AngularVelocity[index],
        StartSize3D = StartSize[index],
        StartColor = StartColor[index],
        StartLifetime = StartLifetime[index],
        RemainingLifetime = Remaining[index],
        RandomSeed = Seed[index],
    };

    public void Write(int index, in Particle particle)
    {
        Position[index] = particle.Position;
        Velocity[index] = particle.Velocity;
        Rotation[index] = particle.Rotation3D;
        AngularVelocity[index] = particle.AngularVelocity3D;
        StartSize[index] = particle.StartSize3D;
        StartColor[index] = particle.StartColor;
        StartLifetime[index] = particle.StartLifetime;
        Remaining[index] = particle.RemainingLifetime;
        Seed[index] = particle.RandomSeed;
    }

    private void Grow(int capacity)
    {
        Array.Resize(ref Position, capacity);
        Array.Resize(ref Velocity, capacity);
        Array.Resize(ref Rotation, capacity);
        Array.Resize(ref AngularVelocity, capacity);
        Array.Resize(ref StartSize, capacity);
        Array.Resize(ref StartColor, capacity);
        Array.Resize(ref StartLifetime, capacity);
        Array.Resize(ref Remaining, capacity);
        Array.Resize(ref Seed, capacity);
    }
}
