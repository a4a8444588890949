namespace Corvane.Engine.Particles;

/// <summary>
/// Steps the enabled particle systems of one engine, in the animation phase after the animators. It comes into being
/// with the first system that an engine enables.
/// </summary>
internal sealed class ParticleRunner
{
    /// <summary>After the animators, which take the phase's default order, so that particles follow posed bones.</summary>
    private const int PhaseOrder = 100;

    private static ParticleRunner? current;

    private readonly EngineHost host;
    private readonly List<ParticleSystem> systems = [];

    private ParticleRunner(EngineHost host)
    {
        this.host = host;
        host.AddSystem(FramePhase.Animation, Step, PhaseOrder);
    }

    public static ParticleRunner? ForCurrentEngine()
    {
        var engine = EngineHost.Current;
        if (engine is null)
            return null;
        if (current?.host != engine)
            current = new ParticleRunner(engine);
        return current;
    }

    public void Add(ParticleSystem system) => systems.Add(system);

    public void Remove(ParticleSystem system) => systems.Remove(system);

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
