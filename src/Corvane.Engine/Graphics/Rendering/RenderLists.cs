using Corvane.Engine.Graphics.Lighting;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>The enabled renderers, cameras and lights, which the render loop walks instead of searching the scene.</summary>
internal static class RenderLists
{
    public static readonly List<Renderer> Renderers = [];
    public static readonly List<Camera> Cameras = [];
    public static readonly List<Light> Lights = [];
    public static readonly List<LODGroup> LodGroups = [];
    public static readonly List<Projector> Projectors = [];
    public static readonly List<CullingGroup> CullingGroups = [];

    /// <summary>Drawers with items in cameras' lists, such as canvases on a camera or in the world.</summary>
    public static readonly List<IListDrawer> ListDrawers = [];

    /// <summary>What draws over every camera's picture, in order: overlay canvases.</summary>
    public static readonly List<Action<SceneRenderer>> Overlays = [];
}
