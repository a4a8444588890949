using System.Runtime.InteropServices;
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
/// The render loop: each frame, the enabled cameras by depth. Each camera's render is one sequence
/// (<see cref="RenderCamera"/>): pre-cull hooks, culling, about-to-draw hooks, queues, pre-render hooks, then the
/// opaque queue, the skybox and the transparent queue with the command buffers of each camera event between them,
/// post-render hooks, and the image effects that bring the image into the camera's target. A hook may render another
/// camera on the spot; the outer render then goes on as it was.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Renders nested deeper than this are refused, so that a camera that renders itself cannot recurse.</summary>
    public const int MaxNesting = 8;

    private static readonly int cameraDepthTexture = ShaderProperty.ToId("_CameraDepthTexture");
    private static readonly int cameraDepthNormalsTexture = ShaderProperty.ToId("_CameraDepthNormalsTexture");
    private static readonly int depthNormalsParams = ShaderProperty.ToId("corvane_DepthNormalsParams");

    private readonly GraphicsDevice device;
    private readonly IDisposable system;
    private readonly IDisposable endOfFrame;
    private readonly Painter painter;
    private readonly CommandRunner commands;
    private readonly CameraGlobals globals = new();
    private readonly TemporarySet immediateTemporaries = new();
    private readonly EngineHost host;
    private readonly List<CameraFrame> frames = [];
    private readonly List<Camera> ordered = [];
    private Matrix4x4[] instanceMatrices = new Matrix4x4[64];
    private RenderTexture? screenOverride;
    private int nesting;
    private Mesh? skyMesh;
    private Mesh? screenMesh;
    private Shader? depthNormalsShader;

    /// <summary>Renders the cameras in the engine's render phase, through <paramref name="device"/>.</summary>
    public SceneRenderer(EngineHost host, GraphicsDevice device)
    {
        this.device = device;
        painter = new Painter(device);
        commands = new CommandRunner(painter);
        CheckEachPhase = host.Options.Development;
        system = host.AddSystem(FramePhase.Render, RenderFrame);

        // Queued draws last until the frame is shown, so that a capture at the end of the frame renders them too.
        endOfFrame = host.AddSystem(FramePhase.EndOfFrame, DrawQueue.Clear);
        this.host = host;
        host.Renderer = this;
    }

    /// <summary>The renderer of the running engine, or null where nothing draws.</summary>
    public static SceneRenderer? Current => EngineHost.Current?.Renderer;

    /// <summary>How many cameras rendered in the last frame, nested renders included.</summary>
    public int CamerasRendered { get; private set; }

    /// <summary>How many draw calls the last frame made; an instanced call counts once.</summary>
    public int DrawCalls => painter.DrawCalls;

    /// <summary>
    /// Whether GL errors are looked for after every phase of a render, and reported naming it, rather than once a
    /// frame. On in development runs; tests turn it on.
    /// </summary>
    public bool CheckEachPhase { get; set; }

    internal Camera? CurrentCamera => nesting > 0 ? frames[nesting - 1].Camera : null;

    internal GraphicsDevice Device => device;

    internal Painter Painter => painter;

    /// <summary>The size of what cameras without a target draw into: the screen, or a capture's larger image.</summary>
    internal (int Width, int Height) ScreenSize =>
        screenOverride is { } image ? (image.Width, image.Height) : (Screen.Width, Screen.Height);

    /// <summary>The area of the screen that a blit to null fills: inside an image effect, the camera's own.</summary>
    internal Rect ScreenArea
    {
        get
        {
            if (nesting > 0 && frames[nesting - 1] is { InImageEffects: true } frame)
                return frame.Pixels;
            var (width, height) = ScreenSize;
            return new Rect(0f, 0f, width, height);
        }
    }

    /// <summary>Renders every enabled camera by depth, lowest first; equal depths keep the order they were enabled in.</summary>
    public void RenderFrame()
    {
        CamerasRendered = 0;
        painter.DrawCalls = 0;
        CullingGroup.TestAll();
        RenderCameras();
        DrawOverlays();
        TemporaryPool.Sweep();
        ReportErrors("while rendering");
    }

    /// <summary>Renders one camera now, whether or not it is enabled.</summary>
    public void Render(Camera camera) => Render(camera, null, "");

    public void Dispose()
    {
        system.Dispose();
        endOfFrame.Dispose();
        DrawQueue.Clear();
        painter.Dispose();
        if (skyMesh is not null)
            EngineObject.DestroyImmediate(skyMesh);
        if (screenMesh is not null)
            EngineObject.DestroyImmediate(screenMesh);
        if (host.Renderer == this)
            host.Renderer = null;
    }

    /// <summary>
    /// The screen as it is now, in a new texture, upright; with a factor above 1, every camera renders again into an
    /// image that many times the screen's size. Call it once the frame is drawn, such as at the end of the frame.
    /// </summary>
    internal Texture2D Capture(int factor)
    {
        factor = Math.Clamp(factor, 1, 8);
        var (width, height) = ScreenSize;
        var previous = RenderTexture.Active;
        RenderTexture? image = null;
        if (factor > 1)
        {
            image = new RenderTexture(width * factor, height * factor) { Name = "Capture" };
            screenOverride = painter.ScreenOverride = image;
            try
            {
                RenderCameras();
            }
            finally
            {
                screenOverride = painter.ScreenOverride = null;
            }
        }

        var capture = new Texture2D(width * factor, height * factor, TextureFormat.Rgba32, mipChain: false)
        {
            Name = "Screen Capture",
        };
        RenderTexture.Active = image;
        capture.ReadPixels(new Rect(0f, 0f, capture.Width, capture.Height), 0, 0);
        capture.Apply();
        RenderTexture.Active = previous;
        EngineObject.DestroyImmediate(image);
        ReportErrors("while capturing the screen");
        return capture;
    }

    /// <summary>Runs a command buffer outside any camera's render, freeing its temporaries after.</summary>
    internal void ExecuteNow(CommandBuffer buffer)
    {
        var frame = nesting > 0 ? frames[nesting - 1] : null;
        try
        {
            commands.Run(buffer, frame, immediateTemporaries, ScreenArea);
        }
        finally
        {
            immediateTemporaries.ReleaseAll();
        }

        CheckErrors("in command buffer", buffer.Name);
    }

    /// <summary>Looks for GL errors when <see cref="CheckEachPhase"/> is on, and reports each with the phase.</summary>
    internal void CheckErrors(string phase, string? name = null)
    {
        if (CheckEachPhase)
            ReportErrors(phase, name);
    }

    internal void Render(Camera camera, Shader? replacement, string replacementTag)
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
        frame.Replacement = replacement ?? camera.ReplacementShader;
        frame.ReplacementTag = replacement is null ? camera.ReplacementTag : replacementTag;
        try
        {
            RenderCamera(frame);
            CamerasRendered++;
        }
        finally
        {
            EndTargets(frame);
            RenderTexture.Active = frame.PreviousTarget;
            frame.Reset();
            nesting--;
            if (nesting > 0 && frames[nesting - 1].Drawing)
                Resume(frames[nesting - 1]);
        }
    }

    private void RenderCameras()
    {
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
    }

    /// <summary>One camera's render, in the order its hooks and command buffers see it.</summary>
    private void RenderCamera(CameraFrame frame)
    {
        var camera = frame.Camera;
        RunHooks(camera.SceneObject, HookMask.PreCull);
        if (camera.IsMissing || !ReadCamera(frame))
            return;

        Cull(frame);
        for (var i = 0; i < frame.Visible.Count; i++)
            RunHooks(frame.Visible[i].SceneObject, HookMask.WillRenderObject);
        BuildQueues(frame);
        RunHooks(camera.SceneObject, HookMask.PreRender);
        if (camera.IsMissing)
            return;

        BeginTargets(frame);
        globals.Set(frame);
        frame.Drawing = true;
        CheckErrors("while preparing the camera's target");

        RunBuffers(frame, CameraEvent.BeforeForwardOpaque);
        DrawList(frame.Opaque);
        CheckErrors("in the opaque queue");
        RunBuffers(frame, CameraEvent.AfterForwardOpaque);
        MakeDepthTexture(frame);
        MakeDepthNormalsTexture(frame);
        CopyTargetDepth(frame);
        RunBuffers(frame, CameraEvent.BeforeImageEffectsOpaque);
        RunBuffers(frame, CameraEvent.AfterImageEffectsOpaque);
        RunBuffers(frame, CameraEvent.BeforeSkybox);
        DrawSkybox(frame);
        RunBuffers(frame, CameraEvent.AfterSkybox);
        RunBuffers(frame, CameraEvent.BeforeForwardAlpha);
        DrawList(frame.Transparent);
        CheckErrors("in the transparent queue");
        RunBuffers(frame, CameraEvent.AfterForwardAlpha);
        RunHooks(camera.SceneObject, HookMask.PostRender);
        RunBuffers(frame, CameraEvent.BeforeImageEffects);
        RunImageEffects(frame);
        RunBuffers(frame, CameraEvent.AfterImageEffects);
        RunBuffers(frame, CameraEvent.AfterEverything);
        frame.Drawing = false;
    }

    /// <summary>
    /// Size, target and matrices, read after the pre-cull hooks so that what they move or resize counts. False when
    /// the camera has no area to draw in, such as in a minimised window.
    /// </summary>
    private static bool ReadCamera(CameraFrame frame)
    {
        var camera = frame.Camera;
        frame.Pixels = camera.PixelRect;
        if (frame.Pixels.Width < 1f || frame.Pixels.Height < 1f)
            return false;
        frame.Target = camera.TargetTexture is { IsDestroyed: false } target ? target : null;
        frame.View = camera.WorldToCameraMatrix;
        frame.Projection = camera.ProjectionMatrix;
        frame.ViewProjection = frame.View * frame.Projection;
        Maths.Frustum.CalculatePlanes(frame.ViewProjection, frame.Planes);
        return true;
    }

    private static void Cull(CameraFrame frame)
    {
        var camera = frame.Camera;
        var mask = camera.CullingMask;
        SelectLevels(frame);
        var renderers = RenderLists.Renderers;

        // No more can be visible than there are renderers, so the lists grow only in a frame that added some, not
        // in a later one that merely turns the camera towards more of them.
        frame.Visible.EnsureCapacity(renderers.Count);
        frame.VisibleDepths.EnsureCapacity(renderers.Count);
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
            frame.VisibleDepths.Add(Vector3.Transform(bounds.Center, frame.View).Z);
            renderer.LastVisibleFrame = Time.RenderedFrameCount;
        }

        var queued = DrawQueue.Draws;
        for (var i = 0; i < queued.Count; i++)
        {
            var draw = queued[i];
            if (draw.Camera is { } only && only != frame.Camera)
                continue;
            if (mask.Contains(draw.Layer) && Maths.Frustum.TestBox(frame.Planes, draw.Bounds))
                frame.VisibleQueued.Add(i);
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
        for (var visible = 0; visible < frame.Visible.Count; visible++)
        {
            var renderer = frame.Visible[visible];
            if (!renderer.IsActiveAndEnabled)
                continue;
            var slots = renderer.MaterialSlots;
            var subMeshes = renderer.DrawCount;
            if (subMeshes == 0)
                continue;

            // The depth is the one culling saw: it only sorts, and a hook that moved the object still moves its draw.
            // A particle system's fudge shifts it in that sort alone.
            var batch = renderer.StaticBatch;
            var mesh = batch?.Mesh.Id ?? renderer.DrawnMesh?.Id ?? 0;
            var firstSubMesh = batch?.FirstSubMesh ?? 0;
            var depth = frame.VisibleDepths[visible] + renderer.SortingBias;

            // A material past the last sub-mesh draws that sub-mesh again, such as an outline over a body.
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i] is { IsDestroyed: false } material)
                    Queue(frame, renderer, -1, material, firstSubMesh + Math.Min(i, subMeshes - 1), mesh,
                        renderer.SortingOrder, depth);
            }
        }

        var queued = DrawQueue.Draws;
        foreach (var index in frame.VisibleQueued)
        {
            var draw = queued[index];
            if (draw.Material.IsDestroyed || draw.Mesh.IsDestroyed)
                continue;
            var depth = Vector3.Transform(draw.Bounds.Center, frame.View).Z;
            Queue(frame, null, index, draw.Material, draw.SubMesh, draw.Mesh.Id, 0, depth);
        }

        var drawers = RenderLists.ListDrawers;
        for (var i = 0; i < drawers.Count; i++)
            drawers[i].AddDraws(frame.Camera, frame.View, frame.Transparent);

        DrawOrder.Opaque.Sort(frame.Opaque);
        DrawOrder.Transparent.Sort(frame.Transparent);
    }

    /// <summary>
    /// Overlays, such as screen canvases, over the whole screen after every camera: a projection in pixels from the
    /// bottom left, depth cleared so that they test only against each other.
    /// </summary>
    private void DrawOverlays()
    {
        var overlays = RenderLists.Overlays;
        if (overlays.Count == 0)
            return;
        RenderTexture.Active = null;
        using (DriverTime.Measure())
            device.Gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        var (width, height) = (Math.Max(Screen.Width, 1), Math.Max(Screen.Height, 1));
        device.Gl.Viewport(0, 0, (uint)width, (uint)height);
        device.ClearBound(0f, 0f, 0f, 0f, color: false, depth: true);
        var projection = Matrix4x4.CreateOrthographicOffCenter(0f, width, 0f, height, -1000f, 1000f);
        Shader.SetGlobalMatrix(ShaderProperty.View, Matrix4x4.Identity);
        Shader.SetGlobalMatrix(ShaderProperty.Projection, projection);
        Shader.SetGlobalMatrix(ShaderProperty.ViewProjection, projection);
        Shader.SetGlobalVector(ShaderProperty.ScreenSize, new Vector4(width, height, 1f / width, 1f / height));
        GL.InvertCulling = false;
        for (var i = 0; i < overlays.Count; i++)
            overlays[i](this);
        CheckErrors("in the overlays");
    }

    /// <summary>Draws one sub-mesh with every pass of a material, for drawers such as canvases.</summary>
    internal void DrawMesh(Mesh mesh, int subMesh, in Matrix4x4 toWorld, Material material, PropertySheet? block) =>
        painter.Draw(mesh, subMesh, toWorld, material, Painter.AllPasses, block);

    private static void Queue(CameraFrame frame, Renderer? renderer, int queued, Material material, int subMesh,
        int mesh, int order, float depth)
    {
        if (!Replace(frame, material.Shader, out var shader, out var passes))
            return;
        var item = new DrawItem(renderer, queued, material, shader, passes, subMesh, mesh, material.RenderQueue, order,
            depth);
        (item.Queue > RenderQueue.TransparentStart ? frame.Transparent : frame.Opaque).Add(item);
    }

    /// <summary>
    /// The shader and passes that draw an object of <paramref name="own"/> shader: its own, or in a replacement
    /// render the replacement's passes whose tag value matches; false when none does.
    /// </summary>
    private static bool Replace(CameraFrame frame, Shader own, out Shader shader, out ulong passes)
    {
        shader = own;
        passes = Painter.AllPasses;
        if (frame.Replacement is not { } replacement)
            return true;
        shader = replacement;
        var tag = frame.ReplacementTag;
        if (tag.Length == 0)
            return true;

        var value = own.GetTag(tag);
        passes = 0;
        if (value.Length == 0)
            return false;
        var shaderValue = replacement.GetTag(tag);
        var list = replacement.Passes;
        for (var i = 0; i < list.Count && i < 64; i++)
        {
            var passValue = list[i].TagTable.GetValueOrDefault(tag, shaderValue);
            if (passValue == value)
                passes |= 1UL << i;
        }

        return passes != 0;
    }

    /// <summary>
    /// Binds what the camera draws into and clears it. A camera whose command buffers or image effects must read its
    /// image, or that renders brighter than white or makes a depth texture, draws into a pooled texture of its size,
    /// which its image effects bring into its target at the end. A target without depth borrows a pooled buffer.
    /// </summary>
    private void BeginTargets(CameraFrame frame)
    {
        var camera = frame.Camera;
        var hdr = camera.AllowHdr && RenderTexture.SupportsFormat(RenderTextureFormat.Rgba16F);
        if (HasImageEffects(camera) || camera.CommandBufferCount > 0 || hdr || camera.TargetDepth is not null
            || (camera.DepthTextureMode & (DepthTextureMode.Depth | DepthTextureMode.DepthNormals)) != 0)
        {
            var format = hdr ? RenderTextureFormat.Rgba16F : RenderTextureFormat.Rgba8;
            frame.OffScreen = TemporaryPool.Take((int)frame.Pixels.Width, (int)frame.Pixels.Height, 24, format);
        }

        BindColour(frame);
        if (frame.Colour is { DepthBits: 0 } target && frame.LentDepth is null)
        {
            // Without it, depth could not sort the target's pixels.
            device.LendDepth(target.Width, target.Height, attach: true);
            frame.LentDepth = target;
        }

        Clear(frame);
    }

    /// <summary>Clears only the camera's area, which may be part of its target.</summary>
    private void Clear(CameraFrame frame)
    {
        var camera = frame.Camera;
        var colour = camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;
        var depth = camera.ClearFlags != CameraClearFlags.Nothing;

        // An off-screen image starts as what the target holds, so that a camera that keeps its colour draws over it.
        if (!colour && frame.OffScreen is { } image)
            CopyArea(frame.Target, frame.Pixels, image);
        if (!colour && !depth)
            return;

        var area = frame.Area;
        var gl = device.Gl;
        gl.Enable(EnableCap.ScissorTest);
        gl.Scissor((int)area.X, (int)area.Y, (uint)area.Width, (uint)area.Height);
        var background = camera.BackgroundColor;
        device.ClearBound(background.R, background.G, background.B, background.A, colour, depth);
        gl.Disable(EnableCap.ScissorTest);
    }

    /// <summary>Copies an area of a target (null, the screen) over all of an image of that size.</summary>
    private void CopyArea(RenderTexture? source, Rect area, RenderTexture image)
    {
        var gl = device.Gl;
        source ??= screenOverride;

        // Both are made before either is bound, since making one binds it.
        var read = source is null ? 0 : source.Framebuffer(device);
        var draw = image.Framebuffer(device);
        using (DriverTime.Measure())
            gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, read);
        using (DriverTime.Measure())
            gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, draw);
        using (DriverTime.Measure())
            gl.BlitFramebuffer((int)area.X, (int)area.Y, (int)area.XMax, (int)area.YMax, 0, 0, image.Width, image.Height,
                ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        painter.BindTarget(image, area);
    }

    /// <summary>
    /// With the depth-texture mode asking for it, copies the scene's depth after the opaque queue into
    /// "_CameraDepthTexture", with the depth-texture events around it.
    /// </summary>
    private void MakeDepthTexture(CameraFrame frame)
    {
        if ((frame.Camera.DepthTextureMode & DepthTextureMode.Depth) == 0 || frame.OffScreen is not { } image)
            return;
        RunBuffers(frame, CameraEvent.BeforeDepthTexture);
        var depth = frame.DepthTexture ??= TemporaryPool.Take(image.Width, image.Height, 24, RenderTextureFormat.Depth);
        CopyDepth(image, depth);
        BindColour(frame);
        Shader.SetGlobalTexture(cameraDepthTexture, depth);
        CheckErrors("while copying the depth texture");
        RunBuffers(frame, CameraEvent.AfterDepthTexture);
    }

    /// <summary>Copies the depth of <paramref name="from"/> into <paramref name="to"/>, scaled to its size.</summary>
    private void CopyDepth(RenderTexture from, RenderTexture to)
    {
        var gl = device.Gl;
        var read = from.Framebuffer(device);
        var draw = to.Framebuffer(device);
        using (DriverTime.Measure())
        {
            gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, read);
            gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, draw);
            gl.BlitFramebuffer(0, 0, from.Width, from.Height, 0, 0, to.Width, to.Height,
                ClearBufferMask.DepthBufferBit, BlitFramebufferFilter.Nearest);
        }
    }

    /// <summary>Copies the scene's depth after the opaque queue into the camera's depth target, when it has one.</summary>
    private void CopyTargetDepth(CameraFrame frame)
    {
        if (frame.Camera.TargetDepth is not { } depth || frame.OffScreen is not { } image)
            return;
        CopyDepth(image, depth);
        BindColour(frame);
        CheckErrors("while copying the camera's depth target");
    }

    /// <summary>
    /// With the depth-texture mode asking for it, draws the opaque queue again into "_CameraDepthNormalsTexture":
    /// each surface's view-space normal and its depth as a fraction of the far plane (docs/shaders.md says how they
    /// are packed). Cleared to the far plane facing the eye, so that the sky reads as far away.
    /// </summary>
    private void MakeDepthNormalsTexture(CameraFrame frame)
    {
        if ((frame.Camera.DepthTextureMode & DepthTextureMode.DepthNormals) == 0 || frame.OffScreen is not { } image)
            return;
        depthNormalsShader ??= Shader.Find("Hidden/Corvane/DepthNormals");
        if (depthNormalsShader is null)
            return;
        var camera = frame.Camera;
        var texture = frame.DepthNormalsTexture ??= TemporaryPool.Take(image.Width, image.Height, 24,
            RenderTextureFormat.Rgba8);
        texture.FilterMode = FilterMode.Point;
        painter.BindTarget(texture, frame.Area);
        device.ClearBound(0.5f, 0.5f, 1f, 1f, color: true, depth: true);
        var far = Math.Max(camera.FarClipPlane, 1e-5f);
        Shader.SetGlobalVector(depthNormalsParams, new Vector4(camera.NearClipPlane, far, 1f / far, 0f));
        var opaque = frame.Opaque;
        for (var i = 0; i < opaque.Count; i++)
        {
            var item = opaque[i];
            if (item.Renderer is not { IsMissing: false } renderer || item.Material.IsDestroyed
                || !renderer.BindMesh(device))
                continue;
            painter.Draw(renderer.DrawnMesh, item.SubMesh, renderer.Transform.LocalToWorld, item.Material,
                Painter.AllPasses, renderer.Block?.Sheet, depthNormalsShader);
        }

        BindColour(frame);
        Shader.SetGlobalTexture(cameraDepthNormalsTexture, texture);
        CheckErrors("while drawing the depth-normals texture");
    }

    /// <summary>
    /// What is drawn between the opaque and the transparent queues: the projectors over the opaque scene, then the
    /// camera's sky, at the far plane so that it shades only the pixels the opaque draws left. The sky is read now,
    /// after the pre-render hooks, so that they may swap it for this render.
    /// </summary>
    private void DrawSkybox(CameraFrame frame)
    {
        DrawProjectors(frame);
        CheckErrors("while drawing the projectors");
        if (frame.Camera.ClearFlags != CameraClearFlags.Skybox || frame.Camera.SkyMaterial is not { } sky)
            return;
        skyMesh ??= PrimitiveMeshes.Cube();
        painter.Draw(skyMesh, 0, Matrix4x4.Identity, sky, Painter.AllPasses, null);
        CheckErrors("while drawing the sky");
    }

    /// <summary>Each projector draws the receivers that this camera sees and that lie in its frustum again with its material.</summary>
    private void DrawProjectors(CameraFrame frame)
    {
        var projectors = RenderLists.Projectors;
        for (var p = 0; p < projectors.Count; p++)
        {
            var projector = projectors[p];
            if (projector.Material is not { IsDestroyed: false } material || material.Shader.IsMissing
                || projector.SceneObject == frame.Camera.SceneObject)
                continue;
            var shader = material.Shader;
            var toProjector = projector.WorldToProjector;
            var planes = projector.Planes(toProjector);
            Shader.SetGlobalMatrix(ShaderProperty.Projector, toProjector);
            var ignored = projector.IgnoreLayers;
            for (var i = 0; i < frame.Visible.Count; i++)
            {
                var receiver = frame.Visible[i];
                if (!receiver.IsActiveAndEnabled || ignored.Contains(receiver.SceneObject.Layer)
                    || !Maths.Frustum.TestBox(planes, receiver.Bounds) || !receiver.BindMeshFor(device, shader))
                    continue;

                // A skinned receiver's keyword bends it as it stands, not in its bind pose.
                var mesh = receiver.DrawnMesh;
                var keywords = receiver.DrawKeywords(lightmapped: false);
                for (var subMesh = 0; subMesh < receiver.DrawCount; subMesh++)
                {
                    painter.Draw(mesh, subMesh, receiver.Transform.LocalToWorld, material, Painter.AllPasses, null,
                        shader, keywords);
                }
            }
        }
    }

    /// <summary>
    /// Hands the image to the image-effect hooks on the camera's object, in component order: each draws its source
    /// into its destination, a pooled texture for the next, and the last one the camera's target. Without effects,
    /// an off-screen image is copied into the target's area. After this, the camera's target is its own again.
    /// </summary>
    /// <summary>The stock quad with the material, for a screen pass inside the current camera's drawing.</summary>
    internal void DrawScreen(Material material)
    {
        if (nesting == 0 || !frames[nesting - 1].Drawing)
            return;
        screenMesh ??= PrimitiveMeshes.Quad();
        DrawMesh(screenMesh, 0, Matrix4x4.Identity, material, null);
    }

    private void RunImageEffects(CameraFrame frame)
    {
        if (frame.OffScreen is not { } image)
            return;

        var components = frame.Camera.SceneObject.Components;
        var source = image;
        var last = LastImageEffect(frame.Camera);
        frame.InImageEffects = true;
        for (var i = 0; i <= last && i < components.Count && !frame.Camera.IsMissing; i++)
        {
            var effect = components[i];
            if (!effect.Awake || (effect.Hooks & HookMask.RenderImage) == 0)
                continue;
            var destination = i == last ? frame.Target : TemporaryPool.Take(image.Width, image.Height, 0, image.Format);
            painter.BindTarget(destination, frame.Pixels);
            try
            {
                effect.RunRenderImage(source, destination);
            }
            catch (Exception e)
            {
                Log.Exception(e, effect);
            }

            if (source != image)
                TemporaryPool.Give(source);
            source = destination!;
            CheckErrors("in the image effect on", effect.Name);
        }

        frame.InImageEffects = false;
        if (last < 0)
            painter.Blit(image, frame.Target, null, Painter.AllPasses, frame.Pixels, areaOfTexture: true);
        frame.Resolved = true;
        BindColour(frame);
    }

    private static bool HasImageEffects(Camera camera) => LastImageEffect(camera) >= 0;

    private static int LastImageEffect(Camera camera)
    {
        var components = camera.SceneObject.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i].Awake && (components[i].Hooks & HookMask.RenderImage) != 0)
                return i;
        }

        return -1;
    }

    /// <summary>Runs the buffers attached at an event, then puts back the camera's target and viewport.</summary>
    private void RunBuffers(CameraFrame frame, CameraEvent evt)
    {
        if (frame.Camera.IsMissing || frame.Camera.BuffersAt(evt) is not { } buffers)
            return;
        for (var i = 0; i < buffers.Count; i++)
        {
            var buffer = buffers[i];
            try
            {
                commands.Run(buffer, frame, frame.Temporaries, ScreenArea);
            }
            catch (Exception e)
            {
                Log.Exception(e, frame.Camera);
            }

            CheckErrors("in command buffer", buffer.Name);
        }

        BindColour(frame);
    }

    private void DrawList(List<DrawItem> items)
    {
        for (var i = 0; i < items.Count; i++)
        {
            FetchAhead(items, i);
            var item = items[i];
            if (item.Drawer is { } drawer)
            {
                drawer.Draw(this, item);
                continue;
            }

            if (item.Queued >= 0)
            {
                DrawQueued(item);
                continue;
            }

            var end = i + 1;
            if (item.Combined)
            {
                while (end < items.Count && NextInRange(items[end - 1], items[end]))
                    end++;
                DrawCombined(items[i], items[end - 1]);
                i = end - 1;
                continue;
            }

            if (item.Instanceable)
            {
                while (end < items.Count && SameBatch(item, items[end]))
                    end++;
            }

            if (end - i > 1)
                DrawInstanced(items, i, end);
            else
                DrawRenderer(item);
            i = end - 1;
        }
    }

    /// <summary>Draws ahead of <paramref name="i"/> in the list, how far ahead their objects are fetched.</summary>
    private const int fetchDistance = 3;

    /// <summary>
    /// The list goes in drawing order, not in the order in which its renderers lie in memory, so each draw would wait
    /// on memory for its renderer, then its object, then its transform, each found through the one before. Fetched a
    /// few draws ahead, in that order, they arrive while the draws between are issued.
    /// </summary>
    private static void FetchAhead(List<DrawItem> items, int i)
    {
        var list = CollectionsMarshal.AsSpan(items);
        var far = i + fetchDistance;
        if (far < list.Length)
            CacheHint.Prefetch(list[far].Renderer, lines: 2);
        if (far - 1 < list.Length && list[far - 1].Renderer is { } soon)
            CacheHint.Prefetch(soon.Owner);
        if (far - 2 < list.Length && list[far - 2].Renderer is { } next && next.Owner is { } owner)
        {
            CacheHint.Prefetch(owner.Transform, lines: 3);
            CacheHint.Prefetch(next.DrawData);
        }
    }

    private static bool SameBatch(in DrawItem first, in DrawItem other) =>
        other.Instanceable && other.Material == first.Material && other.Shader == first.Shader
        && other.Passes == first.Passes && other.Mesh == first.Mesh && other.SubMesh == first.SubMesh;

    /// <summary>
    /// Whether a combined part draws in one range with the one before it: the next sub-mesh of the same combined mesh,
    /// with the same material, passes and lightmap, and no block of values of its own.
    /// </summary>
    private static bool NextInRange(in DrawItem previous, in DrawItem next) =>
        next.Combined && next.Mesh == previous.Mesh && next.SubMesh == previous.SubMesh + 1
        && next.Material == previous.Material && next.Shader == previous.Shader && next.Passes == previous.Passes
        && next.Renderer!.Block is null && previous.Renderer!.Block is null
        && next.Renderer.LightmapIndex == previous.Renderer.LightmapIndex
        && next.Renderer.StaticBatch!.Root == previous.Renderer.StaticBatch!.Root;

    /// <summary>Draws the sub-meshes of a combined mesh from one item's to another's in one call.</summary>
    private void DrawCombined(in DrawItem first, in DrawItem last)
    {
        var renderer = first.Renderer!;
        if (renderer.IsMissing || first.Material.IsDestroyed || renderer.StaticBatch is not { } batch)
            return;
        var keywords = LightmapSettings.BindFor(renderer, placeInMesh: true);
        painter.DrawSubMeshes(batch.Mesh, first.SubMesh, last.SubMesh, batch.ToWorld, first.Material, first.Passes,
            renderer.Block?.Sheet, first.Shader, keywords);
    }

    private void DrawRenderer(in DrawItem item)
    {
        var renderer = item.Renderer!;
        if (renderer.IsMissing || item.Material.IsDestroyed || !renderer.BindMesh(device))
            return;
        var keywords = LightmapSettings.BindFor(renderer);
        painter.Draw(renderer.DrawnMesh, item.SubMesh, renderer.Transform.LocalToWorld, item.Material, item.Passes,
            renderer.Block?.Sheet, item.Shader, keywords);
    }

    /// <summary>Draws a run of renderers that share a mesh and an instanced material in as few calls as it takes.</summary>
    private void DrawInstanced(List<DrawItem> items, int start, int end)
    {
        // A run is never longer than the renderers there are; taking room for all of them at once keeps a later,
        // longer run from growing the array in a frame that made nothing.
        if (instanceMatrices.Length < end - start)
            Array.Resize(ref instanceMatrices, Math.Max(RenderLists.Renderers.Count, end - start));
        var count = 0;
        var first = items[start];
        for (var i = start; i < end; i++)
        {
            if (items[i].Renderer is { IsMissing: false } renderer && renderer.BindMesh(device))
                instanceMatrices[count++] = renderer.Transform.LocalToWorld;
        }

        painter.DrawInstanced(first.Renderer!.DrawnMesh, first.SubMesh, instanceMatrices.AsSpan(0, count),
            first.Material, first.Passes, null, first.Shader);
    }

    private void DrawQueued(in DrawItem item)
    {
        var draw = DrawQueue.Draws[item.Queued];
        var matrices = DrawQueue.Matrices(draw);
        if (draw.Instanced)
            painter.DrawInstanced(draw.Mesh, draw.SubMesh, matrices, item.Material, item.Passes, draw.Block, item.Shader);
        else
            painter.Draw(draw.Mesh, draw.SubMesh, matrices[0], item.Material, item.Passes, draw.Block, item.Shader);
    }

    /// <summary>Binds what the camera draws into now, over the camera's area of it.</summary>
    private void BindColour(CameraFrame frame) => painter.BindArea(frame.Colour, frame.Area);

    /// <summary>Gives back what the render borrowed: its depth buffer, temporaries and off-screen images.</summary>
    private void EndTargets(CameraFrame frame)
    {
        if (frame.LentDepth is { IsDestroyed: false } lent)
        {
            lent.BindTarget(device);
            device.LendDepth(lent.Width, lent.Height, attach: false);
        }

        frame.Temporaries.ReleaseAll();
        TemporaryPool.Give(frame.OffScreen);
        if (frame.DepthTexture is { } depth)
        {
            if (Shader.Globals.GetTexture(cameraDepthTexture) == depth)
                Shader.SetGlobalTexture(cameraDepthTexture, null);
            TemporaryPool.Give(depth);
        }

        if (frame.DepthNormalsTexture is { } normals)
        {
            if (Shader.Globals.GetTexture(cameraDepthNormalsTexture) == normals)
                Shader.SetGlobalTexture(cameraDepthNormalsTexture, null);
            TemporaryPool.Give(normals);
        }
    }

    /// <summary>Puts back an outer render's target, viewport and globals after a nested render.</summary>
    private void Resume(CameraFrame frame)
    {
        BindColour(frame);
        globals.Set(frame);
        if (frame.DepthTexture is { } depth)
            Shader.SetGlobalTexture(cameraDepthTexture, depth);
        if (frame.DepthNormalsTexture is { } normals)
            Shader.SetGlobalTexture(cameraDepthNormalsTexture, normals);
    }

    private static void RunHooks(SceneObject owner, HookMask hook)
    {
        if ((owner.Hooks & hook) == 0)
            return;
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

    /// <summary>Reports every GL error raised so far as an error, so that tests and development runs see them.</summary>
    private void ReportErrors(string phase, string? name = null)
    {
        for (var guard = 0; guard < 16; guard++)
        {
            var error = device.Gl.GetError();
            if (error == GLEnum.NoError)
                return;
            Log.Error(name is null ? $"OpenGL reported {error} {phase}." : $"OpenGL reported {error} {phase} \"{name}\".");
        }
    }
}
