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
