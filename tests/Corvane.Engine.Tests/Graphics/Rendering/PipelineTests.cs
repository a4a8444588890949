/*
 * Renders small scenes and compares single pixels with colours worked out by hand, to check what
 * command buffers, image effects, temporary textures, replacement shaders and camera textures do.
 * A typical test makes a RenderScene, puts a red unlit quad in front of its camera, attaches a
 * buffer or effect, runs a frame and reads the middle and often a corner. Buffers only record
 * commands, which run at the camera event they were added to, so they are filled and attached
 * before the frame. FramePixel renders a new frame and then reads, while Pixel reads the frame
 * already drawn. The shaders are written inline so that their output can be calculated.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>Command buffers, image effects, temporaries and replacement renders, seen on rendered pixels.</summary>
public sealed class PipelineTests
{
    /// <summary>
    /// Quads placed straight ahead of the camera cover this pixel, while pixel (0, 0) is left to
    /// the background.
    /// </summary>
    private const int CenterX = RenderScene.Width / 2;
    private const int CenterY = RenderScene.Height / 2;

    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 cyan = new(0, 255, 255, 255);
    private static readonly Color32 white = new(255, 255, 255, 255);
    private static readonly Color32 background = (Color32)RenderScene.Background;

    /// <summary>
    /// The three events come at different stages, but at each of them the quad is already in the
    /// image, so the result must be the same.
    /// </summary>
    [GraphicsTheory]
    [InlineData(CameraEvent.BeforeImageEffects)]
    [InlineData(CameraEvent.AfterForwardAlpha)]
    [InlineData(CameraEvent.BeforeImageEffectsOpaque)]
    public void A_buffer_that_blits_the_image_through_an_inverting_material_shows_it_inverted(CameraEvent evt)
    {
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        var invert = new Material(RenderScene.FullScreen("Test/Invert", "color = vec4(1.0 - texel.rgb, 1.0);"));
        var copy = Shader.PropertyToId("_Copy");
        var buffer = new CommandBuffer { Name = "Invert" };
        // The image goes through a temporary because a texture cannot reliably be read while it is
        // being drawn into. The commands run in the order recorded, so the temporary must be
        // requested before the blits and released after them.
        buffer.GetTemporaryRT(copy, -1, -1);
        buffer.Blit(BuiltinTarget.CameraTarget, copy);
        buffer.Blit(copy, BuiltinTarget.CameraTarget, invert, 0);
        buffer.ReleaseTemporaryRT(copy);
        scene.Camera.AddCommandBuffer(evt, buffer);

        // Red (1, 0, 0) inverts to (0, 1, 1), which is cyan.
        Assert.Equal(cyan, scene.FramePixel(CenterX, CenterY));
        // Checks that the blit covered the whole image and not just the quad: the corner must show
        // the background inverted.
        Assert.Equal(new Color32(255, 255, (byte)(255 - background.B), 255), scene.Pixel(0, 0));
        Assert.True(buffer.SizeInBytes > 0);
        Assert.Equal(0, new CommandBuffer().SizeInBytes);
    }

    /// <summary>
    /// Halving and inverting do not commute, so the colour shows the order. Red halved is 128 and
    /// inverts to about 128, while its green goes from 0 to 255. Inverted first, red becomes 0 and
    /// stays there, and green becomes 255 and then 128.
    /// </summary>
    [GraphicsTheory]
    [InlineData(false, 128, 255)]
    [InlineData(true, 0, 128)]
    public void Image_effects_chain_in_component_order(bool invertFirst, byte expectedRed, byte expectedGreen)
    {
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        var half = new Material(RenderScene.FullScreen("Test/Half", "color = vec4(texel.rgb * 0.5, 1.0);"));
        var invert = new Material(RenderScene.FullScreen("Test/Invert", "color = vec4(1.0 - texel.rgb, 1.0);"));
        var camera = scene.Camera.SceneObject;
        camera.Add<BlitEffect>().Material = invertFirst ? invert : half;
        camera.Add<OtherBlitEffect>().Material = invertFirst ? half : invert;

        var pixel = scene.FramePixel(CenterX, CenterY);

        // The bounds are ints, so 255 + 1 and 0 - 1 do not wrap round as bytes would. The margin
        // of one allows for rounding 127.5 either way.
        Assert.InRange(pixel.R, expectedRed - 1, expectedRed + 1);
        Assert.InRange(pixel.G, expectedGreen - 1, expectedGreen + 1);
    }

    /// <summary>
    /// Two cameras with the same effect: the first ends in a texture smaller than the screen, the
    /// second in the left half of the screen. The effect's output must follow the target and
    /// rectangle of its own camera.
    /// </summary>
    [GraphicsFact]
    public void An_image_effect_draws_into_the_camera_target_texture_and_its_own_area()
    {
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        var target = new RenderTexture(32, 32);
        scene.Camera.TargetTexture = target;
        var invert = new Material(RenderScene.FullScreen("Test/Invert", "color = vec4(1.0 - texel.rgb, 1.0);"));
        scene.Camera.SceneObject.Add<BlitEffect>().Material = invert;

        var left = scene.AddCamera("Left half", Vector3.Zero);
        left.Rect = new Rect(0f, 0f, 0.5f, 1f);
        left.Depth = 1;
        left.SceneObject.Add<BlitEffect>().Material = invert;
        scene.Host.RunFrame();

        Assert.Equal(cyan, RenderScene.TargetPixel(target, 16, 16));
        // The first camera draws into its texture, so this pixel comes from the second one, whose
        // view shows only background this far to the left.
        Assert.Equal(new Color32(255, 255, (byte)(255 - background.B), 255), scene.Pixel(2, CenterY));
    }

    /// <summary>
    /// With back faces culled, a triangle wound the wrong way would vanish and leave the
    /// background. The vertex shader uses the positions as clip coordinates, so no camera matrix
    /// can hide an error in the mesh.
    /// </summary>
    [GraphicsFact]
    public void The_full_screen_triangle_drawn_by_a_buffer_faces_the_viewer_and_covers_the_target()
    {
        using var scene = new RenderScene();
        var shader = Shader.Load("""
            shader "Test/ClipSpace"
            pass
            cull back
            ztest always
            glsl
            #ifdef VERTEX
            void main() { gl_Position = vec4(corvane_Position.xy, 0.0, 1.0); }
            #endif
            #ifdef FRAGMENT
            void main() { corvane_FragColor = vec4(0.0, 1.0, 0.0, 1.0); }
            #endif
            end
            """, "clip-space.shader");
        var buffer = new CommandBuffer();
        buffer.DrawMesh(PrimitiveMeshes.FullScreenTriangle(), Matrix4x4.Identity, new Material(shader), 0, 0);
        scene.Camera.AddCommandBuffer(CameraEvent.AfterForwardOpaque, buffer);

        scene.Host.RunFrame();

        // Two opposite corners and the middle stand for the whole target. A triangle that fell
        // short would miss a corner.
        Assert.Equal((green, green, green), (scene.Pixel(0, 0), scene.Pixel(RenderScene.Width - 1,
            RenderScene.Height - 1), scene.Pixel(CenterX, CenterY)));
    }

    /// <summary>
    /// Nothing sets _Tinted as a global by hand; requesting a temporary under that name must be
    /// enough for a shader to find it.
    /// </summary>
    [GraphicsFact]
    public void A_temporary_is_the_global_texture_of_its_name()
    {
        using var scene = new RenderScene();
        var show = new Material(RenderScene.FullScreen("Test/ShowTinted", "color = texture(_Tinted, uv);",
            "uniform sampler2D _Tinted;"));
        var tinted = Shader.PropertyToId("_Tinted");
        var buffer = new CommandBuffer();
        buffer.GetTemporaryRT(tinted, 8, 8);
        buffer.SetRenderTarget(tinted);
        buffer.ClearRenderTarget(false, true, Color.Green);
        // Blits with no source, so the green can reach the camera's image only through the _Tinted
        // sampler.
        buffer.Blit(BuiltinTarget.None, BuiltinTarget.CameraTarget, show);
        scene.Camera.AddCommandBuffer(CameraEvent.AfterForwardOpaque, buffer);

        Assert.Equal(green, scene.FramePixel(CenterX, CenterY));
    }

    /// <summary>
    /// A draw keeps a reference to its material, not a snapshot of its values. Changes made after
    /// recording therefore show in the next frame without filling the buffer again.
    /// </summary>
    [GraphicsFact]
    public void A_recorded_draw_reads_its_material_and_keywords_when_it_runs()
    {
        using var scene = new RenderScene();
        var material = RenderScene.Unlit(new Color(1f, 0f, 0f, 0.25f));
        var buffer = new CommandBuffer();
        buffer.DrawMesh(PrimitiveMeshes.Quad(), Matrix4x4.CreateTranslation(0, 0, 2), material, 0, -1);
        scene.Camera.AddCommandBuffer(CameraEvent.AfterForwardOpaque, buffer);

        // Set after the draw was recorded as red, so a red pixel here would mean the colour was
        // captured too early.
        material.Color = Color.Green;
        Assert.Equal(green, scene.FramePixel(CenterX, CenterY));

        material.Color = new Color(0f, 1f, 0f, 0.25f);
        // The keyword turns on the alpha test, which an alpha of 0.25 does not pass, so the quad's
        // pixels are dropped and the background shows.
        material.EnableKeyword("_ALPHATEST_ON");
        Assert.Equal(background, scene.FramePixel(CenterX, CenterY));
    }

    /// <summary>
    /// The same material is drawn twice with the global changed in between. Values applied ahead of
    /// the commands, or only after them, would give the wrong colour on the screen.
    /// </summary>
    [GraphicsFact]
    public void Globals_set_by_a_buffer_apply_in_order_to_the_commands_after_them()
    {
        using var scene = new RenderScene();
        var tint = new Material(RenderScene.FullScreen("Test/Tint", "color = _Tint;", "uniform vec4 _Tint;"));
        var buffer = new CommandBuffer();
        var tintId = Shader.PropertyToId("_Tint");
        var small = Shader.PropertyToId("_Small");
        buffer.GetTemporaryRT(small, 4, 4);
        buffer.SetGlobalVector(tintId, new Vector4(1, 0, 0, 1));
        // This draw uses red and goes to the small temporary, so red on the screen would mean that
        // the later value was not in force for the second blit.
        buffer.Blit(BuiltinTarget.None, small, tint);
        buffer.SetGlobalVector(tintId, new Vector4(0, 1, 0, 1));
        buffer.Blit(BuiltinTarget.None, BuiltinTarget.CameraTarget, tint);
        buffer.SetGlobalTexture("_Shown", small);
        scene.Camera.AddCommandBuffer(CameraEvent.BeforeImageEffects, buffer);

        Assert.Equal(green, scene.FramePixel(CenterX, CenterY));
        // Globals set by a buffer outlive it: after the frame they can be read from Shader like
        // those set directly, including the temporary under its second name.
        Assert.Equal(new Vector4(0, 1, 0, 1), Shader.GetGlobalVector("_Tint"));
        Assert.True(Shader.GetGlobalTexture("_Shown") is RenderTexture { Width: 4 });
    }

    /// <summary>
    /// The first row replaces the red image with green. The second expects half of each, 255 * 0.5
    /// or about 128, from a fragment with an alpha of 0.5. The parameters red and green hide the
    /// colour fields of the same names.
    /// </summary>
    [GraphicsTheory]
    [InlineData(1f, 0f, 0, 255)]
    [InlineData(5f, 10f, 128, 128)]
    public void A_pass_blends_by_globals_that_a_buffer_sets(float source, float destination, int red, int green)
    {
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        var shader = Shader.Load("""
            shader "Test/BlendByGlobals"
            property _SrcBlendMode float 1
            property _DstBlendMode float 0
            pass
            cull off
            zwrite off
            ztest always
            blend [_SrcBlendMode] [_DstBlendMode]
            glsl
            #ifdef VERTEX
            void main() { gl_Position = vec4(corvane_Position.xy, 0.0, 1.0); }
            #endif
            #ifdef FRAGMENT
            void main() { corvane_FragColor = vec4(0.0, 1.0, 0.0, 0.5); }
            #endif
            end
            """, "blend-by-globals.shader");
        var buffer = new CommandBuffer();
        buffer.SetGlobalFloat("_SrcBlendMode", source);
        buffer.SetGlobalFloat("_DstBlendMode", destination);
        // The new material sets neither property, so the blend factors come from the globals and
        // not from the defaults of 1 and 0 declared in the shader.
        buffer.Blit(BuiltinTarget.None, BuiltinTarget.CameraTarget, new Material(shader));
        scene.Camera.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, buffer);

        var pixel = scene.FramePixel(CenterX, CenterY);

        Assert.InRange(pixel.R, red - 1, red + 1);
        Assert.InRange(pixel.G, green - 1, green + 1);
    }

    /// <summary>
    /// Only the last entry of each array carries the expected value, so an upload that stops early
    /// draws a different colour. Entry 15 gives red 0 and green 1, and the translation by 1 along z
    /// gives blue 1: cyan. A matrix passed with rows and columns swapped would lose the blue.
    /// </summary>
    [GraphicsFact]
    public void Global_vector_and_matrix_arrays_reach_every_entry_of_a_shaders_arrays()
    {
        using var scene = new RenderScene();
        var vectors = new Vector4[16];
        vectors[15] = new Vector4(0f, 1f, 0f, 0f);
        var matrices = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, 0f, 1f) };
        Shader.SetGlobalVectorArray("_Sixteen", vectors);
        Shader.SetGlobalMatrixArray("_Two", matrices);
        var material = new Material(RenderScene.FullScreen("Test/Arrays",
            "color = vec4(_Sixteen[15].xy, (_Two[1] * vec4(0.0, 0.0, 0.0, 1.0)).z, 1.0);",
            "uniform vec4 _Sixteen[16]; uniform mat4 _Two[2];"));
        var buffer = new CommandBuffer();
        buffer.Blit(BuiltinTarget.None, BuiltinTarget.CameraTarget, material);
        scene.Camera.AddCommandBuffer(CameraEvent.AfterForwardOpaque, buffer);

        Assert.Equal(cyan, scene.FramePixel(CenterX, CenterY));
    }

    /// <summary>
    /// Setting an array again at the same length must cost no memory, yet the next draw has to
    /// notice the new contents although the stored array is the same object.
    /// </summary>
    [GraphicsFact]
    public void Global_arrays_set_from_spans_are_written_in_place_and_each_new_value_is_drawn()
    {
        using var scene = new RenderScene();
        var id = Shader.PropertyToId("_Spanned");
        var matrixId = Shader.PropertyToId("_SpannedMatrices");
        Span<Vector4> vectors = stackalloc Vector4[4];
        Span<Matrix4x4> matrices = [Matrix4x4.Identity, Matrix4x4.Identity];
        var material = new Material(RenderScene.FullScreen("Test/SpannedArrays",
            "color = vec4(_Spanned[3].x, (_SpannedMatrices[1] * vec4(0.0, 0.0, 0.0, 1.0)).y, 0.0, 1.0);",
            "uniform vec4 _Spanned[4]; uniform mat4 _SpannedMatrices[2];"));
        var buffer = new CommandBuffer();
        buffer.Blit(BuiltinTarget.None, BuiltinTarget.CameraTarget, material);
        scene.Camera.AddCommandBuffer(CameraEvent.AfterForwardOpaque, buffer);

        vectors[3] = new Vector4(1f, 0f, 0f, 0f);
        Shader.SetGlobalVectorArray(id, vectors);
        Shader.SetGlobalMatrixArray(matrixId, matrices);
        // Entry 3 has x = 1, and the identity moves the origin nowhere, so y is 0: red. This frame
        // also makes the first upload, against which the later change is tested.
        Assert.Equal(red, scene.FramePixel(CenterX, CenterY));

        // The second and later sets of the same length reuse the globals' arrays, and the draw still sees them.
        vectors[3] = Vector4.Zero;
        matrices[1] = Matrix4x4.CreateTranslation(0f, 1f, 0f);
        // Measured round the sets alone, because rendering a frame may allocate for other reasons.
        // A hundred repeats make even a small allocation per call visible.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Shader.SetGlobalVectorArray(id, vectors);
            Shader.SetGlobalMatrixArray(matrixId, matrices);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Now x is 0 and the matrix lifts the origin by 1 along y, so a red pixel would mean that
        // the old values were still in use.
        Assert.Equal(green, scene.FramePixel(CenterX, CenterY));
    }

    /// <summary>
    /// One quad's shader is unlit and the other's has the RenderType tag Other, while the
    /// replacement pass asks for Opaque. The three frames use the same scene, so the differences
    /// come from the replacement setting alone.
    /// </summary>
    [GraphicsFact]
    public void A_tagged_replacement_draws_only_objects_whose_shader_has_a_matching_pass()
    {
        using var scene = new RenderScene();
        var mesh = PrimitiveMeshes.Quad();
        var opaque = RenderScene.Add(mesh, RenderScene.Unlit(Color.Red), new Vector3(-1, 0, 3));
        var other = Shader.Load(UnlitWithTag("Other"), "other.shader");
        RenderScene.Add(mesh, new Material(other) { Color = Color.Red }, new Vector3(1, 0, 3));
        var replacement = Shader.Load("""
            shader "Test/Replacement"
            pass
            tags RenderType=Opaque
            glsl
            #ifdef VERTEX
            void main() { gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
            #endif
            #ifdef FRAGMENT
            void main() { corvane_FragColor = vec4(1.0); }
            #endif
            end
            """, "replacement.shader");
        var left = (int)scene.Camera.WorldToScreenPoint(opaque.Transform.Position).X;
        // The quads stand at x = -1 and x = 1 at the same distance, so the second appears at the
        // mirrored column.
        var right = RenderScene.Width - left;

        scene.Camera.SetReplacementShader(replacement, "RenderType");
        scene.Host.RunFrame();
        Assert.Equal((white, background), (scene.Pixel(left, CenterY), scene.Pixel(right, CenterY)));

        // An empty tag name switches off the matching, and both quads are drawn with the
        // replacement.
        scene.Camera.SetReplacementShader(replacement, "");
        scene.Host.RunFrame();
        Assert.Equal((white, white), (scene.Pixel(left, CenterY), scene.Pixel(right, CenterY)));

        // After the reset each quad uses its own material again, which shows that replacing did
        // not alter the materials.
        scene.Camera.ResetReplacementShader();
        scene.Host.RunFrame();
        Assert.Equal((red, red), (scene.Pixel(left, CenterY), scene.Pixel(right, CenterY)));
    }

    /// <summary>
    /// The child camera is disabled, so it draws only when the effect asks for it, in the middle of
    /// the main camera's own rendering. The main camera must finish properly after that nested
    /// render.
    /// </summary>
    [GraphicsFact]
    public void An_image_effect_renders_an_inactive_camera_with_a_replacement_shader_and_shows_it()
    {
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        var child = scene.AddCamera("Child", Vector3.Zero);
        child.Enabled = false;
        var effect = scene.Camera.SceneObject.Add<RendersChild>();
        effect.Child = child;
        effect.Shader = Shader.Load("""
            shader "Test/Flat"
            pass
            glsl
            #ifdef VERTEX
            void main() { gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
            #endif
            #ifdef FRAGMENT
            void main() { corvane_FragColor = vec4(0.0, 1.0, 1.0, 1.0); }
            #endif
            end
            """, "flat.shader");

        // The quad's material is red and only the replacement writes cyan, so this colour must
        // come from the child's image.
        Assert.Equal(cyan, scene.FramePixel(CenterX, CenterY));
        Assert.Equal(background, scene.Pixel(0, 0));
        // The nested render counts as well: the main camera and the child make two.
        Assert.Equal(2, scene.Renderer.CamerasRendered);
    }

    /// <summary>
    /// The quad is twice as bright as white can be in an ordinary image. Clamped to 1 and halved,
    /// it gives 127.5, so 127 or 128; kept at 2 and halved, it gives 1, so 255.
    /// </summary>
    [GraphicsFact]
    public void A_camera_that_allows_HDR_keeps_colors_brighter_than_white_for_its_effects()
    {
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(new Color(2f, 0f, 0f)), new Vector3(0, 0, 2));
        var half = new Material(RenderScene.FullScreen("Test/Half", "color = vec4(texel.rgb * 0.5, 1.0);"));
        scene.Camera.SceneObject.Add<BlitEffect>().Material = half;

        var clamped = scene.FramePixel(CenterX, CenterY);
        scene.Camera.AllowHdr = true;
        var bright = scene.FramePixel(CenterX, CenterY);

        Assert.InRange(clamped.R, 127, 128);
        Assert.Equal(255, bright.R);
    }

    /// <summary>
    /// The effect draws the depth texture as grey in place of the scene's colours, so the screen
    /// pixels can be read as depths.
    /// </summary>
    [GraphicsFact]
    public void The_depth_texture_holds_the_opaque_scene_depth_for_the_image_effects()
    {
        using var log = new LogCapture();
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        var depth = new Material(RenderScene.FullScreen("Test/Depth",
            "color = vec4(texture(_CameraDepthTexture, uv).rrr, 1.0);", "uniform sampler2D _CameraDepthTexture;"));
        scene.Camera.SceneObject.Add<BlitEffect>().Material = depth;
        scene.Camera.DepthTextureMode = DepthTextureMode.Depth;

        scene.Host.RunFrame();

        Assert.Empty(log.OfKind(LogKind.Error));

        // Nothing was drawn at the corner, so it keeps the far plane's depth; the quad is much nearer.
        Assert.Equal(255, scene.Pixel(0, 0).R);
        Assert.InRange(scene.Pixel(CenterX, CenterY).R, 1, 254);
    }

    /// <summary>
    /// The camera is moved to x = 3 so that its matrices differ clearly from the identity. An
    /// inverse that ignores the position, or a view-projection left over from the camera, then
    /// turns the pixel black.
    /// </summary>
    [GraphicsFact]
    public void A_blit_draws_with_identity_matrices_and_still_reads_the_cameras_projection_and_inverse()
    {
        using var log = new LogCapture();
        using var scene = new RenderScene();
        scene.Camera.Transform.Position = new Vector3(3f, 0f, 0f);
        scene.Camera.FieldOfView = 60f;

        // Red: the camera's vertical focal length over 4; green: that of the projection the blit draws with; blue: how
        // far along z the middle of the far plane lies, over the far distance. The far plane's middle off the camera's
        // x, or a view-projection that places anything, draws black.
        var probe = new Material(RenderScene.FullScreen("Test/CameraMatrices", """
            vec4 far = corvane_CameraInvViewProjection * vec4(0.0, 0.0, 1.0, 1.0);
            far /= far.w;
            color = vec4(corvane_CameraProjection[1][1] / 4.0, corvane_MatrixP[1][1] / 4.0, far.z / 100.0, 1.0);
            if (abs(far.x - 3.0) > 0.05 || abs(corvane_MatrixVP[3][0]) > 0.0) color = vec4(0.0);
            """));
        scene.Camera.SceneObject.Add<BlitEffect>().Material = probe;

        scene.Host.RunFrame();

        Assert.Empty(log.OfKind(LogKind.Error));
        var pixel = scene.Pixel(CenterX, CenterY);
        // Red is 1.732 / 4 * 255, about 110, and green is 1 / 4 * 255, about 64. Blue is near 255
        // when the far plane lies at 100.
        Assert.InRange(pixel.R, 108, 113); // 1 / tan(30 degrees) = 1.732
        Assert.InRange(pixel.G, 63, 65); // the identity
        Assert.InRange(pixel.B, 252, 255);
    }

    /// <summary>
    /// The first two channels hold the normal and the last two the depth, so the texture is drawn
    /// unchanged and its channels are checked separately.
    /// </summary>
    [GraphicsFact]
    public void The_depth_normals_texture_holds_view_normals_and_depth_as_a_fraction_of_the_far_plane()
    {
        using var log = new LogCapture();
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 20));
        var show = new Material(RenderScene.FullScreen("Test/DepthNormals",
            "color = texture(_CameraDepthNormalsTexture, uv);", "uniform sampler2D _CameraDepthNormalsTexture;"));
        scene.Camera.SceneObject.Add<BlitEffect>().Material = show;
        scene.Camera.DepthTextureMode = DepthTextureMode.DepthNormals;

        scene.Host.RunFrame();

        Assert.Empty(log.OfKind(LogKind.Error));
        var sky = scene.Pixel(0, 0);
        // Nothing is drawn at the corner, so its depth channels must hold the farthest value.
        Assert.Equal((255, 255), (sky.B, sky.A));

        // The quad faces the eye, which folds to the middle of xy; it lies at a fifth of the far plane.
        var quad = scene.Pixel(CenterX, CenterY);
        Assert.InRange(quad.R, 126, 129);
        Assert.InRange(quad.G, 126, 129);
        // The depth is split over two channels: blue has the coarse part and alpha adds steps 255
        // times finer. The quad at 20 of 100 units should give about 0.2.
        var depth = quad.B / 255f + quad.A / (255f * 255f);
        Assert.InRange(depth, 0.19f, 0.21f);
    }

    /// <summary>
    /// The colour texture is made with 0 depth bits, so the depth values must come from the second
    /// texture given to SetTargetBuffers.
    /// </summary>
    [GraphicsFact]
    public void A_camera_with_separate_target_buffers_fills_the_color_and_the_depth_texture()
    {
        using var log = new LogCapture();
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        var color = new RenderTexture(RenderScene.Width, RenderScene.Height, 0);
        var depth = new RenderTexture(RenderScene.Width, RenderScene.Height, 24, RenderTextureFormat.Depth);
        scene.Camera.SetTargetBuffers(color, depth);
        scene.Host.RunFrame();

        // What the depth texture holds, drawn where it can be read: far at the corner, nearer at the quad.
        var show = new Material(RenderScene.FullScreen("Test/ShowDepth", "color = vec4(texel.rrr, 1.0);"));
        var shown = new RenderTexture(RenderScene.Width, RenderScene.Height, 0);
        Drawing.Blit(depth, shown, show);

        Assert.Empty(log.OfKind(LogKind.Error));
        Assert.Equal(new Color32(255, 0, 0, 255), RenderScene.TargetPixel(color, CenterX, CenterY));
        Assert.Equal(255, RenderScene.TargetPixel(shown, 0, 0).R);
        Assert.InRange(RenderScene.TargetPixel(shown, CenterX, CenterY).R, 1, 254);
        // Choosing a single target texture must drop the separate depth buffer, otherwise the
        // camera would go on drawing into both.
        scene.Camera.TargetTexture = color;
        Assert.Null(scene.Camera.TargetDepth);
    }

    /// <summary>
    /// The second camera draws no objects and runs an empty buffer, so the frame must keep what the
    /// first one left. Red would mean that it began from the image before the effect, and the
    /// background that the colour was cleared.
    /// </summary>
    [GraphicsFact]
    public void A_camera_that_clears_only_depth_draws_over_the_earlier_cameras_effect_output()
    {
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        var invert = new Material(RenderScene.FullScreen("Test/Invert", "color = vec4(1.0 - texel.rgb, 1.0);"));
        scene.Camera.SceneObject.Add<BlitEffect>().Material = invert;
        var overlay = scene.AddCamera("Overlay", Vector3.Zero);
        // The higher depth makes this camera render after the main one, whose finished output it
        // is to keep.
        overlay.Depth = 1;
        overlay.ClearFlags = CameraClearFlags.Depth;
        overlay.CullingMask = 0;
        overlay.AddCommandBuffer(CameraEvent.AfterEverything, new CommandBuffer());

        Assert.Equal(cyan, scene.FramePixel(CenterX, CenterY));
    }

    /// <summary>
    /// Makes an unlit shader whose RenderType tag is the given text. With two dollar signs, only
    /// doubled braces insert a value, so the single braces of the GLSL code stay as they are.
    /// </summary>
    private static string UnlitWithTag(string renderType) => $$"""
        shader "Test/Other"
        tags RenderType={{renderType}}
        property _Color color 1 1 1 1
        pass
        glsl
        uniform vec4 _Color;
        #ifdef VERTEX
        void main() { gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
        #endif
        #ifdef FRAGMENT
        void main() { corvane_FragColor = _Color; }
        #endif
        end
        """;

    /// <summary>An image effect that draws its source through a material.</summary>
    private class BlitEffect : Component
    {
        /// <summary>
        /// Set by the test right after the component is added; the setter allows null, which is
        /// then handed on to the blit.
        /// </summary>
        public Material? Material { get; set; }

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) =>
            Drawing.Blit(source, destination, Material);
    }

    /// <summary>
    /// Behaves just like its base and differs only in type, which gives the chaining test two kinds
    /// of effect on one camera.
    /// </summary>
    private sealed class OtherBlitEffect : BlitEffect;

    /// <summary>Renders another camera into a temporary with a replacement shader, and shows what it drew.</summary>
    private sealed class RendersChild : Component
    {
        /// <summary>
        /// Must be set before the first frame, because OnRenderImage uses it without a null check
        /// and would throw.
        /// </summary>
        public Camera? Child { get; set; }

        public Shader? Shader { get; set; }

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            var image = RenderTexture.GetTemporary(source.Width, source.Height, 24);
            // Assigned on each call, before the render, because each call requests its own
            // temporary.
            Child!.TargetTexture = image;
            Child.RenderWithShader(Shader, "");
            Drawing.Blit(image, destination);
            // Released only after the blit has read it, since a released temporary may be handed
            // out again.
            RenderTexture.ReleaseTemporary(image);
        }
    }

    /// <summary>
    /// The camera draws into its own texture, so the screen does not show the quad until a buffer
    /// copies it there. The check before the buffer is added proves that the red comes from the
    /// copy.
    /// </summary>
    [GraphicsFact]
    public void A_buffer_copies_a_cameras_own_texture_to_the_screen_after_everything()
    {
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        var own = new RenderTexture(RenderScene.Width, RenderScene.Height);
        scene.Camera.TargetTexture = own;
        var present = new CommandBuffer { Name = "Present" };
        present.Blit(own, BuiltinTarget.Screen);

        Assert.NotEqual(red, scene.FramePixel(CenterX, CenterY));
        scene.Camera.AddCommandBuffer(CameraEvent.AfterEverything, present);
        Assert.Equal(red, scene.FramePixel(CenterX, CenterY));
    }

    /// <summary>
    /// The empty buffer is added twice, before and after the filled one, so both entries must go
    /// and the one between them must stay.
    /// </summary>
    [Fact]
    public void Removing_a_cameras_empty_buffers_keeps_the_filled_ones_and_allocates_nothing()
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("Camera").Add<Camera>();
        var filled = new CommandBuffer { Name = "filled" };
        // A single recorded command is enough to make a buffer count as filled.
        filled.SetGlobalFloat("_Anything", 1f);
        var empty = new CommandBuffer { Name = "empty" };
        camera.AddCommandBuffer(CameraEvent.BeforeSkybox, empty);
        camera.AddCommandBuffer(CameraEvent.BeforeSkybox, filled);
        camera.AddCommandBuffer(CameraEvent.BeforeSkybox, empty);
        // Runs the method once on an event that has no buffers, so that one-time costs of a first
        // call fall outside the measurement.
        camera.RemoveEmptyCommandBuffers(CameraEvent.AfterSkybox);

        var before = GC.GetAllocatedBytesForCurrentThread();
        camera.RemoveEmptyCommandBuffers(CameraEvent.BeforeSkybox);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Read after the measurement, so that any list made for the caller is not counted.
        Assert.Equal([filled], camera.GetCommandBuffers(CameraEvent.BeforeSkybox));
    }
}
