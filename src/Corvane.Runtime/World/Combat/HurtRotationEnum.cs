namespace Corvane.Runtime.World.Combat;

/// <summary>How a hurt or hit effect is turned.</summary>
[Script("Corvane")]
public enum HurtRotationEnum
{
    /// <summary>As the chosen transform is turned.</summary>
    Target = 0,

    /// <summary>Facing horizontally from the acting actor towards the chosen transform.</summary>
    HitDirection = 1,
}
