namespace Corvane.Engine.Particles;

/// <summary>Where a system's particles live once emitted.</summary>
[Script]
public enum ParticleSimulationSpace
{
    /// <summary>In the system's own space: they move, turn and scale with it.</summary>
    Local = 0,

    /// <summary>In the world: once emitted, they stay where the emitter left them.</summary>
    World = 1,
}

/// <summary>Which scale of its object a system takes.</summary>
[Script]
public enum ParticleScalingMode
{
    /// <summary>The whole scale in the world, its parents' included.</summary>
    Hierarchy = 0,

    /// <summary>Its own object's scale alone.</summary>
    Local = 1,

    /// <summary>None for the particles: only where the shape puts them is scaled.</summary>
    Shape = 2,
}

/// <summary>What <see cref="ParticleSystem.Stop"/> does with the particles that are alive.</summary>
[Script]
public enum ParticleStopBehavior
{
    /// <summary>Removes them at once.</summary>
    StopEmittingAndClear = 0,

    /// <summary>Lets them live out their lifetimes.</summary>
    StopEmitting = 1,
}
