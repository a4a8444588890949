namespace Corvane.Engine.Animations;

/// <summary>What an animator does while none of the renderers below it was drawn in the last frame.</summary>
[Script]
public enum AnimatorCullingMode
{
    AlwaysAnimate = 0,

    /// <summary>Time, transitions and events go on, but the bones are not posed.</summary>
    CullUpdateTransforms = 1,

    /// <summary>Nothing runs at all.</summary>
    CullCompletely = 2,
}

/// <summary>Which clock an animator follows.</summary>
[Script]
public enum AnimatorUpdateMode
{
    Normal = 0,

    /// <summary>Real time, which a time scale of 0 does not stop.</summary>
    UnscaledTime = 2,
}
