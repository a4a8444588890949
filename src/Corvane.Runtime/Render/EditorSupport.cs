namespace Corvane.Runtime.Render;

/// <summary>The layer and mask of walkable ground, as the cameras ask for them.</summary>
[Script("Corvane")]
public static partial class EditorSupport;
