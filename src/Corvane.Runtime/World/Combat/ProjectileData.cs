using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.World.Combat;

/// <summary>The projectile that one skill action of an actor throws.</summary>
[Script("Corvane", AllMembers = true)]
public struct ProjectileData
{
    /// <summary>The skill action this record answers to.</summary>
    [Stored] public string Action;

    /// <summary>Kept with the record; the projectile always flies to the hurt point.</summary>
    [Stored] public HurtPositionEnum HurtPosition;

    /// <summary>Object template of the projectile; it carries a <see cref="Projectile"/>.</summary>
    [Stored] public AssetID Projectile;

    /// <summary>Where the projectile starts; empty for the actor's own position.</summary>
    [Stored] public Transform? FromPosition;
}
