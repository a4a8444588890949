using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>A camera's render in order, its hooks and command buffers, and the overlays after every camera.</summary>
public sealed partial class SceneRenderer
{
    private static readonly int brightnessProperty = ShaderProperty.ToId("_Brightness");

    private Mesh? screenMesh;
    private Material? brightnessMaterial;

    [PerFrame]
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

    [PerFrame]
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
    [PerFrame]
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

        RenderShadows(frame);
        RenderPointShadows(frame);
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
        DrawDebugLines(camera);
        ResolveMultisampling(frame);
        RunHooks(camera.SceneObject, HookMask.PostRender);
        RunBuffers(frame, CameraEvent.BeforeImageEffects);
        RunImageEffects(frame);
        RunBuffers(frame, CameraEvent.AfterImageEffects);
        RunBuffers(frame, CameraEvent.AfterEverything);
        frame.Drawing = false;
    }

    /// <summary>The frame's debug lines, over the scene of the main camera only.</summary>
    [PerFrame]
    private void DrawDebugLines(Camera camera)
    {
        if (DebugLines.Count == 0 || !camera.SceneObject.CompareTag(Camera.MainCameraTag))
            return;
        DebugLines.Draw(painter);
        CheckErrors("in the debug lines");
    }

    /// <summary>
    /// Size, target and matrices, read after the pre-cull hooks so that what they move or resize counts. False when
    /// the camera has no area to draw in, such as in a minimised window.
    /// </summary>
    [PerFrame]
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

    /// <summary>
    /// Overlays, such as screen canvases, over the whole screen after every camera: a projection in pixels from the
    /// bottom left, depth cleared so that they test only against each other.
    /// </summary>
    [PerFrame]
    private void DrawOverlays()
    {
        var overlays = RenderLists.Overlays;
        if (overlays.Count == 0)
            return;
        RenderTexture.Active = null;
        device.BindTarget(default);
        var (width, height) = (Math.Max(Screen.Width, 1), Math.Max(Screen.Height, 1));
        device.SetViewport(0, 0, width, height);
        device.ClearBound(0f, 0f, 0f, 0f, color: false, depth: true);
        var projection = Matrix4x4.CreateOrthographicOffCenter(0f, width, 0f, height, -1000f, 1000f);
        CameraGlobals.SetMatrices(Matrix4x4.Identity, projection, projection);
        Shader.SetGlobalVector(ShaderProperty.ScreenSize, new Vector4(width, height, 1f / width, 1f / height));
        GL.InvertCulling = false;
        for (var i = 0; i < overlays.Count; i++)
            overlays[i](this);
        CheckErrors("in the overlays");
    }

    /// <summary>
    /// Multiplies the whole screen by <see cref="Screen.Brightness"/> when it is 0 to 1, once everything else is drawn;
    /// below 0 the frame stays as drawn.
    /// </summary>
    [PerFrame]
    private void ScaleBrightness()
    {
        var brightness = host.Brightness;
        if (!(brightness >= 0f && brightness < 1f))
            return;
        var (width, height) = ScreenSize;
        painter.BindArea(null, new Rect(0f, 0f, width, height));
        screenMesh ??= PrimitiveMeshes.Quad();
        brightnessMaterial ??= new Material(Shader.Find("Hidden/Corvane/ScreenBrightness")!)
        {
            Name = "Screen Brightness",
            HideFlags = HideFlags.HideAndDontSave,
        };
        brightnessMaterial.SetFloat(brightnessProperty, brightness);
        painter.Draw(screenMesh, 0, Matrix4x4.Identity, brightnessMaterial, Painter.AllPasses, null);
        CheckErrors("while scaling the brightness");
    }

    /// <summary>Draws one sub-mesh with every pass of a material, for drawers such as canvases.</summary>
    [PerFrame]
    internal void DrawMesh(Mesh mesh, int subMesh, in Matrix4x4 toWorld, Material material, PropertySheet? block) =>
        painter.Draw(mesh, subMesh, toWorld, material, Painter.AllPasses, block);

    /// <summary>The stock quad with the material, for a screen pass inside the current camera's drawing.</summary>
    [PerFrame]
    internal void DrawScreen(Material material)
    {
        if (nesting == 0 || !frames[nesting - 1].Drawing)
            return;
        screenMesh ??= PrimitiveMeshes.Quad();
        DrawMesh(screenMesh, 0, Matrix4x4.Identity, material, null);
    }

    /// <summary>Runs the buffers attached at an event, then puts back the camera's target and viewport.</summary>
    [PerFrame]
    private void RunBuffers(CameraFrame frame, CameraEvent evt)
    {
        if (frame.Camera.IsMissing || frame.Camera.BuffersAt(evt) is not { } buffers)
            return;

        // Buffers may read the camera's image, or draw into it through another road.
        ResolveMultisampling(frame);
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

        BindColor(frame);
    }

    /// <summary>Puts back an outer render's target, viewport and globals after a nested render.</summary>
    [PerFrame]
    private void Resume(CameraFrame frame)
    {
        BindColor(frame);
        globals.Set(frame);
        SetShadowGlobals(frame);
        SetPointShadowGlobals(frame);
        if (frame.DepthTexture is { } depth)
            Shader.SetGlobalTexture(cameraDepthTexture, depth);
        if (frame.DepthNormalsTexture is { } normals)
            Shader.SetGlobalTexture(cameraDepthNormalsTexture, normals);
    }

    /// <summary>
    /// Runs a hook on the object's components that have it. Most objects have none, such as the thousands of a crowd
    /// that each get the about-to-draw hook, so the test is made where it is called and the loop is apart.
    /// </summary>
    [PerFrame]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void RunHooks(SceneObject owner, HookMask hook)
    {
        if ((owner.Hooks & hook) != 0)
            RunEachHook(owner, hook);
    }

    [PerFrame]
    private static void RunEachHook(SceneObject owner, HookMask hook)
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
}
