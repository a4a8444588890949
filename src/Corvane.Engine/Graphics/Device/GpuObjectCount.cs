namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// How many objects (textures, buffers, vertex layouts, targets, depth buffers and programs) a device's backend has
/// made and deleted, so that a leak shows as a count that only grows.
/// </summary>
public sealed class GpuObjectCount
{
    /// <summary>Made over the device's life.</summary>
    public long Created { get; private set; }

    /// <summary>Deleted over the device's life.</summary>
    public long Deleted { get; private set; }

    /// <summary>Those that exist now.</summary>
    public long Live => Created - Deleted;

    internal void Made(int count = 1) => Created += count;

    internal void Freed(int count = 1) => Deleted += count;
}
