namespace Corvane.Engine.Particles;

/// <summary>
/// Steps the enabled particle systems of one engine, in the animation phase after the animators. The engine makes it
/// as it starts; it joins the frame with the first system that is enabled.
/// </summary>
internal sealed class ParticleRunner(EngineHost host)
{
    /// <summary>After the animators, which take the phase's default order, so that particles follow posed bones.</summary>
    private const int PhaseOrder = 100;

    private readonly List<ParticleSystem> systems = [];
    private bool joined;

    public void Add(ParticleSystem system)
    {
        if (!joined)
        {
            joined = true;
            host.AddSystem(FramePhase.Animation, Step, PhaseOrder);
        }

        systems.Add(system);
    }

    public void Remove(ParticleSystem system) => systems.Remove(system);

    [PerFrame]
    private void Step()
    {
        var scaled = Time.Delta;
        var unscaled = Time.UnscaledDelta;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            var main = system.Main;
            system.Step((main.UseUnscaledTime ? unscaled : scaled) * main.SimulationSpeed);
        }
    }
}
