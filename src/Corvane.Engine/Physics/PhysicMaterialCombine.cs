namespace Corvane.Engine.Physics;

/// <summary>How the friction or bounciness of two touching colliders makes the value of their contact.</summary>
[Script]
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
