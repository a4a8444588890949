/*
 * Draws small scenes through the engine's renderer and judges them by pixels read back, by counts
 * of draw calls and by the lifetime of render textures. A test builds a RenderScene, adds
 * renderers, queues draws through Drawing or hangs a CommandBuffer on the camera, runs frames and
 * then reads. Pixel reads what the last frame left, while FramePixel runs a frame first, so the
 * order of those calls matters. Two small components at the end hook into rendering from inside a
 * frame.
 */
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>Instanced and queued draws, temporaries, screen capture and bad input, seen on rendered pixels.</summary>
public sealed class DrawingTests
{
    private const int CenterX = RenderScene.Width / 2;
    private const int CenterY = RenderScene.Height / 2;

    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    /// <summary>
    /// Cast to bytes a channel, the form in which pixels are read back, so that the two compare
    /// exactly.
    /// </summary>
    private static readonly Color32 background = (Color32)RenderScene.Background;

    [GraphicsFact]
    public void Renderers_with_an_instanced_material_draw_the_same_pixels_in_fewer_calls()
    {
        using var scene = new RenderScene();
        var mesh = PrimitiveMeshes.Cube();
        var material = RenderScene.Lit(Color.White);
        var sun = new SceneObject("Sun").Add<Engine.Graphics.Lighting.Light>();
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.6f, 0f);
        // Six columns by four rows make 24 cubes, from x -3 to 3 and y -1.8 to 1.8. Rotation and
        // scale (0.5 to 1) vary from cube to cube, so a copy drawn with another's matrix would
        // change the picture.
        for (var x = 0; x < 6; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                var cube = RenderScene.Add(mesh, material, new Vector3(x * 1.2f - 3f, y * 1.2f - 1.8f, 8f));
                cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(x * 0.3f, y * 0.2f, 0f);
                cube.Transform.LocalScale = new Vector3(0.5f + x * 0.1f);
            }
        }

        scene.Host.RunFrame();
        var plain = scene.Pixels();
        // The count covers one frame, so it has to be read before the next: 24 here, then 1 with
        // instancing rather than 25.
        var plainCalls = scene.Renderer.DrawCalls;
        material.EnableInstancing = true;
        scene.Host.RunFrame();

        Assert.Equal(plain, scene.Pixels());
        Assert.Equal((24, 1), (plainCalls, scene.Renderer.DrawCalls));
    }

    [GraphicsFact]
    public void A_list_longer_than_a_flush_draws_every_item_and_keeps_a_run_across_a_flush_one_call()
    {
        // 513 plain quads, the last listed in green over the rest, then 600 copies of an instanced material: the
        // list is flushed after the 512th item, and again only after the instanced run that brings it past 512.
        using var scene = new RenderScene();
        var mesh = PrimitiveMeshes.Quad();
        var plain = RenderScene.Unlit(Color.Red);
        var instanced = RenderScene.Unlit(Color.Blue);
        instanced.EnableInstancing = true;
        MeshRenderer? last = null;
        for (var i = 0; i < 513; i++)
            last = RenderScene.Add(mesh, plain, new Vector3(-1f, 0f, 4f));
        var values = new MaterialPropertyBlock();
        values.SetColor("_Color", Color.Green);
        // The 513 quads lie on the same spot, so green shows only if the last one, the first item
        // after a flush, is drawn and drawn over the others.
        last!.SetPropertyBlock(values);
        for (var i = 0; i < 600; i++)
            RenderScene.Add(mesh, instanced, new Vector3(1f, 0f, 4f));

        scene.Host.RunFrame();

        var row = RenderScene.Height / 2;
        Assert.Equal((green, new Color32(0, 0, 255, 255)), (scene.Pixel(22, row), scene.Pixel(42, row)));
        // One call for each of the 513 plain quads and one for the 600 copies together. Cutting
        // the instanced run at a flush would add a call.
        Assert.Equal(514, scene.Renderer.DrawCalls);
    }

    [GraphicsTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_queued_instanced_draw_gives_each_copy_its_entry_of_the_block_arrays_across_batches(bool instancing)
    {
        using var scene = new RenderScene();
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // GLSL stay as text. Both cases read the array by corvane_InstanceID; copies drawn one at
        // a time must therefore find their own colour too.
        var shader = Shader.Load($$"""
            shader "Test/PerCopy"
            {{(instancing ? "instancing" : "")}}
            pass
            glsl
            uniform vec4 _Colors[{{Capacity}}];
            #ifdef VERTEX
            flat out vec4 tint;
            void main() { tint = _Colors[corvane_InstanceID]; gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
            #endif
            #ifdef FRAGMENT
            flat in vec4 tint;
            void main() { corvane_FragColor = tint; }
            #endif
            end
            """, "per-copy.shader");
        var material = new Material(shader);

        // Copies past the first batch sit in a row across the centre, each a colour of its own.
        const int count = Capacity * 2 + 10;
        // With 64 to a batch, the 138 copies fall into batches of 64, 64 and 10.
        var matrices = new Matrix4x4[count];
        var colors = new Vector4[count];
        for (var i = 0; i < count; i++)
        {
            // The filler copies lie far from the two at z = 2 and are blue, so a colour taken from
            // the wrong entry shows up as blue.
            matrices[i] = Matrix4x4.CreateTranslation(0f, 0f, -50f);
            colors[i] = new Vector4(0f, 0f, 1f, 1f);
        }

        // Copy 67 is entry 3 of the second batch. If the block's array were not moved along with
        // the batch, it would read entry 3 of the whole array, which is blue.
        matrices[Capacity + 3] = Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(-0.4f, 0f, 2f);
        colors[Capacity + 3] = new Vector4(1f, 0f, 0f, 1f);
        // Copy 137 is entry 9 of the third, partly filled batch, so it also shows that the
        // remainder is drawn to its end.
        matrices[count - 1] = Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(0.4f, 0f, 2f);
        colors[count - 1] = new Vector4(0f, 1f, 0f, 1f);
        var block = new MaterialPropertyBlock();
        block.SetVectorArray("_Colors", colors);

        // With -1 after the matrices the whole array is drawn, as the 138 calls of the case
        // without instancing confirm.
        Drawing.DrawMeshInstanced(PrimitiveMeshes.Quad(), 0, material, matrices, -1, block);
        scene.Host.RunFrame();

        Assert.Equal((red, green), (scene.Pixel(CenterX - 12, CenterY), scene.Pixel(CenterX + 12, CenterY)));
        Assert.Equal(instancing ? 3 : count, scene.Renderer.DrawCalls);
    }

    [GraphicsFact]
    public void Instanced_batches_that_move_every_frame_draw_where_they_are_now_from_buffers_made_once()
    {
        using var scene = new RenderScene();
        var (left, right) = (RenderScene.Unlit(Color.Red), RenderScene.Unlit(Color.Green));
        left.EnableInstancing = right.EnableInstancing = true;
        var quad = PrimitiveMeshes.Quad();
        // Holds the count of live device objects after the previous frame; the starting zero is
        // never compared.
        var live = 0L;

        // Two batches a frame, each in a buffer of its own; the copies swap sides every frame.
        for (var frame = 0; frame < 4; frame++)
        {
            // In even frames the red copy is placed at -0.4 and the green at 0.4; in odd frames
            // the sign turns and they trade places. Matrices left from the frame before would show
            // the colours the wrong way round.
            var side = frame % 2 == 0 ? 0.4f : -0.4f;
            Drawing.DrawMeshInstanced(quad, 0, left, [Place(-side)]);
            Drawing.DrawMeshInstanced(quad, 0, right, [Place(side)]);
            scene.Host.RunFrame();

            var (west, east) = frame % 2 == 0 ? (red, green) : (green, red);
            Assert.Equal((west, east), (scene.Pixel(CenterX - 12, CenterY), scene.Pixel(CenterX + 12, CenterY)));
            // The first frame has to make the buffers, so the comparison starts with the second.
            // From then on a buffer made anew and kept would raise the count.
            if (frame > 0)
                Assert.Equal(live, scene.Device.Objects.Live);
            live = scene.Device.Objects.Live;
        }

        // Scale comes first, so the offset stays 0.4; the other order would shrink it to 0.24.
        static Matrix4x4 Place(float x) => Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(x, 0f, 2f);
    }

    [GraphicsFact]
    public void A_queued_mesh_is_drawn_by_every_camera_of_its_frame_only()
    {
        using var scene = new RenderScene();
        var target = new RenderTexture(16, 16);
        scene.AddCamera("Second", Vector3.Zero).TargetTexture = target;

        Drawing.DrawMesh(PrimitiveMeshes.Quad(), Matrix4x4.CreateTranslation(0, 0, 2), RenderScene.Unlit(Color.Red), 0);
        // This call runs the frame that also fills the second camera's target, so the target is
        // read after it.
        Assert.Equal(red, scene.FramePixel(CenterX, CenterY));
        Assert.Equal(red, RenderScene.TargetPixel(target, 8, 8));

        // Nothing was queued again, so the frame run by this call must come out empty.
        Assert.Equal(background, scene.FramePixel(CenterX, CenterY));
    }

    [GraphicsTheory]
    [InlineData(1f, false)]
    [InlineData(2e9f, true)]
    public void A_queued_mesh_is_culled_by_its_bounds_and_huge_bounds_keep_it(float size, bool drawn)
    {
        using var scene = new RenderScene();
        var mesh = PrimitiveMeshes.Quad();
        // The bounds are deliberately not where the quad is. Moved by the draw's matrix, their
        // centre lies at z = -8: at size 1 they stay out of view and the quad is culled although
        // it would be visible, while at 2e9 they reach across the view and it is kept.
        mesh.Bounds = new Bounds(new Vector3(0, 0, -10), new Vector3(size));

        Drawing.DrawMesh(mesh, Matrix4x4.CreateTranslation(0, 0, 2), RenderScene.Unlit(Color.Red), 0);

        Assert.Equal(drawn ? red : background, scene.FramePixel(CenterX, CenterY));
    }

    [GraphicsTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_screen_capture_is_upright_and_as_large_as_its_factor(int factor)
    {
        using var scene = new RenderScene();
        // Wide and raised by half a unit, the quad covers the centre column at three quarters of
        // the height but not at one quarter. Rows count from the bottom, so a capture turned
        // upside down would swap the two colours.
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0.5f, 2));
        quad.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        Texture2D? capture = null;
        // Captured at the end of the frame, when there is a picture to take; the assignment
        // happens only while capture is null, so the first one is kept.
        scene.Host.AddSystem(FramePhase.EndOfFrame, () => capture ??= ScreenCapture.CaptureScreenshotAsTexture(factor));

        scene.Host.RunFrame();

        Assert.NotNull(capture);
        Assert.Equal((RenderScene.Width * factor, RenderScene.Height * factor), (capture.Width, capture.Height));
        Assert.Equal(red, capture.GetPixel32(capture.Width / 2, capture.Height * 3 / 4));
        Assert.Equal(background, capture.GetPixel32(capture.Width / 2, capture.Height / 4));
        Assert.Equal(red, scene.Pixel(CenterX, RenderScene.Height * 3 / 4));
    }

    [GraphicsTheory]
    [InlineData(0.5f, 128)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 255)]
    [InlineData(1f, 255)]
    public void The_screen_brightness_scales_the_shown_frame_and_its_captures(float brightness, int red)
    {
        using var scene = new RenderScene();
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        quad.Transform.LocalScale = new Vector3(8f);
        var captures = new List<Texture2D>();
        scene.Host.AddSystem(FramePhase.EndOfFrame, () =>
        {
            // Both captures, at factors 1 and 2, come from the same frame, and the check on the
            // count keeps the hook from taking more.
            if (captures.Count == 0)
                captures.AddRange([ScreenCapture.CaptureScreenshotAsTexture(1)!, ScreenCapture.CaptureScreenshotAsTexture(2)!]);
        });

        Screen.Brightness = brightness;
        scene.Host.RunFrame();

        // The property gives back what was set, even -1, which leaves the picture at full
        // brightness instead of darkening it.
        Assert.Equal(brightness, Screen.Brightness);
        // Half of 255 is 127.5, so one step either way is allowed for rounding.
        Assert.InRange(scene.Center.R, red - 1, red + 1);
        Assert.All(captures, c => Assert.InRange(c.GetPixel32(c.Width / 2, c.Height / 2).R, red - 1, red + 1));
        Assert.Equal(0, scene.Center.G);
    }

    [GraphicsFact]
    public void Temporaries_are_pooled_across_frames_and_tolerate_destruction_in_place_of_release()
    {
        using var scene = new RenderScene();
        var held = RenderTexture.GetTemporary(32, 32, 0, RenderTextureFormat.R16F);
        // A frame passes while the texture is held, so that its reuse below spans two frames.
        scene.Host.RunFrame();
        RenderTexture.ReleaseTemporary(held);
        var again = RenderTexture.GetTemporary(32, 32, 0, RenderTextureFormat.R16F);
        // Same size and format but a 16 bit depth buffer: the pool must not answer this with a
        // texture that has none.
        var other = RenderTexture.GetTemporary(32, 32, 16, RenderTextureFormat.R16F);

        Assert.Same(held, again);
        Assert.NotSame(held, other);
        Assert.Equal((RenderTextureFormat.R16F, 0, 16), (again.Format, again.DepthBits, other.DepthBits));

        // Destroyed while still taken and released afterwards: the release must not put a dead
        // texture back, which the last assertion checks by asking for the same kind again.
        EngineObject.DestroyImmediate(again);
        RenderTexture.ReleaseTemporary(again);
        RenderTexture.ReleaseTemporary(other);
        // The second release of the same texture must do no harm; the next request still gets it.
        RenderTexture.ReleaseTemporary(other);
        Assert.Same(other, RenderTexture.GetTemporary(32, 32, 16, RenderTextureFormat.R16F));
        Assert.NotSame(again, RenderTexture.GetTemporary(32, 32, 0, RenderTextureFormat.R16F));
    }

    [GraphicsFact]
    public void A_temporary_left_free_when_its_engine_ends_goes_with_it_and_never_to_the_next_engine()
    {
        RenderTexture left;
        using (var scene = new RenderScene())
        {
            scene.Host.RunFrames(3 * TemporaryPool.FramesKept);
            left = RenderTexture.GetTemporary(32, 32, 0, RenderTextureFormat.R16F);
            // Released just before the scene is disposed, so it is lying free in the pool when the
            // engine ends.
            RenderTexture.ReleaseTemporary(left);
        }

        using (var scene = new RenderScene())
        {
            Assert.True(left.IsDestroyed);
            var taken = RenderTexture.GetTemporary(32, 32, 0, RenderTextureFormat.R16F);
            Assert.NotSame(left, taken);
            RenderTexture.ReleaseTemporary(taken);
            // A temporary that lies free is destroyed after a limited number of frames; two more
            // than FramesKept carry it past that limit.
            scene.Host.RunFrames(TemporaryPool.FramesKept + 2);
            Assert.True(taken.IsDestroyed);
        }
    }

    [GraphicsFact]
    public void A_temporary_a_buffer_leaves_unreleased_goes_back_to_the_pool_when_the_camera_ends()
    {
        using var scene = new RenderScene();
        var leaked = Shader.PropertyToId("_Leaked");
        var buffer = new CommandBuffer();
        buffer.GetTemporaryRT(leaked, 8, 8, 0, FilterMode.Bilinear, RenderTextureFormat.Rgba8);
        scene.Camera.AddCommandBuffer(CameraEvent.AfterForwardOpaque, buffer);
        scene.Host.RunFrame();
        // The buffer's temporary is also visible as a global texture under its name, which lets
        // the test get hold of the object.
        var first = Shader.GetGlobalTexture("_Leaked");
        scene.Host.RunFrame();

        // The buffer runs again in the second frame. Getting the same object shows that the first
        // frame's texture had returned to the pool, since one still taken would have forced a new
        // one.
        Assert.Same(first, Shader.GetGlobalTexture("_Leaked"));
        Assert.False(((RenderTexture)first!).IsTemporary);
    }

    /// <summary>
    /// A format first asked about from a draw's hook is probed with a target of the device's own: the draw still goes
    /// to the camera's target, and an error the driver raised before is reported, as the scene's own errors are,
    /// rather than taken for the answer.
    /// </summary>
    [GraphicsFact]
    public void A_format_asked_about_mid_render_leaves_the_draw_in_its_target_and_reports_an_earlier_error()
    {
        // Not declared with using, because disposal is expected to throw here and the exception
        // has to be caught and examined.
        var scene = new RenderScene();
        AsksAboutAFormat asks;
        Color32 drawn;
        Exception? reported;
        try
        {
            var target = new RenderTexture(16, 16);
            scene.Camera.TargetTexture = target;
            var quad = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
            // Placed on the quad's own object, so the question is asked just as that quad is about
            // to be drawn into the camera's target.
            asks = quad.SceneObject.Add<AsksAboutAFormat>();
            scene.Host.RunFrame();
            drawn = RenderScene.TargetPixel(target, 8, 8);
        }
        finally
        {
            // The scene fails on any error the driver reported; here one was raised on purpose.
            reported = Record.Exception(scene.Dispose);
        }

        // Answer is still null if the hook never ran, and that fails here as well.
        Assert.True(asks.Answer);
        Assert.Equal(red, drawn);
        Assert.Contains("InvalidOperation before a texture format was probed", reported?.Message);
    }

    [GraphicsFact]
    public void Every_format_is_supported_here_and_keeps_the_format_asked_for()
    {
        using var scene = new RenderScene();
        foreach (var format in Enum.GetValues<RenderTextureFormat>())
        {
            Assert.True(RenderTexture.SupportsFormat(format), format.ToString());
            var texture = new RenderTexture(4, 4, 0, format);
            Drawing.SetRenderTarget(texture);
            Drawing.ClearRenderTarget(true, true, Color.Red);
            // The two default formats stand for concrete ones, and the texture reports what it
            // really uses; any other format must come back unchanged.
            Assert.Equal(format switch
            {
                RenderTextureFormat.Default => RenderTextureFormat.Rgba8,
                RenderTextureFormat.DefaultHdr => RenderTextureFormat.Rgba16F,
                _ => format,
            }, texture.Format);
        }

        // The last 4 by 4 texture is still the target, so it is unset before a normal frame is
        // run.
        Drawing.SetRenderTarget(null);
        scene.Host.RunFrame();
    }

    [GraphicsTheory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_steady_frame_allocates_nothing(bool instancing, bool effects)
    {
        using var scene = new RenderScene();
        var material = RenderScene.Lit(Color.Red);
        material.EnableInstancing = instancing;
        new SceneObject("Sun").Add<Engine.Graphics.Lighting.Light>();
        var mesh = PrimitiveMeshes.Cube();
        for (var i = 0; i < 50; i++)
            RenderScene.Add(mesh, material, new Vector3(i * 0.1f - 2f, 0f, 5f));
        if (effects)
        {
            var copy = Shader.PropertyToId("_Copy");
            var buffer = new CommandBuffer();
            // The buffer never releases this texture. It returns to the pool when the camera ends,
            // so later frames can take it again without allocating.
            buffer.GetTemporaryRT(copy, -2, -2);
            buffer.Blit(BuiltinTarget.CameraTarget, copy);
            buffer.SetGlobalFloat("_Strength", 0.5f);
            buffer.Blit(copy, BuiltinTarget.CameraTarget);
            scene.Camera.AddCommandBuffer(CameraEvent.BeforeImageEffects, buffer);
            scene.Camera.SceneObject.Add<CopyEffect>();
        }

        // The first frames may allocate while buffers, lists and pools are filled; only what comes
        // after them is measured.
        scene.Host.RunFrames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // RenderFrame is called directly, so the rest of the host's frame stays out of the figure,
        // and the counter covers this thread alone. Ten frames make even a rare small allocation
        // more likely to show.
        for (var i = 0; i < 10; i++)
            scene.Renderer.RenderFrame();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [GraphicsFact]
    public void Bad_input_draws_nothing_and_leaves_no_GL_error()
    {
        using var log = new LogCapture();
        using var scene = new RenderScene();
        var material = RenderScene.Unlit(Color.Red);
        var destroyed = new RenderTexture(8, 8);
        // The variable still refers to an object after this, so it tests a dead texture as opposed
        // to a null one.
        EngineObject.DestroyImmediate(destroyed);
        var buffer = new CommandBuffer();
        buffer.DrawMesh(null, Matrix4x4.Identity, material);
        buffer.DrawMesh(PrimitiveMeshes.Quad(), Matrix4x4.CreateTranslation(0, 0, 2), null);
        // One index is out of range at a time, 7 here and 9 in the next call, so each has to be
        // rejected on its own.
        buffer.DrawMesh(PrimitiveMeshes.Quad(), Matrix4x4.CreateTranslation(0, 0, 2), material, 7, 0);
        buffer.DrawMesh(PrimitiveMeshes.Quad(), Matrix4x4.CreateTranslation(0, 0, 2), material, 0, 9);
        buffer.Blit(destroyed, Shader.PropertyToId("_Unset"), material, 3);
        buffer.Blit(Texture2D.White, Texture2D.Black);
        buffer.GetTemporaryRT(Shader.PropertyToId("_Empty"), 0, 0);
        buffer.SetRenderTarget(Shader.PropertyToId("_Unset"));
        buffer.EndSample("never begun");
        scene.Camera.AddCommandBuffer(CameraEvent.BeforeImageEffects, buffer);
        // The cast gives an event that the enum does not define, which the compiler accepts.
        scene.Camera.AddCommandBuffer((CameraEvent)99, buffer);
        Drawing.DrawMesh(null, Matrix4x4.Identity, material, 0);
        Drawing.DrawMeshInstanced(PrimitiveMeshes.Quad(), 3, material, [Matrix4x4.Identity]);
        Drawing.Blit(null, destroyed, null);
        var orphan = scene.AddCamera("Orphan", Vector3.Zero);
        orphan.Depth = -1;
        orphan.TargetTexture = new RenderTexture(8, 8);
        // The camera keeps pointing at a target that no longer exists when the frame is run.
        EngineObject.DestroyImmediate(orphan.TargetTexture);
        var tiny = scene.AddCamera("Tiny", Vector3.Zero);
        tiny.TargetTexture = RenderTexture.GetTemporary(0, 0);
        tiny.Rect = new Rect(0f, 0f, 0.1f, 0.1f);

        // Any of the bad draws that got through at z = 2 would turn the centre red. Driver errors
        // are not asked for here: the scene fails on them when it is disposed.
        Assert.Equal(background, scene.FramePixel(CenterX, CenterY));
        Assert.Empty(log.OfKind(LogKind.Error));
        Assert.Empty(log.OfKind(LogKind.Exception));
    }

    /// <summary>
    /// Length of the colour array in the per-copy shader, and so the number of copies that fit in
    /// one instanced batch.
    /// </summary>
    private const int Capacity = 64;

    private sealed class CopyEffect : Component
    {
        /// <summary>
        /// Hands the picture on unchanged. A null destination is passed along as it is, so Blit has
        /// to accept one.
        /// </summary>
        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) =>
            Drawing.Blit(source, destination);
    }

    /// <summary>Leaves a driver error pending, then asks about a format no one has asked about yet.</summary>
    private sealed class AsksAboutAFormat : Component
    {
        public bool? Answer { get; private set; }

        protected override void OnWillRenderObject()
        {
            // The hook runs for each draw of the object; stopping after the first answer keeps it
            // from raising a second error.
            if (Answer is not null)
                return;

            // A name the driver never made: binding it is an error, which the driver keeps until asked.
            GraphicsDevice.Current!.BindTexture(0, new TextureHandle(0x7fff_0000, TextureKind.Flat));
            // Must follow the bad bind: the error is then still pending, and the probe has to set
            // it aside to arrive at its own answer.
            Answer = RenderTexture.SupportsFormat(RenderTextureFormat.R16F);
        }
    }
}
