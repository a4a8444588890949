using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Silk.NET.OpenGL;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// The render loop: each frame, the enabled cameras by depth; for each camera, pre-cull hooks, culling by layer and
/// frustum, about-to-draw hooks on each visible renderer, then the queues are built and sorted, pre-render hooks,
/// opaque draws, transparent draws and post-render hooks. A hook may render another camera on the spot; the outer
/// render then goes on as it was.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Renders nested deeper than this are refused, so that a camera that renders itself cannot recurse.</summary>
    public const int MaxNesting = 8;

    private const int maxPointLights = 4;
    private const string errorShaderName = "Hidden/Corvane/Error";

    private readonly GraphicsDevice device;
    private readonly IDisposable system;
    private readonly List<CameraFrame> frames = [];
    private readonly List<Camera> ordered = [];
    private readonly Vector4[] pointPositions = new Vector4[maxPointLights];
    private readonly Vector4[] pointColors = new Vector4[maxPointLights];
    private int nesting;
    private Shader? errorShader;
    private Mesh? skyMesh;
    private Mesh? screenMesh;

    /// <summary>Renders the cameras in the engine's render phase, through <paramref name="device"/>.</summary>
    public SceneRenderer(EngineHost host, GraphicsDevice device)
    {
        this.device = device;
        system = host.AddSystem(FramePhase.Render, RenderFrame);
        Current = this;
    }

    /// <summary>The renderer of the running engine, or null where nothing draws.</summary>
    public static SceneRenderer? Current { get; private set; }

    /// <summary>How many cameras rendered in the last frame, nested renders included.</summary>
    public int CamerasRendered { get; private set; }

    /// <summary>How many draw calls the last frame made.</summary>
    public int DrawCalls { get; private set; }

    internal Camera? CurrentCamera => nesting > 0 ? frames[nesting - 1].Camera : null;

    internal GraphicsDevice Device => device;

    /// <summary>Renders every enabled camera by depth, lowest first; equal depths keep the order they were enabled in.</summary>
    public void RenderFrame()
    {
        CamerasRendered = 0;
        DrawCalls = 0;
        ordered.Clear();
        ordered.AddRange(RenderLists.Cameras);
        for (var i = 1; i < ordered.Count; i++)
        {
            var camera = ordered[i];
            var j = i - 1;
            for (; j >= 0 && ordered[j].Depth > camera.Depth; j--)
                ordered[j + 1] = ordered[j];
            ordered[j + 1] = camera;
        }

        foreach (var camera in ordered)
        {
            if (camera.IsActiveAndEnabled)
                Render(camera);
        }

        ordered.Clear();
        ReportErrors();
    }

    /// <summary>Renders one camera now, whether or not it is enabled.</summary>
    public void Render(Camera camera)
    {
        if (camera.IsMissing)
            return;
        if (nesting >= MaxNesting)
        {
            Log.Error($"Camera \"{camera.Name}\" was not rendered: renders nest more than {MaxNesting} deep.", camera);
            return;
        }

        if (frames.Count == nesting)
            frames.Add(new CameraFrame());
        var frame = frames[nesting++];
        frame.Reset();
        frame.Camera = camera;
        frame.PreviousTarget = RenderTexture.Active;
        try
        {
            RenderCamera(frame);
            CamerasRendered++;
        }
        finally
        {
            ReturnDepth(frame);
            RenderTexture.Active = frame.PreviousTarget;
            frame.Reset();
            nesting--;
            if (nesting > 0 && frames[nesting - 1].Drawing)
                Resume(frames[nesting - 1]);
        }
    }

    public void Dispose()
    {
        system.Dispose();
        if (skyMesh is not null)
            EngineObject.DestroyImmediate(skyMesh);
        if (screenMesh is not null)
            EngineObject.DestroyImmediate(screenMesh);
        if (Current == this)
            Current = null;
    }

    private void RenderCamera(CameraFrame frame)
    {
        var camera = frame.Camera;
        RunHooks(camera.SceneObject, HookMask.PreCull);
        if (camera.IsMissing)
            return;

        // Size and matrices are read after the pre-cull hooks, so that what they move or resize counts.
        frame.Pixels = camera.PixelRect;
        if (frame.Pixels.Width < 1f || frame.Pixels.Height < 1f)
            return;
        frame.Target = camera.TargetTexture is { IsDestroyed: false } target ? target : null;
        frame.View = camera.WorldToCameraMatrix;
        frame.Projection = camera.ProjectionMatrix;
        frame.ViewProjection = frame.View * frame.Projection;
        Maths.Frustum.CalculatePlanes(frame.ViewProjection, frame.Planes);

        Cull(frame);
        for (var i = 0; i < frame.Visible.Count; i++)
            RunHooks(frame.Visible[i].SceneObject, HookMask.WillRenderObject);
        BuildQueues(frame);

        RunHooks(camera.SceneObject, HookMask.PreRender);
        BindTarget(frame);
        Clear(frame);
        SetCameraGlobals(frame);
        frame.Drawing = true;
        DrawList(frame.Opaque);
        DrawProjectors(frame);
        DrawSkybox(frame);
        DrawList(frame.Transparent);
        RunHooks(camera.SceneObject, HookMask.PostRender);
        frame.Drawing = false;
    }

    private void Cull(CameraFrame frame)
    {
        var camera = frame.Camera;
        var mask = camera.CullingMask;
        SelectLevels(frame);
        var renderers = RenderLists.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var layer = renderer.SceneObject.Layer;
            if (!mask.Contains(layer) || renderer.DrawCount == 0 || !LODGroup.Shows(renderer))
                continue;
            var bounds = renderer.Bounds;
            if (!Maths.Frustum.TestBox(frame.Planes, bounds) || camera.CullsByDistance(layer, bounds.Center, frame.View))
                continue;
            frame.Visible.Add(renderer);
            renderer.LastVisibleFrame = Time.RenderedFrameCount;
        }
    }

    /// <summary>Each level-of-detail group picks the level it shows to this camera, before its renderers are culled.</summary>
    private static void SelectLevels(CameraFrame frame)
    {
        var groups = RenderLists.LodGroups;
        for (var i = 0; i < groups.Count; i++)
            groups[i].SelectLevel(frame.Camera, frame.View);
    }

    /// <summary>Built after the about-to-draw hooks, so that materials and poses they set apply to these draws.</summary>
    private static void BuildQueues(CameraFrame frame)
    {
        foreach (var renderer in frame.Visible)
        {
            if (!renderer.IsActiveAndEnabled)
                continue;
            var slots = renderer.MaterialSlots;
            var subMeshes = renderer.DrawCount;
            if (subMeshes == 0)
                continue;

            var depth = Vector3.Transform(renderer.Bounds.Center, frame.View).Z;

            // A material past the last sub-mesh draws that sub-mesh again, such as an outline over a body.
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i] is not { IsDestroyed: false } material)
                    continue;
                var item = new DrawItem(renderer, material, Math.Min(i, subMeshes - 1), material.RenderQueue,
                    renderer.SortingOrder, depth);
                (item.Queue > RenderQueue.TransparentStart ? frame.Transparent : frame.Opaque).Add(item);
            }
        }

        frame.Opaque.Sort(DrawOrder.Opaque);
        frame.Transparent.Sort(DrawOrder.Transparent);
    }

    private void DrawList(List<DrawItem> items)
    {
        for (var i = 0; i < items.Count; i++)
            Draw(items[i]);
    }

    private void Draw(in DrawItem item)
    {
        var renderer = item.Renderer;
        if (renderer.IsMissing || !renderer.BindMesh(device))
            return;
        var keywords = LightmapSettings.BindFor(renderer);
        DrawMesh(renderer.DrawnMesh!, item.SubMesh, renderer.Transform.LocalToWorld, item.Material,
            renderer.Block?.Sheet, keywords);
    }

    /// <summary>
    /// Draws one sub-mesh with every pass of a material, values looked up in the block, the material, the globals
    /// and the shader's defaults; <paramref name="keywords"/> are the drawer's own, beside the material's and the
    /// global ones.
    /// </summary>
    internal void DrawMesh(Mesh mesh, int subMesh, in Matrix4x4 toWorld, Material material, PropertySheet? block,
        HashSet<string>? keywords = null)
    {
        var shader = material.Shader;
        if (material.IsDestroyed || shader.IsMissing || shader.MaximumLod > Shader.GlobalMaximumLod
            || !mesh.Prepare(device))
            return;
        var (first, count, topology) = mesh.Range(subMesh);
        if (count == 0)
            return;

        Shader.SetGlobalMatrix(ShaderProperty.ObjectToWorld, toWorld);
        Shader.SetGlobalMatrix(ShaderProperty.WorldToObject, toWorld.Inverted);
        var variant = shader.KeywordMask(material.KeywordSet, keywords);
        var passes = shader.Passes;
        for (var i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            var program = pass.Program(device, shader, variant);
            var state = program is null
                ? RenderState.Opaque
                : pass.State.Resolve(block, material.Sheet, Shader.Globals);
            if (program is null && (program = ErrorProgram()) is null)
                continue;

            device.State.FlipWinding = GL.InvertCulling;
            device.State.Apply(state);
            device.State.UseProgram(program.Name);
            UniformBinder.Bind(device, program, block, material.Sheet, shader.Defaults);
            DrawElements(mesh, first, count, topology);
        }
    }

    /// <summary>
    /// Each projector draws the receivers that this camera sees and that lie in its frustum again with its material,
    /// over the opaque scene and before the sky.
    /// </summary>
    private void DrawProjectors(CameraFrame frame)
    {
        var projectors = RenderLists.Projectors;
        for (var p = 0; p < projectors.Count; p++)
        {
            var projector = projectors[p];
            if (projector.Material is not { IsDestroyed: false } material
                || projector.SceneObject == frame.Camera.SceneObject)
                continue;
            var toProjector = projector.WorldToProjector;
            var planes = projector.Planes(toProjector);
            Shader.SetGlobalMatrix(ShaderProperty.Projector, toProjector);
            var ignored = projector.IgnoreLayers;
            for (var i = 0; i < frame.Visible.Count; i++)
            {
                var receiver = frame.Visible[i];
                if (!receiver.IsActiveAndEnabled || ignored.Contains(receiver.SceneObject.Layer)
                    || !Maths.Frustum.TestBox(planes, receiver.Bounds) || !receiver.BindMesh(device))
                    continue;
                var mesh = receiver.DrawnMesh!;
                for (var subMesh = 0; subMesh < receiver.DrawCount; subMesh++)
                    DrawMesh(mesh, subMesh, receiver.Transform.LocalToWorld, material, null);
            }
        }
    }

    /// <summary>
    /// The camera's sky, after the opaque draws so that only the pixels they left are shaded, and at the far plane so
    /// that it hides nothing. Read now, after the pre-render hooks, so that they may swap it for this render.
    /// </summary>
    /// <summary>The stock quad with the material, for a screen pass inside the current camera's drawing.</summary>
    internal void DrawScreen(Material material)
    {
        if (nesting == 0 || !frames[nesting - 1].Drawing)
            return;
        screenMesh ??= PrimitiveMeshes.Quad();
        DrawMesh(screenMesh, 0, Matrix4x4.Identity, material, null);
    }

    private void DrawSkybox(CameraFrame frame)
    {
        if (frame.Camera.ClearFlags != CameraClearFlags.Skybox || frame.Camera.SkyMaterial is not { } sky)
            return;
        skyMesh ??= PrimitiveMeshes.Cube();
        DrawMesh(skyMesh, 0, Matrix4x4.Identity, sky, null);
    }

    private unsafe void DrawElements(Mesh mesh, int first, int count, MeshTopology topology)
    {
        // Binding textures may have bound another vertex array's state; the mesh's is bound again through the cache.
        mesh.Prepare(device);
        var type = mesh.IndexType;
        var offset = first * (type == DrawElementsType.UnsignedInt ? 4 : 2);
        var primitive = topology switch
        {
            MeshTopology.Lines => PrimitiveType.Lines,
            MeshTopology.Points => PrimitiveType.Points,
            _ => PrimitiveType.Triangles,
        };
        device.Gl.DrawElements(primitive, (uint)count, type, (void*)offset);
        DrawCalls++;
    }

    private GpuProgram? ErrorProgram()
    {
        errorShader ??= Shader.Find(errorShaderName);
        return errorShader is { PassCount: > 0 } shader ? shader.Passes[0].Program(device, shader, 0) : null;
    }

    private void BindTarget(CameraFrame frame)
    {
        RenderTexture.Active = frame.Target;
        if (frame.Target is { } target)
        {
            target.BindTarget(device);

            // A target without depth borrows a pooled buffer for the render, so that depth still sorts its pixels.
            if (target.DepthBits == 0 && !frame.LentDepth)
            {
                device.LendDepth(target.Width, target.Height, attach: true);
                frame.LentDepth = true;
            }
        }
        else
            device.Gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        var pixels = frame.Pixels;
        device.Gl.Viewport((int)pixels.X, (int)pixels.Y, (uint)pixels.Width, (uint)pixels.Height);
    }

    /// <summary>Clears only the camera's area, which may be part of its target.</summary>
    private void Clear(CameraFrame frame)
    {
        var camera = frame.Camera;
        var colour = camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;
        var depth = camera.ClearFlags != CameraClearFlags.Nothing;
        if (!colour && !depth)
            return;

        var pixels = frame.Pixels;
        var gl = device.Gl;
        gl.Enable(EnableCap.ScissorTest);
        gl.Scissor((int)pixels.X, (int)pixels.Y, (uint)pixels.Width, (uint)pixels.Height);
        var background = camera.BackgroundColor;
        device.ClearBound(background.R, background.G, background.B, background.A, colour, depth);
        gl.Disable(EnableCap.ScissorTest);
    }

    private void ReturnDepth(CameraFrame frame)
    {
        if (!frame.LentDepth || frame.Target is not { IsDestroyed: false } target)
            return;
        target.BindTarget(device);
        device.LendDepth(target.Width, target.Height, attach: false);
    }

    /// <summary>Puts back an outer render's target, viewport and globals after a nested render.</summary>
    private void Resume(CameraFrame frame)
    {
        BindTarget(frame);
        SetCameraGlobals(frame);
    }

    /// <summary>The camera's matrices and the scene's lights, ambient and fog, read now: after the pre-render hooks.</summary>
    private void SetCameraGlobals(CameraFrame frame)
    {
        var camera = frame.Camera;
        Shader.SetGlobalMatrix(ShaderProperty.View, frame.View);
        Shader.SetGlobalMatrix(ShaderProperty.Projection, frame.Projection);
        Shader.SetGlobalMatrix(ShaderProperty.ViewProjection, frame.ViewProjection);
        // From the view matrix, which may have been set: a reflection camera sees from the mirrored eye.
        var position = Matrix4x4.Invert(frame.View, out var eye) ? eye.Translation
            : camera.IsMissing ? Vector3.Zero : camera.Transform.Position;
        Shader.SetGlobalVector(ShaderProperty.CameraPosition, new Vector4(position, 1f));
        Shader.SetGlobalVector(ShaderProperty.ScreenSize,
            new Vector4(frame.Pixels.Width, frame.Pixels.Height, 1f / frame.Pixels.Width, 1f / frame.Pixels.Height));
        Shader.SetGlobalVector(ShaderProperty.Time, new Vector4(Time.Now, Time.Now * 0.05f, Time.Now * 2f, Time.Now * 3f));
        var (sky, equator, ground) = RenderSettings.Ambient;
        Shader.SetGlobalVector(ShaderProperty.Ambient, sky);
        Shader.SetGlobalVector(ShaderProperty.AmbientEquator, equator);
        Shader.SetGlobalVector(ShaderProperty.AmbientGround, ground);
        Shader.SetGlobalTexture(ShaderProperty.ReflectionCube, RenderSettings.Reflection(camera.SkyMaterial));
        Shader.SetGlobalFloat(ShaderProperty.ReflectionIntensity, RenderSettings.ReflectionIntensity);
        Shader.SetGlobalVector(ShaderProperty.FogColor, RenderSettings.FogColor);
        Shader.SetGlobalVector(ShaderProperty.FogParams, new Vector4(
            RenderSettings.Fog ? (float)RenderSettings.FogMode : 0f,
            RenderSettings.FogStartDistance,
            RenderSettings.FogEndDistance,
            RenderSettings.FogDensity));
        SetLights(position);
    }

    /// <summary>The brightest directional light, and the point lights nearest the camera that reach it.</summary>
    private void SetLights(Vector3 cameraPosition)
    {
        Light? sun = null;
        var points = 0;
        var pointLimit = QualitySettings.PixelLightCount;
        Array.Clear(pointPositions);
        Array.Clear(pointColors);
        foreach (var light in RenderLists.Lights)
        {
            if (light.Type == LightType.Directional)
            {
                if (sun is null || light.Intensity * light.Color.Grayscale > sun.Intensity * sun.Color.Grayscale)
                    sun = light;
                continue;
            }

            if (light.Type != LightType.Point)
                continue;
            var position = light.Transform.Position;
            if (pointLimit == 0)
                continue;
            var slot = points;
            if (points < pointLimit)
                points++;
            else
            {
                slot = FarthestPoint(cameraPosition, points);
                if (Vector3.DistanceSquared(position, cameraPosition)
                    >= Vector3.DistanceSquared(Position(slot), cameraPosition))
                    continue;
            }

            pointPositions[slot] = new Vector4(position, light.Range);
            pointColors[slot] = light.Radiance;
        }

        var towardsSun = sun is null ? Vector3.Zero : -sun.Transform.Forward;
        Shader.SetGlobalVector(ShaderProperty.LightDirection, new Vector4(towardsSun, sun is null ? 0f : 1f));
        Shader.SetGlobalVector(ShaderProperty.LightColor, sun?.Radiance ?? Vector4.Zero);
        Shader.SetGlobalFloat(ShaderProperty.PointLightCount, points);
        Shader.Globals.SetVectorArray(ShaderProperty.PointLightPositions, pointPositions);
        Shader.Globals.SetVectorArray(ShaderProperty.PointLightColors, pointColors);
    }

    private Vector3 Position(int slot) =>
        new(pointPositions[slot].X, pointPositions[slot].Y, pointPositions[slot].Z);

    private int FarthestPoint(Vector3 from, int count)
    {
        var farthest = 0;
        for (var i = 1; i < count; i++)
        {
            if (Vector3.DistanceSquared(Position(i), from) > Vector3.DistanceSquared(Position(farthest), from))
                farthest = i;
        }

        return farthest;
    }

    private static void RunHooks(SceneObject owner, HookMask hook)
    {
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Awake || (component.Hooks & hook) == 0)
                continue;
            try
            {
                switch (hook)
                {
                    case HookMask.PreCull:
                        component.RunPreCull();
                        break;
                    case HookMask.PreRender:
                        component.RunPreRender();
                        break;
                    case HookMask.PostRender:
                        component.RunPostRender();
                        break;
                    case HookMask.WillRenderObject:
                        component.RunWillRenderObject();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, component);
            }
        }
    }

    /// <summary>Reports every GL error raised while rendering as an error, so that tests and development runs see them.</summary>
    private void ReportErrors()
    {
        for (var guard = 0; guard < 16; guard++)
        {
            var error = device.Gl.GetError();
            if (error == GLEnum.NoError)
                return;
            Log.Error($"OpenGL reported {error} while rendering.");
        }
    }
}
