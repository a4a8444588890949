using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.World.Combat;

/// <summary>How one skill action shows on its victim: a hurt effect once, then a number of timed hits.</summary>
[Script("Corvane", AllMembers = true)]
public struct HurtData
{
    /// <summary>The skill action this record answers to.</summary>
    [Stored] public string Action;

    /// <summary>Effect played once on the victim; may be empty.</summary>
    [Stored] public AssetID HurtEffect;

    [Stored] public HurtPositionEnum HurtPosition;

    [Stored] public HurtRotationEnum HurtRotation;

    /// <summary>Number of hits; 0 or less means no hit sequence.</summary>
    [Stored] public int HitCount;

    /// <summary>The seconds to wait after each hit, separated by "|"; at least one for each hit.</summary>
    [Stored] public string HitInterval;

    /// <summary>Effect played on each hit; may be empty.</summary>
    [Stored] public AssetID HitEffect;

    [Stored] public HurtPositionEnum HitPosition;

    [Stored] public HurtRotationEnum HitRotation;
}
