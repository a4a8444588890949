namespace Corvane.Engine.Animations;

/// <summary>The part of a bone's local transform that a clip curve drives.</summary>
[Script]
public enum BoneProperty
{
    /// <summary>Local position: three numbers a key.</summary>
    Position,

    /// <summary>Local rotation, a quaternion: four numbers a key.</summary>
    Rotation,

    /// <summary>Local scale: three numbers a key.</summary>
    Scale,
}
