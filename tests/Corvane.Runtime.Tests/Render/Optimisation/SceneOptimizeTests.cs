/*
 * Builds small scenes and checks how the scene optimiser sorts, hides, combines and re-materials
 * their pieces. A test creates its engine or render scene first, then a `Layout`, which puts the
 * optimiser on the root object and hangs scenery roots under it. The static `SceneOptimizeMgr`
 * calls name no optimiser, so they act on the one that the layout has just made. Results that come
 * from gathering or from the distance sweep need a frame to run before they can be read, while the
 * material, reflection and lightmap calls are checked straight after they return. Warnings meant
 * for scene authors are read back through `LogCapture`.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Particles;
using Corvane.Runtime.Render.Culling;
using Corvane.Runtime.Render.Optimisation;
using Corvane.Runtime.Render.Reflections;
using Corvane.Runtime.World.Actors.Attach;

namespace Corvane.Runtime.Tests.Render.Optimisation;

/// <summary>The scene optimiser: size classes, the distance sweep, material variants, reflections and combining.</summary>
public sealed class SceneOptimizeTests
{
    /// <summary>
    /// The rows sit in pairs around a limit, so that one changed input explains the changed class.
    /// At 5000 vertices a length of 10 gives class 1 and 9.9 gives class 0; a length of 250 with
    /// alpha test gives 8 at 5000 vertices but 9 at 3000. The unit-sized row, class 2, is the one
    /// the culling tests lean on, as their pieces are cubes.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 5000, false, 1)]
    [InlineData(9.9f, 0f, 0f, 5000, false, 0)]
    [InlineData(1f, 1f, 8f, 100, false, 2)]
    [InlineData(1f, 1f, 1f, 100, false, 2)]
    [InlineData(1f, 1f, 2.5f, 5000, false, 1)]
    [InlineData(0f, 0f, 250f, 5000, true, 8)]
    [InlineData(0f, 0f, 250f, 3000, true, 9)]
    [InlineData(0f, 0f, 400f, 100, false, 10)]
    public void A_piece_is_classed_by_its_size_shape_weight_and_alpha_test(float x, float y, float z, int vertices,
        bool alphaTest, int expected) =>
        Assert.Equal(expected, SceneSizeClass.Classify(new Vector3(x, y, z), vertices, alphaTest));

    [Fact]
    public void Gathering_lists_the_pieces_of_the_three_roots_that_have_something_to_draw()
    {
        using var engine = new TestEngine();
        var scene = new Layout();
        scene.Piece(scene.Models, "Rock", Vector3.Zero);
        // Has neither a mesh nor a renderer, so it must be missing from the list and from the
        // logged total of 3.
        new SceneObject("Empty").Transform.SetParent(scene.Models.Transform);
        scene.Piece(scene.Add("Animations"), "Flag", Vector3.Zero);
        scene.Piece(scene.Add("Waters"), "Pond", Vector3.Zero);
        // Sits on an object that does not bear the root name. It is expected to log the error and
        // to gather nothing, while the optimiser on the root carries on.
        var elsewhere = new SceneObject("Elsewhere").Add<SceneOptimize>();

        // Capture starts before the frame, because gathering and its messages happen while the
        // frame runs and not when the component is added.
        using var log = new LogCapture();
        engine.Frame();

        // The order is part of the check: Models first, then Animations, then Waters, whatever the
        // pieces are called.
        Assert.Equal(["Rock", "Flag", "Pond"], scene.Optimiser.CullingList.Select(i => i.transform.SceneObject.Name));
        Assert.Empty(elsewhere.CullingList);
        Assert.Contains(log.Entries, e => e.Text == "total CullingObj 3");
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text == "请将SceneOptimize脚本挂在Main节点上");
    }

    [Fact]
    public void The_sweep_hides_far_pieces_shows_near_ones_and_leaves_unculled_classes_alone()
    {
        using var engine = new TestEngine();
        var scene = new Layout();
        // The centre stays at the origin at first, so the pieces are 5 and 50 away. With an entry
        // of 20 for their class the near one shows and the far one is hidden.
        var near = scene.Piece(scene.Models, "Near", new Vector3(0f, 0f, 5f));
        var far = scene.Piece(scene.Models, "Far", new Vector3(0f, 0f, 50f));
        var center = new SceneObject("Centre").Transform;
        engine.Frame();

        // A table shorter than the classes in use: class 2 (a unit cube's) has an entry, the others none.
        var table = new float[] { 0f, 0f, 20f };
        SceneOptimizeMgr.SetCullDistances(table);
        SceneOptimizeMgr.SetCenterPoint(center);
        engine.Frame();
        var swept = (near.ActiveSelf, far.ActiveSelf);

        // The table is held, not copied: a wider entry shows the far one at the next sweep, 0.5 s on.
        table[2] = 60f;
        // 0.3 s falls short of the sweep interval, so the far piece is still hidden; the second
        // step brings the total to 0.6 s, past 0.5, and the entry of 60 now covers its distance of
        // 50.
        engine.Advance(0.3f);
        var soon = far.ActiveSelf;
        engine.Advance(0.3f);
        var later = far.ActiveSelf;

        // An entry of 0 shows; a factor of 0 shows too.
        table[2] = 20f;
        // From here the far piece is 49 away, beyond the restored entry of 20. The centre is moved
        // as well as the table changed, and the result is expected after a single frame, without
        // the half-second wait used above.
        center.Position = new Vector3(0f, 0f, 1f);
        engine.Frame();
        // Holds `ActiveSelf`, so false is the value that means the piece was hidden again.
        var hiddenAgain = far.ActiveSelf;
        SceneOptimizeMgr.SetCullDistanceFactor(0f);
        center.Position = Vector3.Zero;
        engine.Frame();

        Assert.Equal((true, false), swept);
        Assert.Equal((false, true), (soon, later));
        Assert.False(hiddenAgain);
        Assert.True(far.ActiveSelf);
    }

    [Fact]
    public void Switching_culling_off_at_once_shows_every_culled_piece_that_the_table_covers()
    {
        using var engine = new TestEngine();
        var scene = new Layout();
        var far = scene.Piece(scene.Models, "Far", new Vector3(0f, 0f, 50f));
        engine.Frame();
        // Three entries reach index 2, the class of a cube; a shorter table would leave the piece
        // unculled and the test would have nothing to switch back on.
        SceneOptimizeMgr.SetCullDistances([10f, 10f, 10f]);
        SceneOptimizeMgr.SetCenterPoint(new SceneObject("Centre").Transform);
        engine.Frame();
        var culled = far.ActiveSelf;

        // No frame runs between this call and the assertions, so the piece has to be shown by the
        // call itself and not by a later sweep.
        SceneOptimizeMgr.SetCullEnable(false, immediately: true);

        Assert.False(culled);
        Assert.True(far.ActiveSelf);
    }

    [GraphicsFact]
    public void After_static_batching_one_member_can_still_be_culled_by_distance()
    {
        using var render = new RenderScene();
        // The tag must be set before the layout is built: `Layout` adds a main camera of its own
        // when it finds none, and a second camera would disturb the picture and the draw count.
        render.Camera.SceneObject.Tag = Camera.MainCameraTag;
        var scene = new Layout();
        // One material is handed to the three props so that they can be combined into one draw.
        // Without it `Piece` would ask for a material per prop.
        var material = RenderScene.Unlit(Color.Red);
        var pieces = new SceneObject[3];
        for (var i = 0; i < pieces.Length; i++)
            pieces[i] = scene.Piece(scene.Models, $"Prop {i}", new Vector3(i - 1f, 0f, 4f + i * 4f), material);
        render.Host.RunFrame();
        // Batching comes after a first frame, which lets the optimiser gather the props, and
        // before the table is set, so the hidden prop is already part of a combined mesh when it
        // is culled.
        SceneOptimizeMgr.StaticBatch();
        render.Host.RunFrame();
        // Read now because the later frames replace the counter; it shows that the three props
        // were one draw before any was hidden.
        var combined = render.Renderer.DrawCalls;

        SceneOptimizeMgr.SetCullDistances([10f, 10f, 10f]);
        render.Host.RunFrame();
        render.Host.RunFrame();

        // The far prop is gone from the picture; the near two still draw, in one call.
        Assert.Equal(1, combined);
        Assert.Equal([true, true, false], pieces.Select(p => p.ActiveSelf));
        Assert.Equal((Color32)Color.Red, render.Pixel(Column(-1f, 4f), RenderScene.Height / 2));
        Assert.Equal((Color32)Color.Red, render.Pixel(Column(0f, 8f), RenderScene.Height / 2));
        Assert.True(RenderScene.Near((Color32)RenderScene.Background, render.Pixel(Column(1f, 12f), RenderScene.Height / 2)));
        Assert.Equal(1, render.Renderer.DrawCalls);
    }

    [Fact]
    public void Static_batching_runs_once_within_its_limits_and_quiets_the_scene_lights()
    {
        using var engine = new TestEngine();
        var scene = new Layout();
        var small = scene.Piece(scene.Models, "Small", Vector3.Zero);
        // Stays out because of its 5000 vertices.
        var big = scene.Piece(scene.Models, "Big", Vector3.One, mesh: Grid(5000));
        // Has three vertices, so weight cannot be what keeps it out; the `_LOD1` ending of the
        // mesh name is what sets it apart. The scene object itself is called just "Tree".
        var lodMesh = new Mesh("Tree_LOD1") { Vertices = [Vector3.Zero, Vector3.One, Vector3.UnitX], Triangles = [0, 1, 2] };
        var lod = scene.Piece(scene.Models, "Tree", Vector3.One, mesh: lodMesh);
        // The light and the lights object are made under the names the optimiser exposes as
        // constants, and neither is handed to it, so renaming them here would break the link.
        var hero = new SceneObject(SceneOptimize.HeroLightName).Add<Light>();
        hero.Shadows = LightShadows.Soft;
        var lights = new SceneObject(SceneOptimize.LightsName);
        engine.Frame();

        SceneOptimizeMgr.StaticBatch();
        // Added between the two calls. It is as light as the small piece, which was combined, so
        // its staying uncombined shows that the second call did no new batching.
        var late = scene.Piece(scene.Models, "Late", Vector3.Zero);
        SceneOptimizeMgr.StaticBatch();

        Assert.True(StaticBatching.IsCombined(small.Get<MeshRenderer>()));
        Assert.False(StaticBatching.IsCombined(big.Get<MeshRenderer>()));
        Assert.False(StaticBatching.IsCombined(lod.Get<MeshRenderer>()));
        Assert.False(StaticBatching.IsCombined(late.Get<MeshRenderer>()));
        // 0x7fffffff has the lowest 31 bits of the mask set and the highest one clear.
        Assert.Equal((0x7fffffff, LightShadows.None), (hero.CullingMask.Value, hero.Shadows));
        Assert.False(lights.ActiveSelf);
    }

    [Fact]
    public void A_total_limit_skips_a_mesh_whose_copies_together_pass_it()
    {
        using var engine = new TestEngine();
        var scene = new Layout();
        // A mesh apart from the one `Layout` uses by default. The three crates share it and add
        // up, while the rock, with an equal vertex count on the default mesh, is counted alone.
        var cube = PrimitiveMeshes.Cube();
        var copies = Enumerable.Range(0, 3)
            .Select(i => scene.Piece(scene.Models, $"Crate {i}", Vector3.One * i, mesh: cube))
            .ToList();
        var single = scene.Piece(scene.Models, "Rock", Vector3.Zero);
        engine.Frame();

        using var log = new LogCapture();
        // The limit is twice the vertices of one cube: the crates come to three times that number
        // and are skipped, the rock comes to one and is combined.
        SceneOptimizeMgr.SetStaticBatchThreadshold(cube.VertexCount * 2, 0);
        SceneOptimizeMgr.StaticBatch();

        Assert.All(copies, c => Assert.False(StaticBatching.IsCombined(c.Get<MeshRenderer>())));
        Assert.True(StaticBatching.IsCombined(single.Get<MeshRenderer>()));
        Assert.Contains(log.Entries, e => e.Text.StartsWith("vertex count, Crate 0,", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, "authored", "high")]
    [InlineData(1, "authored", "high")]
    [InlineData(2, "mid", "mid")]
    [InlineData(3, "low", "low")]
    public void Scenery_takes_the_variant_of_its_level_and_a_max_variant_serves_levels_0_and_1(int level,
        string first, string second)
    {
        using var engine = new TestEngine();
        var scene = new Layout();
        // "other high" is a decoy: it is the first record's high variant, and it would turn up at
        // level 1 if the max variant did not serve that level too.
        var m = Materials("authored", "high", "mid", "low", "other high");
        var withMax = scene.Piece(scene.Models, "First", Vector3.Zero, m["authored"]).Get<MeshRenderer>()!;
        var withoutMax = scene.Piece(scene.Add("Animations"), "Second", Vector3.Zero, m["high"]).Get<MeshRenderer>()!;

        // The first record is found through its "max" variant, the renderer's authored material.
        scene.Optimiser.MaterialList.Add(new SceneMaterialItem
        {
            maxMaterial = m["authored"],
            highMaterial = m["other high"],
            midMaterial = m["mid"],
            lowMaterial = m["low"],
        });
        // Shares its mid and low variants with the first record. Once level 3 has put "low" on
        // both renderers, the current material no longer tells the records apart, so the way back
        // to levels 0 and 1 has to rest on something kept from before.
        scene.Optimiser.MaterialList.Add(new SceneMaterialItem
        {
            highMaterial = m["high"],
            midMaterial = m["mid"],
            lowMaterial = m["low"],
        });

        // Starting from level 3 makes the call under test a real change in the rows for levels 0
        // to 2. The closing call with 9, a level outside the range, must leave the materials as
        // they were.
        SceneOptimizeMgr.SetMaterialQuality(3);
        SceneOptimizeMgr.SetMaterialQuality(level);
        SceneOptimizeMgr.SetMaterialQuality(9);

        Assert.Equal((first, second), (withMax.SharedMaterial!.Name, withoutMax.SharedMaterial!.Name));
    }

    [Fact]
    public void Water_matches_its_records_by_either_variant_and_gets_its_own_material_back_at_level_0()
    {
        using var engine = new TestEngine();
        var scene = new Layout();
        var m = Materials("Lake", "Lake mid", "Lake low", "Sea", "Sea max", "Sea low", "Bay", "Bay max", "Bay low");
        var lake = scene.Piece(scene.Add("Waters"), "Lake", Vector3.Zero, m["Lake"]).Get<MeshRenderer>()!;
        // Set before the first switch, as a mark on the authored material. Finding 3 again at the
        // end shows that the copy given back carries the authored values.
        lake.SharedMaterial!.SetFloat("_Ripples", 3f);
        // Looks the root up by path, because calling `Add` again would make a second object named
        // "Waters" beside the first.
        var sea = scene.Piece(SceneObject.Find("Main/Waters")!, "Sea", Vector3.Zero, m["Sea"]).Get<MeshRenderer>()!;
        scene.Optimiser.WaterMaterialList.Add(new SceneMaterialItem
        {
            highMaterial = m["Lake"],
            midMaterial = m["Lake mid"],
            lowMaterial = m["Lake low"],
        });
        scene.Optimiser.WaterMaterialList.Add(new SceneMaterialItem
        {
            maxMaterial = m["Sea max"],
            highMaterial = m["Sea"],
            lowMaterial = m["Sea low"],
        });

        // The bay is authored with its best variant, which its record names as the max one.
        var bay = scene.Piece(SceneObject.Find("Main/Waters")!, "Bay", Vector3.Zero, m["Bay max"]).Get<MeshRenderer>()!;
        scene.Optimiser.WaterMaterialList.Add(new SceneMaterialItem
        {
            maxMaterial = m["Bay max"],
            highMaterial = m["Bay"],
            lowMaterial = m["Bay low"],
        });

        var names = new List<string>();
        // Goes from the coarsest level to the best, so a missing mid variant shows up as the low
        // one staying in place, and level 0 comes after three replacements. At level 1 the sea and
        // the bay take their high variants although their records have a max one, unlike the
        // scenery.
        foreach (var level in (int[])[3, 2, 1, 0])
        {
            SceneOptimizeMgr.SetMaterialQuality(level);
            names.Add(lake.SharedMaterial!.Name + " | " + sea.SharedMaterial!.Name + " | " + bay.SharedMaterial!.Name);
        }

        // Level 2 has no variant for the sea or the bay, so they keep the low one; level 0 gives each its own copy back.
        Assert.Equal([
            "Lake low | Sea low | Bay low",
            "Lake mid | Sea low | Bay low",
            "Lake | Sea | Bay",
            "Lake (Instance) | Sea (Instance) | Bay max (Instance)",
        ], names);
        Assert.Equal(3f, lake.SharedMaterial!.GetFloat("_Ripples"));
        Assert.True(lake.IsInstance(lake.SharedMaterial));
    }

    [Fact]
    public void Reflections_run_only_at_level_0()
    {
        using var engine = new TestEngine();
        var scene = new Layout();
        var water = scene.Piece(scene.Add("Waters"), "Pond", Vector3.Zero);
        var reflection = water.Add<PlanarReflection>();
        var states = new List<bool>();

        // Level 0 comes after a switched-off state both times, so the component must be turned
        // back on and not merely left alone; level 3 between them checks that it goes off again.
        foreach (var level in (int[])[1, 2, 0, 3, 0])
        {
            SceneOptimizeMgr.UpdatePlanarReflectionShow(level);
            states.Add(reflection.Enabled);
        }

        Assert.Equal([false, false, true, false, true], states);
    }

    [Fact]
    public void Coarser_levels_of_detail_take_the_finest_level_lightmap_once()
    {
        using var engine = new TestEngine();
        var scene = new Layout();
        var tree = scene.Piece(scene.Models, "Tree", Vector3.Zero).Get<MeshRenderer>()!;
        // The coarse renderer is a child of the tree, whose object carries both the finest
        // renderer and the group. Its own lightmap values are left unset, so what is read at the
        // end came from the sync.
        var coarse = scene.Piece(tree.SceneObject, "Coarse", Vector3.Zero).Get<MeshRenderer>()!;
        tree.LightmapIndex = 2;
        tree.LightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0f);
        var group = tree.SceneObject.Add<LODGroup>();
        group.SetLODs([new LOD(0.5f, [tree]), new LOD(0.1f, [coarse])]);
        var broken = scene.Piece(scene.Models, "Bush", Vector3.Zero).Add<LODGroup>();
        // A level with an empty renderer list offers no lightmap to copy from; it is expected to
        // be reported by the object's name without stopping the sync for the tree.
        broken.SetLODs([new LOD(0.5f, [])]);

        using var log = new LogCapture();
        SceneOptimizeMgr.SyncLODLightMap();
        // A marker for the second sync: had it copied again, the coarse renderer would hold 5, but
        // it must keep 2.
        tree.LightmapIndex = 5;
        SceneOptimizeMgr.SyncLODLightMap();

        Assert.Equal((2, new Vector4(0.5f, 0.5f, 0.25f, 0f)), (coarse.LightmapIndex, coarse.LightmapScaleOffset));
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text == "Bush结点上的LOD组件异常");
        // The message asks for scene names that end in `_Main`. Only its beginning is compared.
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text.StartsWith("场景名字请以_Main结尾", StringComparison.Ordinal));
    }

    /// <summary>
    /// Allowing high performance silences the report about refracting water but not the one about
    /// colliders, so the flag changes just the last column.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void The_authoring_checks_report_colliders_among_the_scenery_and_refracting_water(bool allowHighPerformance,
        bool collider, bool water)
    {
        using var engine = new TestEngine();
        var scene = new Layout();
        scene.Piece(scene.Models, "Rock", Vector3.Zero).Add<Engine.Physics.BoxCollider>();
        // The body draws a flat colour, so nothing but the shader's name marks it as refracting
        // water.
        var refracting = Shader.Load("""
            shader "Water/RefractWaveWater"
            pass
            glsl
            #ifdef VERTEX
            void main() { gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
            #endif
            #ifdef FRAGMENT
            void main() { corvane_FragColor = vec4(0.0, 0.3, 0.6, 1.0); }
            #endif
            end
            """, "refract.shader");
        scene.Piece(scene.Add("Waters"), "Lake", Vector3.Zero, new Material(refracting));

        using var log = new LogCapture();
        scene.Optimiser.Helper.CheckScene(allowHighPerformance);

        var errors = log.OfKind(LogKind.Error).Select(e => e.Text).ToList();
        Assert.Equal(collider, errors.Any(e => e.StartsWith("场景中存在非法组件", StringComparison.Ordinal)));
        Assert.Equal(water, errors.Any(e => e.StartsWith("场景中的水请不要再使用RefractWaveWater, Lake", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_effect_checks_report_particles_outside_asset_slots_and_slots_left_unculled()
    {
        using var engine = new TestEngine();
        var scene = new Layout();
        var effects = scene.Add("Effects");
        // Particles with no `GameObjectAttach` on the object or on a parent below the root: the
        // first expected report. The flame under the torch has one above it and passes.
        Child(effects, "Smoke").Add<ParticleSystem>();
        var torch = Child(effects, "Torch");
        torch.Add<GameObjectAttach>();
        Child(torch, "Flame").Add<ParticleSystem>();
        // The culling component is on the parent and the slot on its child, which must count as
        // culled. The torch has a slot and no such component, so it gives the second report.
        var lantern = Child(effects, "Lantern");
        lantern.Add<CameraCullObj>();
        Child(lantern, "Glow").Add<GameObjectAttach>();
        // A disabled slot without culling, which the check must pass over; the exact list below
        // would show it otherwise.
        Child(effects, "Dormant").Add<GameObjectAttach>().Enabled = false;

        using var log = new LogCapture();
        scene.Optimiser.Helper.CheckScene(false);

        // Keeps the message and the object's name, the first two parts between ASCII commas; the
        // full-width commas inside the Chinese text do not split. An error without an ASCII comma
        // would make the index throw.
        var errors = log.OfKind(LogKind.Error).Select(e => e.Text.Split(',')[0] + "," + e.Text.Split(',')[1]).ToList();
        Assert.Equal(["场景中的粒子特效请严格使用GameObjectAttach来加载，通知特效处理, Smoke",
            "场景中的粒子特效没用使用CullObj，通知特效处理, Torch"], errors);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>The pixel column where a point at <paramref name="x"/>, <paramref name="z"/> is seen.</summary>
    private static int Column(float x, float z)
    {
        // Half the width seen at depth z: the vertical half angle is 30 degrees, scaled by the
        // aspect ratio. It holds for a camera at the origin looking along +z with a 60 degree
        // field of view. In a square picture x = 1 at z = 12 gives 1 / 6.93, a column at about
        // 0.572 of the width.
        var halfWidth = z * MathF.Tan(MathF.PI / 6f) * RenderScene.Width / RenderScene.Height;
        return (int)MathF.Round(RenderScene.Width / 2f * (1f + x / halfWidth));
    }

    /// <summary>
    /// Keys the materials by the same names the assertions compare. A repeated name would throw in
    /// `ToDictionary`.
    /// </summary>
    private static Dictionary<string, Material> Materials(params string[] names) =>
        names.ToDictionary(n => n, n => new Material(Shader.Find("Corvane/Unlit")!) { Name = n });

    /// <summary>
    /// Lays points out 100 to a row, so 5000 of them end at (99, 49). The single triangle uses
    /// index 100, so at least 101 vertices are needed.
    /// </summary>
    private static Mesh Grid(int vertices)
    {
        var points = new Vector3[vertices];
        for (var i = 0; i < vertices; i++)
            points[i] = new Vector3(i % 100, i / 100, 0f);
        return new Mesh("Grid") { Vertices = points, Triangles = [0, 1, 100] };
    }

    /// <summary>A playable scene's layout: "Main" with its optimiser and "Main/Models".</summary>
    private sealed class Layout
    {
        /// <summary>
        /// Shared by the pieces made without a mesh of their own, which therefore count as copies
        /// of one mesh wherever copies are added up.
        /// </summary>
        private static readonly Mesh cube = PrimitiveMeshes.Cube();

        public Layout()
        {
            Optimiser = new SceneObject(SceneOptimize.RootName).Add<SceneOptimize>();
            Models = Add("Models");
            // Tests without a render scene get a main camera here; one that already has a tagged
            // camera keeps it.
            if (Camera.Main is null)
                new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        }

        public SceneOptimize Optimiser { get; }

        public SceneObject Models { get; }

        public SceneObject Add(string name)
        {
            var root = new SceneObject(name);
            root.Transform.SetParent(Optimiser.Transform);
            return root;
        }

        /// <summary>
        /// Without a mesh the piece is a unit cube, and without a material it asks for a red unlit
        /// one. Pass a material explicitly when pieces have to share it or when the test looks it
        /// up by name.
        /// </summary>
        public SceneObject Piece(SceneObject parent, string name, Vector3 position, Material? material = null,
            Mesh? mesh = null)
        {
            var piece = new SceneObject(name);
            piece.Transform.SetParent(parent.Transform);
            piece.Transform.Position = position;
            piece.Add<MeshFilter>().SharedMesh = mesh ?? cube;
            piece.Add<MeshRenderer>().SharedMaterial = material ?? RenderScene.Unlit(Color.Red);
            return piece;
        }
    }
}
