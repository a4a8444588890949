namespace Corvane.Runtime.World.Combat;

/// <summary>
/// A pooled projectile: it flies from where its owner put it to a target that may move, reports the hit, and then
/// its completion, at which its owner gives the instance back to the pool.
/// </summary>
[Script("Corvane")]
public abstract class Projectile : Component
{
    /// <summary>
    /// Starts the flight. <paramref name="sourceScale"/> is the attacker's world scale and <paramref name="layer"/> its
    /// layer, both passed on to the effects spawned; <paramref name="hited"/> comes once at the hit and
    /// <paramref name="complete"/> once after it.
    /// </summary>
    [Script]
    public abstract void Play(Vector3 sourceScale, Transform? target, int layer, Action? hited, Action? complete);
}
