/*
 * Checks SimpleShadow, SimpleShadowManager and the SimpleShadowMesh made for each material,
 * through both pixels and state. The drawing tests build their scene with Above, place bodies with
 * Body, run frames and read pixels back with Seen or RedAcross. The others need only a TestEngine
 * and look at the mesh object the manager finds for a material. Frames matter throughout, because
 * probing, mesh building and deferred destruction show their results only after one has run.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Physics;
using Corvane.Runtime.Render.Shadows;

namespace Corvane.Runtime.Tests.Render;

/// <summary>
/// Blob shadows seen from straight above by an orthographic camera 10 units up: 4.8 pixels a world unit, the origin
/// at pixel (32, 24), x to the right and z up the picture. The ground is a collider with nothing drawn, so the
/// background shows wherever no quad lies. Mapped shadows are off unless a test says otherwise.
/// </summary>
public sealed class BlobShadowTests
{
    /// <summary>
    /// The view is twice the orthographic size, 10 units, over 48 rows: 48 / 10 = 4.8.
    /// </summary>
    private const float PixelsPerUnit = 4.8f;
    private static readonly Color32 red = new(255, 0, 0, 255);

    /// <summary>
    /// The caller owns the scene and must dispose it.
    /// </summary>
    private static RenderScene Above()
    {
        var scene = new RenderScene();
        RenderSettings.AmbientLight = Color.White;

        // Mapped shadows are on by default, and a blob shadow steps aside for them.
        QualitySettings.Shadows = ShadowQuality.Disable;
        var camera = scene.Camera;
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0f, 10f, 0f);
        camera.Transform.Rotation = Quaternion.FromEuler(90f, 0f, 0f);
        Ground();
        return scene;
    }

    /// <summary>A wide slab whose top is at height 0.</summary>
    private static void Ground()
    {
        var ground = new SceneObject("Ground");
        // The slab is 1 thick, so its centre at -0.5 puts the top at 0. It reaches 100 units each
        // way, under the farthest body placed here.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    private static SimpleShadow Body(Material material, Vector3 position, float size = 1f)
    {
        var body = new SceneObject("Body");
        body.Transform.Position = position;
        var shadow = body.Add<SimpleShadow>();
        shadow.ShadowMaterial = material;
        shadow.ShadowSize = new Vector2(size, -size);
        return shadow;
    }

    /// <summary>
    /// Turns a ground point into a pixel, dropping the fraction: (3, 2) gives (46, 33). Only points
    /// within about 6.6 units across and 5 up or down lie in the picture.
    /// </summary>
    private static Color32 Seen(RenderScene scene, float x, float z) =>
        scene.Pixel((int)(32 + x * PixelsPerUnit), (int)(24 + z * PixelsPerUnit));

    /// <summary>
    /// Measures a quad's width in pixels along row 24, where z is 0, so the quad must cover that
    /// line.
    /// </summary>
    private static int RedAcross(RenderScene scene)
    {
        var count = 0;
        for (var x = 0; x < RenderScene.Width; x++)
            count += RenderScene.Near(red, scene.Pixel(x, 24)) ? 1 : 0;
        return count;
    }

    [GraphicsFact]
    public void Three_shadows_one_out_of_view_make_one_mesh_of_two_quads_in_one_draw()
    {
        using var scene = Above();
        var blob = RenderScene.Unlit(Color.Red);
        blob.Name = "blob";
        Body(blob, new Vector3(-3f, 0f, 0f));
        Body(blob, new Vector3(40f, 0f, 0f));
        Body(blob, new Vector3(3f, 0f, 2f));

        scene.Host.RunFrames(2);

        var drawn = SimpleShadowManager.Instance.Find(blob)!;
        Assert.Equal("ShadowMesh: blob", drawn.SceneObject.Name);
        // Two quads of two triangles with three indices each make 12; the body at x = 40 adds
        // none.
        Assert.Equal(12, drawn.Mesh!.Triangles.Length);
        // Vertices 4 and 7 are opposite corners of the second quad, so their mean is its centre.
        // It belongs to the third body, so the unseen one leaves no gap, and it lies 0.01 above
        // the ground.
        Assert.Equal(new Vector3(3f, 0.01f, 2f), (drawn.Mesh.Vertices[4] + drawn.Mesh.Vertices[7]) / 2f);
        Assert.Equal(1, scene.Renderer.DrawCalls);
        Assert.Equal(red, Seen(scene, -3f, 0f));
        Assert.Equal(red, Seen(scene, 3f, 2f));
        Assert.Equal((Color32)RenderScene.Background, Seen(scene, 0f, 0f));
    }

    /// <summary>
    /// The quad lies at 0.01, so the bodies are 0, 1 and 3 above it. At 4.8 pixels a unit, widths
    /// of 2, 1 and 0.5 units give 9.6, 4.8 and 2.4 pixels.
    /// </summary>
    [GraphicsTheory]
    [InlineData(0.01f, 9)]
    [InlineData(1.01f, 4)]
    [InlineData(3.01f, 2)]
    public void A_body_above_its_ground_draws_a_smaller_quad(float height, int pixels)
    {
        using var scene = Above();
        Body(RenderScene.Unlit(Color.Red), new Vector3(0f, height, 0f), size: 2f);

        scene.Host.RunFrames(2);

        // 2 units across at full size, 1 at half, a quarter 3 units up; each a pixel either way for the edges.
        Assert.InRange(RedAcross(scene), pixels, pixels + 1);
    }

    [GraphicsFact]
    public void A_roof_above_the_body_wins_over_the_ground_below_it()
    {
        using var scene = Above();
        // The cube is 1 high around 2.5, so its top is at 3 and the shadow rests at 3.01. It is
        // drawn as well, so a quad on the ground below would be hidden from the camera.
        var roof = RenderScene.Add(PrimitiveMeshes.Cube(), RenderScene.Unlit(new Color(0.5f, 0.5f, 0.5f)), new Vector3(0f, 2.5f, 0f));
        roof.Transform.LocalScale = new Vector3(6f, 1f, 6f);
        roof.SceneObject.Add<BoxCollider>();
        var shadow = Body(RenderScene.Unlit(Color.Red), new Vector3(0f, 1f, 0f), size: 3f);

        scene.Host.RunFrames(2);

        Assert.Equal(3.01f, shadow.GroundPosition.Y, 0.001f);
        Assert.Equal(red, Seen(scene, 0f, 0f));
        // A quad of size 3 reaches at most 1.5 from its centre, while the roof reaches 3, so the
        // roof shows here.
        Assert.NotEqual(red, Seen(scene, 2f, 0f));
    }

    /// <summary>
    /// A null second value leaves the shadow without a relative renderer, and the quality alone
    /// then decides.
    /// </summary>
    [GraphicsTheory]
    [InlineData(ShadowQuality.All, null, false)]
    [InlineData(ShadowQuality.All, true, false)]
    [InlineData(ShadowQuality.All, false, true)]
    [InlineData(ShadowQuality.Disable, null, true)]
    public void Real_time_shadows_hide_the_blob_unless_its_renderer_casts_none(
        ShadowQuality quality, bool? relativeCasts, bool shown)
    {
        using var scene = Above();
        var shadow = Body(RenderScene.Unlit(Color.Red), Vector3.Zero);
        // Run while mapped shadows are off, so the change of quality below meets a shadow already
        // in use and must withdraw it, not merely keep it from starting.
        scene.Host.RunFrame();
        if (relativeCasts is { } casts)
        {
            var look = shadow.SceneObject.Add<MeshRenderer>();
            look.CastShadows = casts;
            shadow.RelativeRenderer = look;
        }

        QualitySettings.Shadows = quality;
        scene.Host.RunFrames(2);

        Assert.Equal(shown, shadow.Registered);
        Assert.Equal(shown, Seen(scene, 0f, 0f) == red);
    }

    [GraphicsFact]
    public void A_resting_shadow_over_static_ground_appears_when_the_camera_turns_to_it_without_probing_again()
    {
        using var scene = Above();
        // At x = 20 the body is well outside the first view.
        var shadow = Body(RenderScene.Unlit(Color.Red), new Vector3(20f, 0f, 0f));
        shadow.StaticEnvironment = true;
        scene.Host.RunFrames(3);
        // Read before the camera moves, since the same pixel shows another place afterwards.
        var before = Seen(scene, 0f, 0f);

        // A slab laid over the ground afterwards is not probed while the body rests; a step of the body finds it.
        var slab = new SceneObject("Slab");
        // The slab's top is at 1, so a new probe gives 1.01 where the old one gave 0.01.
        slab.Transform.Position = new Vector3(20f, 0.5f, 0f);
        slab.Add<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        scene.Camera.Transform.Position = new Vector3(20f, 10f, 0f);
        scene.Host.RunFrames(2);
        var resting = shadow.GroundPosition.Y;
        shadow.Transform.Position += new Vector3(0.1f, 0f, 0f);
        scene.Host.RunFrame();

        Assert.Equal((Color32)RenderScene.Background, before);
        Assert.Equal(red, Seen(scene, 0f, 0f));
        Assert.Equal(0.01f, resting, 0.001f);
        Assert.Equal(1.01f, shadow.GroundPosition.Y, 0.001f);
    }

    /// <summary>
    /// The capacity starts at 32. For 33 shadows the larger of 33 and 64 is 64; for 70 it is 70.
    /// Growing one shadow at a time would have reached 128, so the whole count is taken at once.
    /// </summary>
    [Theory]
    [InlineData(32, 32)]
    [InlineData(33, 64)]
    [InlineData(70, 70)]
    public void Shadows_beyond_the_capacity_grow_it_to_the_larger_of_their_count_and_double(int shadows, int capacity)
    {
        using var engine = new TestEngine();
        var blob = RenderScene.Unlit(Color.Red);
        for (var i = 0; i < shadows; i++)
            Body(blob, new Vector3(i, 0f, 0f));

        engine.Frame();

        Assert.Equal(capacity, SimpleShadowManager.Instance.Find(blob)!.ShadowCapacity);
    }

    [Fact]
    public void Bad_settings_are_brought_into_range_and_a_destroyed_mesh_object_is_made_again()
    {
        using var engine = new TestEngine();
        var blob = RenderScene.Unlit(Color.Red);
        var shadow = Body(blob, Vector3.Zero);
        var first = SimpleShadowManager.Instance.Find(blob)!;

        shadow.ScaleDistance = 0f;
        // Read between the two settings to catch the lower limit, 0.1, before 9 is cut to the
        // upper limit, 5.
        var low = shadow.ScaleDistance;
        shadow.ScaleDistance = 9f;
        // Destroy is deferred, so the frame has to run before the next body asks for the
        // material's mesh object.
        EngineObject.Destroy(first.SceneObject);
        engine.Frame();
        var other = Body(blob, Vector3.One);

        Assert.Equal((0.1f, 5f), (low, shadow.ScaleDistance));
        Assert.False(SimpleShadowManager.Instance.Find(blob)!.IsMissing);
        Assert.NotSame(first, SimpleShadowManager.Instance.Find(blob));
        Assert.True(other.Registered);
    }

    [Fact]
    public void The_mesh_object_of_an_unloaded_material_goes_when_the_next_material_makes_its_own()
    {
        using var engine = new TestEngine();
        var first = RenderScene.Unlit(Color.Red);
        first.Name = "blob";
        var shadow = Body(first, Vector3.Zero);
        var held = SimpleShadowManager.Instance.Find(first)!;

        // A map's reload brings its shadow material anew, with the same name.
        EngineObject.Destroy(shadow.SceneObject);
        EngineObject.Destroy(first);
        engine.Frame();
        var again = RenderScene.Unlit(Color.Red);
        again.Name = "blob";
        // The material has the same name but is another object, so it gets its own mesh object,
        // and making that one clears away the one whose material is gone.
        Body(again, Vector3.One);
        engine.Frame();

        Assert.True(held.IsMissing);
        Assert.Single(EngineObject.FindAll<SimpleShadowMesh>());
    }

    [GraphicsFact]
    public void A_settled_frame_allocates_no_more_than_a_frame_without_shadows()
    {
        // A window gives the camera its aspect; without one it reads the settings, which allocates.
        using var scene = Above();
        var blob = RenderScene.Unlit(Color.Red);
        // Forty shadows exceed the starting capacity of 32, so the mesh has to grow during the
        // warm-up.
        var shadows = new SimpleShadow[40];
        // Eight columns from -4 to 3 and five rows from -2 to 2 keep all the shadows in view.
        for (var i = 0; i < shadows.Length; i++)
            shadows[i] = Body(blob, new Vector3(i % 8 - 4, 0f, i / 8 - 2), size: 0.5f);
        var walker = shadows[0].Transform;
        // Counts the bytes allocated on this thread only. Walking moves one body every frame, so
        // its shadow is not at rest.
        long Allocated(int frames, bool walk)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                if (walk)
                    walker.Position += new Vector3(0.01f, 0f, 0f);
                scene.Host.RunFrame();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Warm-up frames, whose result is dropped: growth and other first-time allocations must be
        // over before measuring.
        Allocated(20, walk: true);
        var walking = Allocated(10, walk: true);
        var resting = Allocated(10, walk: false);
        // With the bodies switched off, the same scene gives the baseline. Five frames let the
        // change settle before it is measured over 10 frames, like the other two.
        foreach (var shadow in shadows)
            shadow.SceneObject.SetActive(false);
        Allocated(5, walk: false);
        var none = Allocated(10, walk: false);

        Assert.Equal(none, resting);
        Assert.Equal(none, walking);
    }
}
