using Corvane.Engine.Graphics.Materials;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>Switches of the drawing itself that scripts set around a render.</summary>
[Script]
public static class GL
{
    /// <summary>
    /// Swaps which winding is the front face for every draw from now on, so that a view seen in a mirror, whose
    /// triangles wind the other way round, still culls its back faces.
    /// </summary>
    [Script]
    public static bool InvertCulling
    {
        get => EngineModules.Current.Find<Switches>()?.InvertCulling ?? false;
        set => EngineModules.Current.Get<Switches>().InvertCulling = value;
    }

    /// <summary>
    /// Draws the stock quad with every pass of the material, now, into what the current camera draws on. The
    /// material's shader places the quad itself, usually over the whole viewport, so this is a screen pass for a
    /// camera's post-render hook, such as a fade; outside a camera's render it draws nothing.
    /// </summary>
    public static void DrawScreen(Material material) => SceneRenderer.Current?.DrawScreen(material);

    /// <summary>The running engine's switches.</summary>
    private sealed class Switches
    {
        public bool InvertCulling;
    }
}
