namespace Corvane.Engine.Graphics.Rendering;

/// <summary>Switches of the drawing itself that scripts set around a render.</summary>
[Script]
public static class GL
{
    /// <summary>
    /// Swaps which winding is the front face for every draw from now on, so that a view seen in a mirror, whose
    /// triangles wind the other way round, still culls its back faces.
    /// </summary>
    [Script] public static bool InvertCulling { get; set; }
}
