namespace Corvane.Engine.Physics;

/// <summary>The surface of a collider: how it slides and bounces against others.</summary>
[Script]
public sealed class PhysicMaterial : Assets.Asset
{
    [Stored] private float dynamicFriction = 0.6f;
    [Stored] private float staticFriction = 0.6f;
    [Stored] private float bounciness;
    [Stored] private PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    [Stored] private PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    [Script]
    public PhysicMaterial()
        : this("")
    {
    }

    [Script]
    public PhysicMaterial(string name)
        : base(name)
    {
    }

    /// <summary>The stock surface of a collider without a material.</summary>
    internal static PhysicMaterial Default { get; } = new("Default");

    /// <summary>Friction while sliding, from 0 (none) upward.</summary>
    [Script]
    public float DynamicFriction
    {
        get => dynamicFriction;
        set => dynamicFriction = MathF.Max(0f, value);
    }

    /// <summary>Friction at rest. Contacts are solved with one coefficient, the larger of the two.</summary>
    [Script]
    public float StaticFriction
    {
        get => staticFriction;
        set => staticFriction = MathF.Max(0f, value);
    }

    /// <summary>0 for no bounce, 1 for a fully elastic one.</summary>
    [Script]
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = Math.Clamp(value, 0f, 1f);
    }

    [Script]
    public PhysicMaterialCombine FrictionCombine
    {
        get => frictionCombine;
        set => frictionCombine = value;
    }

    [Script]
    public PhysicMaterialCombine BounceCombine
    {
        get => bounceCombine;
        set => bounceCombine = value;
    }

    internal float Friction => MathF.Max(dynamicFriction, staticFriction);

    /// <summary>
    /// The value of a contact between two surfaces: the rule of higher precedence wins (maximum over multiply over
    /// minimum over average), whichever side it was set on.
    /// </summary>
    internal static float Combine(float a, PhysicMaterialCombine ruleA, float b, PhysicMaterialCombine ruleB) =>
        (PhysicMaterialCombine)Math.Max((int)ruleA, (int)ruleB) switch
        {
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            _ => (a + b) * 0.5f,
        };
}
