namespace Corvane.Runtime.World.Combat;

/// <summary>Which of the victim's transforms a hurt or hit effect is placed at.</summary>
[Script("Corvane")]
public enum HurtPositionEnum
{
    /// <summary>The actor's root transform, as the caller gives it.</summary>
    Root = 0,

    /// <summary>The hurt point transform, as the caller gives it.</summary>
    HurtPoint = 1,
}
