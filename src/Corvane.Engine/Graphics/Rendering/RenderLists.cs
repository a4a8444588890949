using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// The running engine's enabled renderers, cameras and lights, which the render loop walks instead of searching the
/// scene. Each engine has its own, so what one leaves enabled (a culling group never disposed) never reaches the next.
/// </summary>
internal sealed class RenderLists
{
    private readonly List<Renderer> renderers = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];
    private readonly List<LODGroup> lodGroups = [];
    private readonly List<Projector> projectors = [];
    private readonly List<CullingGroup> cullingGroups = [];
    private readonly List<IListDrawer> listDrawers = [];
    private readonly List<Action<SceneRenderer>> overlays = [];

    public static List<Renderer> Renderers => Now.renderers;

    public static List<Camera> Cameras => Now.cameras;

    public static List<Light> Lights => Now.lights;

    public static List<LODGroup> LodGroups => Now.lodGroups;

    public static List<Projector> Projectors => Now.projectors;

    public static List<CullingGroup> CullingGroups => Now.cullingGroups;

    /// <summary>Drawers with items in cameras' lists, such as canvases on a camera or in the world.</summary>
    public static List<IListDrawer> ListDrawers => Now.listDrawers;

    /// <summary>What draws over every camera's picture, in order: overlay canvases.</summary>
    public static List<Action<SceneRenderer>> Overlays => Now.overlays;

    private static RenderLists Now => EngineModules.Current.Get<RenderLists>();
}
