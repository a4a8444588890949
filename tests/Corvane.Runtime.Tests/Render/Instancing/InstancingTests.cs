/*
 * Checks how SceneOpt regroups repeated mesh and material pairs into GInstancing objects, and how
 * those groups follow the camera's view. A test calls Scene for the camera and the static
 * lightmaps, Models for the root with its child, then Copy for the renderers, and adds SceneOpt to
 * the root last, when the copies exist. Groups are then found under Main/GInstancing by mesh name,
 * material name and lightmap index. Place, Copy and Seen share one grid of slots, so a slot number
 * gives both a copy's position and the pixel and colour expected there.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.Instancing;
using Corvane.Runtime.Render.Optimisation;

namespace Corvane.Runtime.Tests.Render.Instancing;

/// <summary>Repeated scenery regrouped for instanced drawing, seen on rendered pixels.</summary>
public sealed class InstancingTests
{
    /// <summary>
    /// Five columns and the three rows of slots 0 to 14 make up the grid in view, hence the 15 in
    /// the tests.
    /// </summary>
    private const int Columns = 5;
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);

    [GraphicsFact]
    public void Twenty_copies_become_one_instanced_draw_of_those_in_view_each_in_its_own_lightmap_place()
    {
        using var scene = Scene();
        var models = Models();
        var grass = Grass();
        var mesh = Blade();
        var copies = new List<MeshRenderer>();
        // Slots 0 to 14 lie ahead of the camera and 15 to 19 behind it. All 20 count towards the
        // group, but just 15 may be drawn.
        for (var i = 0; i < 20; i++)
            copies.Add(Copy(models, mesh, grass, i, lightmap: 0, inFront: i < 15));
        models.Transform.Parent!.SceneObject.Add<SceneOpt>();

        // Two frames are run because a frame queues its draws before the view is tested, so the
        // instances picked in the first are on screen in the second.
        scene.Host.RunFrame();
        scene.Host.RunFrame();

        var group = SceneObject.Find("Main/GInstancing/Blade_Grass_0")!;
        Assert.Equal(1, scene.Renderer.DrawCalls);
        Assert.Equal(15, group.Get<GInstancing>()!.InstanceCount);
        // The originals are switched off, those out of view too; any left active would be drawn a
        // second time.
        Assert.All(copies, copy => Assert.False(copy.SceneObject.ActiveSelf));
        // Neighbouring slots read different halves of the lightmap, so one placement used for the
        // whole draw would fail on every other slot.
        for (var i = 0; i < 15; i++)
            Assert.Equal(i % 2 == 0 ? red : blue, Seen(scene, i));
    }

    /// <summary>
    /// Each pair fails on one condition alone: Tuft has a shader that can instance but is one copy
    /// short of 20, while Stone has 25 copies and the wrong shader.
    /// </summary>
    [GraphicsFact]
    public void Nineteen_copies_or_a_shader_that_cannot_instance_stay_where_they_are()
    {
        using var scene = Scene();
        var models = Models();
        var grass = Grass();
        var lit = new Material(Shader.Find("Corvane/Lit")!) { Name = "Stone" };
        var tuft = Blade("Tuft");
        for (var i = 0; i < 19; i++)
            Copy(models, tuft, grass, i % 15, lightmap: 0, inFront: true);
        var stone = Blade("Stone");
        for (var i = 0; i < 25; i++)
            Copy(models, stone, lit, i % 15, lightmap: 0, inFront: false);

        // The capture is opened before SceneOpt is added, so an error logged as it starts is
        // caught as well.
        using var log = new LogCapture();
        models.Transform.Parent!.SceneObject.Add<SceneOpt>();
        scene.Host.RunFrame();

        Assert.Equal(19 + 25, models.Transform.ChildCount);
        // The parent of the groups is made even when no pair qualifies, and stays empty.
        Assert.Equal(0, SceneObject.Find("Main/GInstancing")!.Transform.ChildCount);
        Assert.NotNull(SceneObject.Find("Main/NotBatch"));
        // The expected text joins mesh name, count and shader name without spaces between them, so
        // the match is exact down to the missing blanks.
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text == "StonebigRefCount25 notGInstancing shader name isCorvane/Lit");
    }

    [GraphicsFact]
    public void Copies_over_two_lightmaps_make_a_group_and_a_material_copy_for_each()
    {
        using var scene = Scene();
        var models = Models();
        var grass = Grass();
        var mesh = Blade();
        // Each lightmap gets 15 copies, fewer than the 20 a group needs. The pair still qualifies,
        // so the uses are counted over both lightmaps and only then split.
        for (var i = 0; i < 30; i++)
            Copy(models, mesh, grass, i % 15, lightmap: i < 15 ? 0 : 1, inFront: true);
        models.Transform.Parent!.SceneObject.Add<SceneOpt>();

        scene.Host.RunFrame();
        scene.Host.RunFrame();

        var first = SceneObject.Find("Main/GInstancing/Blade_Grass_0")!.Get<GInstancing>()!;
        var second = SceneObject.Find("Main/GInstancing/Blade_Grass_1")!.Get<GInstancing>()!;
        // Each lightmap needs its own material copy, and instancing is turned on in the copy, not
        // in the grass material that was handed in.
        Assert.NotSame(first.material, second.material);
        Assert.NotSame(grass, first.material);
        Assert.True(first.material!.EnableInstancing);
        Assert.Equal((15, 15), (first.InstanceCount, second.InstanceCount));
        Assert.Equal(2, scene.Renderer.DrawCalls);
    }

    [GraphicsTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_group_casts_shadows_as_its_renderers_do(bool casts)
    {
        using var scene = Scene();
        var models = Models();
        var grass = Grass();
        var mesh = Blade();
        for (var i = 0; i < 20; i++)
            Copy(models, mesh, grass, i % 15, lightmap: 0, inFront: true).CastShadows = casts;
        // The sun casts shadows in both cases, so the difference in draw calls can come only from
        // CastShadows on the copies.
        var sun = new SceneObject("Sun").Add<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = LightShadows.Hard;
        sun.Transform.Rotation = Quaternion.LookRotation(Vector3.Normalize(new Vector3(0f, -1f, 1f)));
        models.Transform.Parent!.SceneObject.Add<SceneOpt>();

        scene.Host.RunFrame();
        scene.Host.RunFrame();

        // The group's one instanced draw, and as a caster one more into the shadow map.
        Assert.Equal(casts ? 2 : 1, scene.Renderer.DrawCalls);
    }

    /// <summary>Two groups of 20 blades sharing the grass material, "Near" in front of the camera and "Far" 30 m aside.</summary>
    private static void NearAndFarGroups()
    {
        var models = Models();
        var grass = Grass();
        var near = Blade("Near");
        var far = Blade("Far");
        for (var i = 0; i < 20; i++)
            Copy(models, near, grass, i % 15, lightmap: 0, inFront: true);
        // Far copies use the same slots, material and lightmap as the near ones and are moved
        // after being placed, so the two groups differ in mesh and position but share a material
        // copy.
        for (var i = 0; i < 20; i++)
            Copy(models, far, grass, i % 15, lightmap: 0, inFront: true).Transform.Position += new Vector3(30f, 0f, 0f);
        models.Transform.Parent!.SceneObject.Add<SceneOpt>();
    }

    [GraphicsFact]
    public void A_group_leaving_the_view_keeps_the_shared_copy_placing_the_lightmap_for_groups_in_view()
    {
        using var scene = Scene();
        NearAndFarGroups();
        // Starting at x = 30 puts the far group in view first, so it is the one that later leaves.
        scene.Camera.Transform.Position = new Vector3(30f, 0f, 0f);
        scene.Host.RunFrame();

        // The camera turns from the far group to the near one: the far group goes, the near one shows.
        scene.Camera.Transform.Position = Vector3.Zero;
        scene.Host.RunFrame();
        scene.Host.RunFrame();

        // A lookup that finds nothing counts as hidden, so the check holds whether the group is
        // inactive or not found.
        Assert.False(SceneObject.Find("Main/GInstancing/Far_Grass_0")?.ActiveSelf ?? false);
        Assert.True(SceneObject.Find("Main/GInstancing/Near_Grass_0")!.ActiveSelf);
        // The colours show that the shared copy still places the lightmap after one of its users
        // has left the view.
        for (var i = 0; i < 15; i++)
            Assert.Equal(i % 2 == 0 ? red : blue, Seen(scene, i));
    }

    [GraphicsFact]
    public void A_group_leaving_the_view_as_the_frame_renders_draws_its_last_copies_with_the_program_it_had()
    {
        using var scene = Scene();
        var models = Models();
        var grass = Grass();

        // Patches far wider than the spheres that the view is tested on, as grass patches are: the view can lose
        // every sphere while it still holds the patches' bounds, so the frame's queued draw is not culled.
        var patch = Blade("Patch");
        // Widened 40 times, a patch reaches 20 units to either side of its centre. From x = 12 the
        // centres, at -3 to 3, are out of sight, while the patch bounds still reach past the
        // camera.
        patch.Vertices = Array.ConvertAll(patch.Vertices, v => v * new Vector3(40f, 1f, 1f));
        patch.RecalculateBounds();
        for (var i = 0; i < 20; i++)
            Copy(models, patch, grass, i % 15, lightmap: 0, inFront: true);
        models.Transform.Parent!.SceneObject.Add<SceneOpt>();
        scene.Host.RunFrame();
        scene.Host.RunFrame();
        Assert.True(SceneObject.Find("Main/GInstancing/Patch_Grass_0")!.ActiveSelf);
        var objects = scene.Device.Objects.Created;

        // The frame's draw is queued before the view is tested; the test then finds every sphere out of sight.
        scene.Camera.Transform.Position = new Vector3(12f, 0f, 0f);
        scene.Host.RunFrame();

        Assert.False(SceneObject.Find("Main/GInstancing/Patch_Grass_0")?.ActiveSelf ?? false);
        // An unchanged count means the queued draw made no new device object, such as another
        // shader program, when its group went out of view.
        Assert.Equal(objects, scene.Device.Objects.Created);
    }

    [GraphicsFact]
    public void A_view_swinging_between_groups_changes_what_is_drawn_without_allocating()
    {
        using var scene = Scene();
        NearAndFarGroups();
        // Even steps look at the far group and odd ones at the near group, so the view changes on
        // every frame. An even number of frames ends at the origin, where Seen is valid.
        void Swing(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                scene.Camera.Transform.Position = i % 2 == 0 ? new Vector3(30f, 0f, 0f) : Vector3.Zero;
                scene.Host.RunFrame();
            }
        }

        // The counter covers the current thread only, so work on other threads does not disturb
        // it. The delegate passed in is created before the first reading and is not counted.
        long Allocated(Action frames)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The test host's own frame allocates a little; the groups' changes of view must add nothing to it.
        Allocated(() => Swing(20));
        // These first runs of both kinds are thrown away, which keeps one-time allocations out of
        // the two measurements below.
        Allocated(() => scene.Host.RunFrames(10));
        var still = Allocated(() => scene.Host.RunFrames(10));
        var swinging = Allocated(() => Swing(10));
        // One more frame from the origin, so that the near group found by the last swing is also
        // drawn before pixels are read.
        scene.Host.RunFrame();

        Assert.Equal(still, swinging);
        Assert.True(SceneObject.Find("Main/GInstancing/Near_Grass_0")!.ActiveSelf);
        for (var i = 0; i < 15; i++)
            Assert.Equal(i % 2 == 0 ? red : blue, Seen(scene, i));
    }

    [GraphicsFact]
    public void Without_a_main_camera_the_groups_wait_for_the_first_frame_that_has_one()
    {
        using var scene = Scene();
        // The camera goes on rendering without the tag; it just no longer counts as the main one.
        scene.Camera.SceneObject.Tag = SceneObject.Untagged;
        var models = Models();
        var grass = Grass();
        var mesh = Blade();
        for (var i = 0; i < 20; i++)
            Copy(models, mesh, grass, i % 15, lightmap: 0, inFront: true);
        models.Transform.Parent!.SceneObject.Add<SceneOpt>();
        scene.Host.RunFrame();
        scene.Host.RunFrame();
        // Taken now and asserted later, since the group exists once the tag is back.
        var waiting = SceneObject.Find("Main/GInstancing/Blade_Grass_0") is null;

        scene.Camera.SceneObject.Tag = Camera.MainCameraTag;
        scene.Host.RunFrame();
        scene.Host.RunFrame();

        Assert.True(waiting);
        Assert.NotNull(SceneObject.Find("Main/GInstancing/Blade_Grass_0"));
        Assert.Equal(red, Seen(scene, 0));
    }

    /// <summary>
    /// The report needs more than 20 uses, while grouping already starts at exactly 20. The two
    /// limits differ by one and should not be merged.
    /// </summary>
    [Theory]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    public void The_report_of_often_used_pairs_lists_a_pair_only_past_twenty_uses(int uses, int listed)
    {
        using var engine = new TestEngine();
        var models = Models();
        var grass = Grass();
        var mesh = Blade();
        for (var i = 0; i < uses; i++)
            Copy(models, mesh, grass, i % 15, lightmap: 0, inFront: true);
        var prePass = new QvGInstancingPreProccess(models);
        prePass.Check(false);

        // Opened after Check, so the last entry read below comes from Show.
        using var log = new LogCapture();
        prePass.Show(1);

        Assert.Equal("no. is " + listed, log.Entries[^1].Text);
    }

    private static RenderScene Scene()
    {
        var scene = new RenderScene();
        scene.Camera.SceneObject.Tag = Camera.MainCameraTag;
        // Point filtering and clamping keep the two texels from blending, so a blade comes out
        // pure red or pure blue.
        var lightmap = new Texture2D(2, 1, mipChain: false) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        lightmap.SetPixel(0, 0, Color.Red);
        lightmap.SetPixel(1, 0, Color.Blue);
        lightmap.Apply();
        // The setting is static and replaced by each call. Both indices hold the same texture, so
        // copies on lightmap 1 follow the same colour rule.
        LightmapSettings.Lightmaps = [new LightmapData { LightmapColor = lightmap }, new LightmapData { LightmapColor = lightmap }];
        return scene;
    }

    private static SceneObject Models()
    {
        // The root must carry this name; tests reach it again as the parent of the returned child
        // and add SceneOpt there.
        var main = new SceneObject(SceneOptimize.RootName);
        var models = new SceneObject("Models");
        models.Transform.SetParent(main.Transform);
        return models;
    }

    private static Material Grass() => new(Shader.Find(QvGInstancingPreProccess.GrassShaderName)!) { Name = "Grass" };

    private static Mesh Blade(string name = "Blade")
    {
        var mesh = PrimitiveMeshes.Quad();
        mesh.Name = name;
        // The second UV set is what the lightmap is read by. Here it spans the whole quad, and
        // Copy then narrows it to one half.
        mesh.Uv2 = mesh.Uv;
        return mesh;
    }

    /// <summary>
    /// Copy <paramref name="slot"/> of a grid 8 units ahead, or behind the camera; even slots read the lightmap's red
    /// half.
    /// </summary>
    private static MeshRenderer Copy(SceneObject models, Mesh mesh, Material material, int slot, int lightmap,
        bool inFront)
    {
        // The factor of -1 mirrors the place to z = -8, behind a camera at the origin.
        var renderer = RenderScene.Add(mesh, material, Place(slot) * new Vector3(1f, 1f, inFront ? 1f : -1f), mesh.Name);
        renderer.Transform.SetParent(models.Transform);
        renderer.LightmapIndex = lightmap;
        // The first two numbers scale and the last two shift. Slot 3 turns 0..1 into 0.5..1, the
        // blue texel; slot 4 gets 0..0.5, the red one.
        renderer.LightmapScaleOffset = new Vector4(0.5f, 1f, slot % 2 == 0 ? 0f : 0.5f, 0f);
        return renderer;
    }

    /// <summary>
    /// Integer division gives the row. Slot 0 is at (-3, -1.5, 8), slot 7 at the centre (0, 0, 8)
    /// and slot 14 at (3, 1.5, 8); slots from 15 start a further row above.
    /// </summary>
    private static Vector3 Place(int slot) => new((slot % Columns - 2) * 1.5f, (slot / Columns - 1) * 1.5f, 8f);

    /// <summary>The pixel at the centre of a slot's copy in the last frame.</summary>
    private static Color32 Seen(RenderScene scene, int slot)
    {
        var place = Place(slot);
        // Projects the place by hand for a 60 degree vertical field of view, half of which is PI /
        // 6: at depth 8 the picture reaches 4.62 units up and down. This holds only for a camera
        // at the origin looking along +Z. Slot 7 falls on the middle pixel.
        var halfHeight = place.Z * MathF.Tan(MathF.PI / 6f);
        var halfWidth = halfHeight * RenderScene.Width / RenderScene.Height;
        var x = (int)MathF.Round(RenderScene.Width / 2f * (1f + place.X / halfWidth));
        var y = (int)MathF.Round(RenderScene.Height / 2f * (1f + place.Y / halfHeight));
        return scene.Pixel(x, y);
    }
}
