namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>Where an attached effect sits for one body type (profession): local position, Euler rotation and scale.</summary>
[Script("Corvane", AllMembers = true)]
public struct PhysiqueConfig
{
    [Stored] public int Prof;
    [Stored] public Vector3 Position;

    /// <summary>Euler angles in degrees.</summary>
    [Stored] public Vector3 Rotation;

    [Stored] public Vector3 Scale;
}
