/*
 * Renders small scenes through a whole frame and checks the picture, and in some tests the draw,
 * camera or state-change counts. A test builds a RenderScene, adds quads or a sphere, runs a
 * frame, then reads single pixels from the screen or, through ReadCenter, from a camera's target
 * texture. FramePixel runs a frame before it reads, while Pixel and Center read the picture
 * already there, so the order of these calls matters. Private components at the end hook into the
 * render to nest cameras or count draws. Pure colours are compared exactly, the background within
 * a small tolerance.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>Cameras, culling, sorting and nested renders, seen on rendered pixels.</summary>
public sealed class RenderLoopTests
{
    /// <summary>
    /// Channels of only 0 or 255 survive the trip through the shader without rounding, so the tests
    /// compare red and green with Assert.Equal.
    /// </summary>
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    /// <summary>
    /// Converted from a floating-point colour, so its bytes may round differently from what the GPU
    /// writes; AssertNear allows for that.
    /// </summary>
    private static readonly Color32 background = (Color32)RenderScene.Background;

    [GraphicsFact]
    public void An_unlit_quad_in_front_of_the_camera_fills_the_center_and_leaves_the_corners()
    {
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));

        // This call runs the frame; the two corner reads below look at the same picture without
        // drawing again.
        Assert.Equal(red, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
        AssertNear(background, scene.Pixel(0, 0));
        AssertNear(background, scene.Pixel(RenderScene.Width - 1, RenderScene.Height - 1));
    }

    [GraphicsFact]
    public void A_quad_seen_from_behind_is_culled()
    {
        using var scene = new RenderScene();
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        // Half a turn about the vertical axis keeps the quad in the same place and shows the
        // camera its back, so only culling can leave the background at the centre.
        quad.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);

        AssertNear(background, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
    }

    [GraphicsTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_nearer_of_two_overlapping_quads_shows_whatever_order_they_were_made_in(bool nearFirst)
    {
        // The green quad at depth 2 must win over the red one at depth 3 in both runs; only the
        // order in which they are added changes, so a result that hung on creation order would
        // fail one of them.
        using var scene = new RenderScene();
        var mesh = PrimitiveMeshes.Quad();
        if (nearFirst)
            RenderScene.Add(mesh, RenderScene.Unlit(Color.Green), new Vector3(0, 0, 2));
        RenderScene.Add(mesh, RenderScene.Unlit(Color.Red), new Vector3(0, 0, 3));
        if (!nearFirst)
            RenderScene.Add(mesh, RenderScene.Unlit(Color.Green), new Vector3(0, 0, 2));

        Assert.Equal(green, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
    }

    [GraphicsFact]
    public void A_layer_outside_the_culling_mask_is_not_drawn_but_another_camera_draws_it()
    {
        using var scene = new RenderScene();
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        quad.SceneObject.Layer = 5;
        // Every bit but bit 5 stays set, so the main camera still draws the other layers and loses
        // only the quad's.
        scene.Camera.CullingMask = ~(1 << 5);
        var target = new RenderTexture(16, 16);
        // This camera keeps the mask it was made with, and draws into its own texture so that its
        // picture can be read apart from the main one.
        var second = scene.AddCamera("Second", Vector3.Zero);
        second.TargetTexture = target;

        AssertNear(background, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
        Assert.Equal(red, ReadCenter(target));
        // One camera drawing the quad is enough to make it visible, although the main camera
        // skipped it.
        Assert.True(quad.IsVisible);
    }

    [GraphicsFact]
    public void A_face_towards_the_light_is_brighter_than_one_facing_away()
    {
        using var scene = new RenderScene();
        // Ambient of 0.1 gives 0.1 × 255, about 25, on a white surface, which is the middle of the
        // 20 to 30 allowed for the dark side.
        RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f);
        var sun = new SceneObject("Sun").Add<Light>();
        sun.Type = LightType.Directional;

        // Shining towards +x, so the sphere's left side (-x) faces it.
        sun.Transform.Rotation = Quaternion.LookRotation(Vector3.UnitX);
        RenderScene.Add(PrimitiveMeshes.Sphere(), RenderScene.Lit(Color.White), new Vector3(0, 0, 1.5f));

        scene.Host.RunFrame();
        var lit = scene.Pixel(RenderScene.Width / 2 - 8, RenderScene.Height / 2);
        var dark = scene.Pixel(RenderScene.Width / 2 + 8, RenderScene.Height / 2);

        // The far side gets the ambient light alone: a tenth of full.
        Assert.True(lit.R > 100, $"the lit side is {lit}");
        Assert.InRange(dark.R, 20, 30);
    }

    [GraphicsFact]
    public void Point_lights_and_fog_show_while_the_scene_has_them_and_leave_the_picture_as_it_was_once_gone()
    {
        using var scene = new RenderScene();
        RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f);
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Lit(Color.White), new Vector3(0, 0, 2));
        var lamp = new SceneObject("Lamp").Add<Light>();
        lamp.Type = LightType.Point;
        lamp.Range = 5f;
        lamp.Transform.Position = new Vector3(0, 0, 1);
        // Starts disabled so that the first frame records the ambient-only picture which the later
        // frames must return to.
        lamp.Enabled = false;
        // These settings are static and outlive the scene, so the finally block puts them back
        // even when an assertion fails.
        var (mode, color, end) = (RenderSettings.FogMode, RenderSettings.FogColor, RenderSettings.FogEndDistance);
        try
        {
            scene.Host.RunFrame();
            var ambient = scene.Center;

            lamp.Enabled = true;
            scene.Host.RunFrame();
            var lamplit = scene.Center;
            lamp.Enabled = false;
            scene.Host.RunFrame();
            var unlit = scene.Center;

            (RenderSettings.Fog, RenderSettings.FogMode) = (true, FogMode.Linear);
            (RenderSettings.FogColor, RenderSettings.FogEndDistance) = (Color.Red, 1f);
            // The quad stands 2 units away, past the fog's end at 1, so linear fog replaces its
            // colour entirely and the centre must be exactly red.
            scene.Host.RunFrame();
            var fogged = scene.Center;
            RenderSettings.Fog = false;
            scene.Host.RunFrame();

            Assert.InRange(ambient.R, 20, 30);
            Assert.True(lamplit.R > 100, $"the lamp lights the quad {lamplit}");
            // The centre is read here after the last frame, so the third pair checks the picture
            // with the fog gone. Equality is exact: a lamp or fog value left over in the shader
            // would show as a small difference.
            Assert.Equal((ambient, red, ambient), (unlit, fogged, scene.Center));
        }
        finally
        {
            (RenderSettings.FogMode, RenderSettings.FogColor, RenderSettings.FogEndDistance) = (mode, color, end);
        }
    }

    [GraphicsTheory]
    [InlineData("Corvane/Lit")]
    [InlineData("Corvane/Unlit")]
    public void A_surface_shows_its_texture_and_vertex_colours_while_it_has_them_and_white_once_they_are_gone(
        string shaderName)
    {
        using var scene = new RenderScene();
        // The scene has no lights, so the lit shader has only ambient to show; half strength keeps
        // the grey surface bright enough for the check that it exceeds 40.
        RenderSettings.AmbientLight = new Color(0.5f, 0.5f, 0.5f);
        var mesh = PrimitiveMeshes.Quad();
        var material = new Material(Engine.Graphics.Shaders.Shader.Find(shaderName)!) { Color = Color.Grey };
        var renderer = RenderScene.Add(mesh, material, new Vector3(0, 0, 2));
        // Runs a full frame for each reading, so a change to the material, block or mesh is seen
        // only through the next draw.
        Color32 Frame()
        {
            scene.Host.RunFrame();
            return scene.Center;
        }

        var plain = Frame();
        material.MainTexture = Filled(red);
        var textured = Frame();
        material.MainTexture = null;
        var untextured = Frame();
        material.MainTexture = Filled(red);
        // The result is dropped on purpose: this frame draws with the texture, so that it has been
        // in use before it is destroyed.
        Frame();
        // The material is not told to let go of the texture, so the next frame must treat a
        // destroyed one like none at all.
        EngineObject.DestroyImmediate(material.MainTexture);
        var destroyed = Frame();

        var block = new MaterialPropertyBlock();
        // The material still holds the destroyed texture here, so red can only come from the
        // block.
        block.SetTexture("_MainTex", Filled(red));
        renderer.SetPropertyBlock(block);
        var fromBlock = Frame();
        renderer.SetPropertyBlock(null);

        // One colour is needed for each vertex; the empty array set further down takes them away
        // again.
        mesh.Colors32 = [.. Enumerable.Repeat(green, mesh.VertexCount)];
        var colored = Frame();
        mesh.Colors32 = [];
        var uncolored = Frame();

        Assert.True(plain.R > 40 && plain.R == plain.G && plain.G == plain.B, $"the grey surface shows {plain}");
        // Texture and tint multiply: pure red times the grey keeps the red channel at plain.R and
        // brings green and blue to 0. Green vertex colours do the same for the green channel.
        Assert.Equal((plain.R, 0, 0), (textured.R, textured.G, textured.B));
        Assert.Equal((plain.R, 0, 0), (fromBlock.R, fromBlock.G, fromBlock.B));
        Assert.Equal((0, plain.G, 0), (colored.R, colored.G, colored.B));
        Assert.Equal((plain, plain, plain), (untextured, destroyed, uncolored));
    }

    /// <summary>
    /// All four texels are equal, so filtering between them gives the same colour wherever the
    /// surface samples.
    /// </summary>
    private static Texture2D Filled(Color32 color)
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixels32([color, color, color, color]);
        texture.Apply();
        return texture;
    }

    [GraphicsFact]
    public void A_camera_rendered_from_a_hook_draws_into_its_target_and_the_outer_render_goes_on_as_it_was()
    {
        using var scene = new RenderScene();
        var target = new RenderTexture(16, 16);
        var inner = scene.AddCamera("Inner", new Vector3(0, 0, 10));
        inner.Transform.Rotation = Quaternion.LookRotation(-Vector3.UnitZ);
        inner.BackgroundColor = Color.Green;
        inner.TargetTexture = target;
        // Disabled, so the frame does not render it by itself; it draws only when the hook on the
        // quad calls it.
        inner.Enabled = false;
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        // The hook runs while the main camera is in the middle of its own render, so the nested
        // render must give back the target, camera and state that the quad is then drawn with.
        quad.SceneObject.Add<RendersCamera>().Inner = inner;

        Assert.Equal(red, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
        AssertNear(background, scene.Pixel(0, 0));

        // The inner camera looks at the quad's back, which is culled, so it shows only its own background.
        Assert.Equal(green, ReadCenter(target));
        // One main render and one nested one: the hook ran once, and the inner camera did not
        // start itself again.
        Assert.Equal(2, scene.Renderer.CamerasRendered);
    }

    [GraphicsFact]
    public void Cameras_draw_in_depth_order_and_a_depth_only_clear_draws_over_the_earlier_one()
    {
        using var scene = new RenderScene();
        var overlay = scene.AddCamera("Overlay", Vector3.Zero);
        // The higher depth puts this camera after the main one, onto the same picture.
        overlay.Depth = 1;
        overlay.ClearFlags = CameraClearFlags.Depth;
        // The two masks share no layer, so each quad is drawn by just one camera.
        overlay.CullingMask = 1 << 6;
        scene.Camera.CullingMask = ~(1 << 6);
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        var front = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Green), new Vector3(0, 0, 5));
        front.SceneObject.Layer = 6;

        // Farther away, but its camera draws last and cleared the depth first.
        Assert.Equal(green, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
        // The green quad is farther off and so smaller on screen; seven columns from the centre it
        // has ended while the red one goes on. Red there shows that the second camera kept the
        // earlier colours.
        Assert.Equal(red, scene.Pixel(RenderScene.Width / 2 + 7, RenderScene.Height / 2));
    }

    [GraphicsFact]
    public void Drawing_more_of_the_same_material_and_mesh_changes_no_more_state()
    {
        using var scene = new RenderScene();
        var mesh = PrimitiveMeshes.Quad();
        var material = RenderScene.Unlit(Color.Red);
        RenderScene.Add(mesh, material, new Vector3(0, 0, 2));
        // A first frame may set up state that later ones find in place, so it is run before
        // measuring. Changes is a running total, hence the difference between before and after.
        scene.Host.RunFrame();
        var before = scene.Device.State.Changes;
        scene.Host.RunFrame();
        var one = scene.Device.State.Changes - before;

        for (var i = 0; i < 9; i++)
            RenderScene.Add(mesh, material, new Vector3(i * 0.1f, 0, 3 + i));
        // Lets the nine new quads settle for a frame, as above, before the second measurement.
        scene.Host.RunFrame();
        before = scene.Device.State.Changes;
        scene.Host.RunFrame();

        // Ten draws are still issued, one for each quad, so the equal state count below does not
        // come from drawing fewer of them.
        Assert.Equal(10, scene.Renderer.DrawCalls);
        Assert.Equal(one, scene.Device.State.Changes - before);
    }

    [GraphicsTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Neighbours_of_one_mesh_and_material_each_draw_at_their_place_with_their_own_values(bool block)
    {
        using var scene = new RenderScene();
        var (mesh, material) = (PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red));
        // The quads stand 1.2 apart, which leaves a strip of background between neighbours; column
        // 25 falls in it, and columns 19 and 44 on the outer quads.
        RenderScene.Add(mesh, material, new Vector3(-1.2f, 0f, 4f));
        var middle = RenderScene.Add(mesh, material, new Vector3(0f, 0f, 4f));
        RenderScene.Add(mesh, material, new Vector3(1.2f, 0f, 4f));
        if (block)
        {
            // Only the middle quad gets a block, so green on either neighbour would mean that its
            // value had leaked into another draw.
            var values = new MaterialPropertyBlock();
            values.SetColor("_Color", Color.Green);
            middle.SetPropertyBlock(values);
        }

        scene.Host.RunFrame();

        var row = RenderScene.Height / 2;
        Assert.Equal((red, block ? green : red, red),
            (scene.Pixel(19, row), scene.Pixel(RenderScene.Width / 2, row), scene.Pixel(44, row)));
        AssertNear(background, scene.Pixel(25, row));
    }

    [GraphicsTheory]
    [InlineData(RenderQueue.Geometry)]
    [InlineData(RenderQueue.Transparent)]
    public void Overlapping_quads_at_one_depth_draw_in_the_order_they_were_made(int queue)
    {
        // More of them than a sort handles by insertion, where order among equals holds by itself.
        const int count = 40;
        using var scene = new RenderScene();
        var (mesh, material) = (PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.White));
        material.RenderQueue = queue;
        var values = new MaterialPropertyBlock();
        for (var i = 0; i < count; i++)
        {
            // Each quad differs from the one before by 1/40 in red and green, about 6 of 255, more
            // than the 2 that AssertNear forgives, so the last quad can be told from the one
            // before it.
            values.SetColor("_Color", new Color(i / (float)count, 1f - i / (float)count, 0f));
            RenderScene.Add(mesh, material, new Vector3(0f, 0f, 2f)).SetPropertyBlock(values);
        }

        // For i = 39 the colour is 0.975 red and 1 - 0.975 = 0.025 green, which is 1/40. At equal
        // depth the later draw covers the earlier, so the quad made last must show.
        var last = (Color32)new Color((count - 1) / (float)count, 1f / count, 0f);
        AssertNear(last, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
    }

    [GraphicsFact]
    public void A_keyword_changes_the_next_draw_and_disabling_it_restores_the_first()
    {
        using var scene = new RenderScene();
        // The alpha of 0.25 has no effect until the keyword is on, as the full red of the first
        // frame shows; with it on, the surface is cut away and the background appears.
        var material = RenderScene.Unlit(new Color(1f, 0f, 0f, 0.25f));
        RenderScene.Add(PrimitiveMeshes.Quad(), material, new Vector3(0, 0, 2));

        var plain = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        material.EnableKeyword("_ALPHATEST_ON");
        var cut = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        material.DisableKeyword("_ALPHATEST_ON");
        var again = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        Assert.Equal(255, plain.R);
        AssertNear(background, cut);
        // Exact equality, since turning the keyword off must lead back to the same shader variant
        // and values.
        Assert.Equal(plain, again);
    }

    [GraphicsFact]
    public void A_target_without_depth_borrows_a_depth_buffer_for_the_render()
    {
        using var scene = new RenderScene();
        var target = new RenderTexture(16, 16, depthBits: 0);
        scene.Camera.TargetTexture = target;

        // The near quad's material is older, so it draws first; only depth keeps the far one from covering it.
        var near = RenderScene.Unlit(Color.Green);
        var far = RenderScene.Unlit(Color.Red);
        var mesh = PrimitiveMeshes.Quad();
        RenderScene.Add(mesh, near, new Vector3(0, 0, 2));
        RenderScene.Add(mesh, far, new Vector3(0, 0, 3));
        scene.Host.RunFrame();

        Assert.Equal(green, ReadCenter(target));
    }

    [GraphicsFact]
    public void A_camera_that_renders_itself_from_its_hook_stops_at_the_nesting_limit()
    {
        // Declared before the scene and therefore disposed after it, so the capture lasts for the
        // scene's whole life.
        using var log = new LogCapture();
        using var scene = new RenderScene();
        scene.Camera.SceneObject.Add<RendersItself>();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));

        Assert.Equal(red, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
        // The outermost render counts as one of these, so the hook's call is refused once
        // MaxNesting cameras are under way. The refused call logs the error, and the renders
        // already begun still finish, which leaves the quad red.
        Assert.Equal(SceneRenderer.MaxNesting, scene.Renderer.CamerasRendered);
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text.Contains("nest more than", StringComparison.Ordinal));
    }

    [GraphicsFact]
    public void A_sub_mesh_with_an_index_past_its_vertices_is_reported_and_skipped_without_a_GL_error()
    {
        using var log = new LogCapture();
        using var scene = new RenderScene();
        var mesh = PrimitiveMeshes.Quad();
        // The second sub-mesh has to exist before triangles can be given to index 1.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 9], 1);
        var renderer = RenderScene.Add(mesh, RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        // One material for each sub-mesh, so the broken second one would be drawn too if it were
        // not skipped.
        renderer.SharedMaterials = [RenderScene.Unlit(Color.Red), RenderScene.Unlit(Color.Green)];

        Assert.Equal(red, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
        // Exactly one error is allowed, so a further one logged during the draw would fail here as
        // well.
        var error = Assert.Single(log.OfKind(LogKind.Error));
        Assert.Contains("sub-mesh 1 has an index past its 4 vertices", error.Text);
        // Only sub-mesh 0 was drawn; a bad sub-mesh does not cost the renderer its good ones.
        Assert.Equal(1, scene.Renderer.DrawCalls);
    }

    [GraphicsFact]
    public void The_about_to_draw_hook_follows_components_added_and_removed_after_the_renderer()
    {
        using var scene = new RenderScene();
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        // Draws the quad once before the counter exists, so the hook is added to a renderer that
        // has already been through a frame.
        scene.FramePixel(0, 0);

        var counter = quad.SceneObject.Add<CountsDraws>();
        scene.FramePixel(0, 0);
        Assert.Equal(1, counter.Calls);

        // Removing another component must not drop the hook of the one that stays.
        EngineObject.DestroyImmediate(quad.SceneObject.Add<RendersItself>());
        scene.FramePixel(0, 0);
        // One more call for one more frame: the hook was neither dropped nor called twice.
        Assert.Equal(2, counter.Calls);

        EngineObject.DestroyImmediate(counter);
        scene.FramePixel(0, 0);
        // The destroyed component's object can still be read from C#, and its count stays at 2
        // because the frame no longer calls it.
        Assert.Equal(2, counter.Calls);
    }

    /// <summary>
    /// Reads what the texture holds without rendering, so a frame must have run first.
    /// </summary>
    private static Color32 ReadCenter(RenderTexture target) =>
        RenderScene.TargetPixel(target, target.Width / 2, target.Height / 2);

    /// <summary>
    /// Allows each colour channel to be off by 2 for rounding, and does not compare alpha.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual)
    {
        var near = Math.Abs(expected.R - actual.R) <= 2 && Math.Abs(expected.G - actual.G) <= 2
                   && Math.Abs(expected.B - actual.B) <= 2;
        Assert.True(near, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Calls itself without end through the camera on the same object; only the renderer's nesting
    /// limit stops it. It must sit on an object that has a Camera if its hook is to run.
    /// </summary>
    private sealed class RendersItself : Component
    {
        protected override void OnPreRender() => Get<Camera>()!.Render();
    }

    private sealed class CountsDraws : Component
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Called for each camera that is about to draw the object, so with a single camera the
        /// count rises by one a frame.
        /// </summary>
        protected override void OnWillRenderObject() => Calls++;
    }

    /// <summary>Renders another camera on the spot each time its object is about to be drawn.</summary>
    private sealed class RendersCamera : Component
    {
        public Camera? Inner { get; set; }

        protected override void OnWillRenderObject()
        {
            // The inner camera may come to draw this object too, and would then start itself again
            // from here; the check breaks that loop. With Inner unset nothing is rendered.
            if (Camera.Current != Inner)
                Inner?.Render();
        }
    }
}
