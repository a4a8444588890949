/*
 * Tests a canvas graphic that turns the particles of a particle system into UI quads. Glow builds
 * one whose system emits nothing by itself, and Show then hands it exact particles, so the
 * expected corners can be worked out by hand. Geometry tests attach a MeshProbe, run a frame and
 * read the copied vertices; the graphics tests render a scene and read pixels instead. Tests that
 * need particles to hold still pause the system after Show and before the frame.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Particles;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Masks;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI;

/// <summary>Particles drawn as a canvas's own quads: the mesh they make, and how they sort, move and get cut.</summary>
public sealed class MoteglowTests
{
    private const string Blended = "Corvane/Particles/Alpha Blended";
    private const string Additive = "Corvane/Particles/Additive";

    /// <summary>A graphic under <paramref name="parent"/> with a still, silent particle system and its renderer.</summary>
    private static Moteglow Glow(Component parent, float x, float y, float width, float height,
        ParticleRenderMode rendererMode = ParticleRenderMode.Billboard, string shader = Blended)
    {
        // The rate of 0, the disabled shape and the fixed seed keep the system from adding
        // particles or chance of its own, so the mesh depends only on what Show puts in.
        var obj = UiParts.Add<RectTransform>(parent, x, y, width, height, "Glow").SceneObject;
        var system = obj.Add<ParticleSystem>();
        system.UseAutoRandomSeed = false;
        system.Main.PlayOnAwake = false;
        system.Main.StartLifetime = 100f;
        system.Shape.Enabled = false;
        system.Emission.RateOverTime = 0f;
        var renderer = system.Get<ParticleSystemRenderer>()!;
        renderer.SharedMaterial = new Material(Shader.Find(shader)!) { Name = "Motes" };
        renderer.RenderMode = rendererMode;
        // Added last, once the renderer has its material and mode, because the graphic takes both
        // over: tests expect glow.Material to be the renderer's material and RenderMode to match
        // its mode.
        return obj.Add<Moteglow>();
    }

    /// <summary>Replaces the system's particles with <paramref name="motes"/>, playing.</summary>
    private static void Show(Moteglow glow, params Particle[] motes)
    {
        var system = glow.ParticleSystem!;
        // Emits nothing. PlayOnAwake is off and Play is not called, so the playing state has to
        // come from this call and the next.
        system.Emit(0);
        system.SetParticles(motes, motes.Length);
    }

    /// <summary>
    /// A particle with its whole life of 100 left, so its age fraction is 0 unless a test lowers
    /// RemainingLifetime. The fixed default seed keeps anything drawn from it repeatable.
    /// </summary>
    private static Particle Mote(float x, float y, float size, float speedX = 0f, uint seed = 7) => new()
    {
        Position = new Vector3(x, y, 0f),
        Velocity = new Vector3(speedX, 0f, 0f),
        StartSize3D = new Vector3(size),
        StartColor = Color.White,
        StartLifetime = 100f,
        RemainingLifetime = 100f,
        RandomSeed = seed,
    };

    /// <summary>
    /// Sets a private field by name through reflection. The compiler does not check the name, so
    /// renaming the field makes GetField return null and the test throw. No setter runs either, so
    /// the graphic is not told of the change.
    /// </summary>
    private static void Stored<T>(Moteglow glow, string field, T value) =>
        typeof(Moteglow).GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(glow, value);

    [Fact]
    public void Each_live_particle_is_one_quad_of_two_triangles_with_the_renderer_hidden()
    {
        using var engine = new TestEngine();
        var glow = Glow(UiParts.Overlay(), 0, 0, 40, 40);
        var probe = glow.SceneObject.Add<MeshProbe>();
        var renderer = glow.Get<ParticleSystemRenderer>()!;
        var wide = Mote(10, 20, 0f);
        // A size of 4 x 2 around (10, 20) spans 8 to 12 across and 19 to 21 up. The corners
        // asserted below run bottom left, top left, top right, bottom right.
        wide.StartSize3D = new Vector3(4f, 2f, 1f);
        Show(glow, wide, Mote(0, 0, 1), Mote(5, 5, 1));

        engine.Frame();

        Assert.Same(renderer.SharedMaterial, glow.Material);
        Assert.False(renderer.Enabled);
        // Three particles give 3 x 4 = 12 vertices and 3 x 6 = 18 indices.
        Assert.Equal(12, probe.Vertices.Count);
        Assert.Equal(18, probe.IndexCount);
        // Looks at the second particle's quad: its vertices are 4 to 7, and entries 6 to 11 of the
        // stream are its two triangles, 4-5-6 and 6-7-4.
        Assert.Equal(new[] { 4, 5, 6, 6, 7, 4 }.Select(i => probe.Vertices[i].Position),
            probe.Stream.Skip(6).Take(6).Select(v => v.Position));
        Assert.Equal(
            [new Vector3(8, 19, 0), new Vector3(8, 21, 0), new Vector3(12, 21, 0), new Vector3(12, 19, 0)],
            probe.Vertices.Take(4).Select(v => v.Position));
        Assert.Equal(
            [new Vector4(0, 0, 0, 0), new Vector4(0, 1, 0, 0), new Vector4(1, 1, 0, 0), new Vector4(1, 0, 0, 0)],
            probe.Vertices.Take(4).Select(v => v.Uv0));

        // Its material goes back to the renderer whenever it changes.
        var other = new Material(Shader.Find(Blended)!) { Name = "Other" };
        glow.Material = other;
        Assert.Same(other, renderer.SharedMaterial);

        // With no particle system it is a plain rectangle.
        glow.ParticleSystem = null;
        engine.Frame();
        Assert.Equal(4, probe.Vertices.Count);
        // Vertex 2 is the top right corner, which lies at the graphic's full 40 x 40 size.
        Assert.Equal(new Vector3(40, 40, 0), probe.Vertices[2].Position);
    }

    [Fact]
    public void Scripts_read_the_main_texture_by_its_own_name()
    {
        using var engine = new TestEngine();
        using var lua = new Corvane.Scripting.LuaState();
        var glow = Glow(UiParts.Overlay(), 0, 0, 40, 40);
        lua.SetGlobal("glow", glow);

        // Glow's material has no main texture at this point, so the script should get the white
        // texture rather than nil.
        lua.DoString("bare = glow.mainTexture");
        var sparks = new Texture2D(2, 2);
        glow.Material = new Material(Shader.Find(Blended)!) { Name = "Sparks", MainTexture = sparks };
        // Read again after the material changed, which shows that the property follows the current
        // material and is not fixed at the first read.
        lua.DoString("drawn = glow.mainTexture");

        var globals = lua.GetTable("_G")!;
        Assert.Same(Texture2D.White, globals.Get<Texture>("bare"));
        Assert.Same(sparks, globals.Get<Texture>("drawn"));
    }

    /// <summary>A billboard of 4 x 2 turned by the particle's Euler angles, as the engine's rotation turns a point.</summary>
    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(0f, 0f, -30f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(20f, 30f, 40f)]
    public void A_billboard_turns_by_the_particles_rotation(float x, float y, float z)
    {
        using var engine = new TestEngine();
        var glow = Glow(UiParts.Overlay(), 0, 0, 40, 40);
        var probe = glow.SceneObject.Add<MeshProbe>();
        var mote = Mote(10, 20, 0f);
        mote.StartSize3D = new Vector3(4f, 2f, 1f);
        mote.Rotation3D = new Vector3(x, y, z);
        Show(glow, mote);
        // Stops the particle from ageing or turning during the frame, so the corners can be
        // compared with the exact angles.
        glow.ParticleSystem!.Pause();

        engine.Frame();

        // Expected corners come from the engine's own quaternion, applied around the particle's
        // centre. A turn of 90 about z makes the quad 2 wide and 4 tall, while 90 about x turns it
        // edge-on, so depth has to be compared as well.
        var turn = Quaternion.FromEuler(x, y, z);
        var corners = new[] { new Vector3(-2, -1, 0), new Vector3(-2, 1, 0), new Vector3(2, 1, 0), new Vector3(2, -1, 0) };
        for (var i = 0; i < 4; i++)
        {
            var expected = new Vector3(10, 20, 0) + Vector3.Transform(corners[i], turn);
            Assert.True(Vector3.Distance(expected, probe.Vertices[i].Position) < 1e-4f,
                $"corner {i}: {probe.Vertices[i].Position}, not {expected}");
        }
    }

    /// <summary>
    /// A tile is 0.25 wide and 0.5 high, and v grows upward, so the top row starts at v = 0.5. Half
    /// way through 8 tiles is tile 4, the first of the bottom row: (0, 0). A frame of 1 stays on
    /// the last tile, 7, at (0.75, 0). With 75 of 100 left the age is 0.25, which two cycles turn
    /// into 0.5. In row 1 alone, half way is column 2: (0.5, 0).
    /// </summary>
    public static TheoryData<string, ParticleSheetAnimation, int, float, int, float, float, float> Sheets() => new()
    {
        // name, animation, row, frame over time (NaN: the default line), cycles, life left, tile's corner x and y.
        { "whole sheet, half way", ParticleSheetAnimation.WholeSheet, 0, 0.5f, 1, 100f, 0f, 0f },
        { "whole sheet, start", ParticleSheetAnimation.WholeSheet, 0, 0f, 1, 100f, 0f, 0.5f },
        { "whole sheet, past the end", ParticleSheetAnimation.WholeSheet, 0, 1f, 1, 100f, 0.75f, 0f },
        { "two cycles, a quarter of the life", ParticleSheetAnimation.WholeSheet, 0, float.NaN, 2, 75f, 0f, 0f },
        { "second row, half way", ParticleSheetAnimation.SingleRow, 1, 0.5f, 1, 100f, 0.5f, 0f },
    };

    /// <summary>A sheet of 4 x 2 tiles, its rows counted from the top of the texture.</summary>
    [Theory]
    [MemberData(nameof(Sheets))]
    public void A_texture_sheet_picks_the_tile_of_the_particles_time(string name, ParticleSheetAnimation animation,
        int row, float frameOverTime, int cycles, float left, float x, float y)
    {
        using var engine = new TestEngine();
        var glow = Glow(UiParts.Overlay(), 0, 0, 40, 40);
        var probe = glow.SceneObject.Add<MeshProbe>();
        var sheet = glow.ParticleSystem!.TextureSheetAnimation;
        sheet.Enabled = true;
        sheet.NumTilesX = 4;
        sheet.NumTilesY = 2;
        sheet.Animation = animation;
        sheet.UseRandomRow = false;
        sheet.RowIndex = row;
        sheet.CycleCount = cycles;
        // NaN stands for "leave the curve alone", so the frame follows the particle's age; any
        // other value fixes the frame whatever the age.
        if (!float.IsNaN(frameOverTime))
            sheet.FrameOverTime = frameOverTime;
        var mote = Mote(10, 10, 4);
        mote.RemainingLifetime = left;
        Show(glow, mote);
        glow.ParticleSystem.Pause();

        engine.Frame();

        var uv = probe.Vertices.Select(v => new Vector2(v.Uv0.X, v.Uv0.Y)).ToArray();
        // Exact comparison works here because quarters and halves have exact float values. The
        // corners come in the same order as the positions: bottom left, top left, top right,
        // bottom right.
        Assert.True(new[] { new Vector2(x, y), new Vector2(x, y + 0.5f), new Vector2(x + 0.25f, y + 0.5f),
            new Vector2(x + 0.25f, y) }.SequenceEqual(uv), $"{name}: {string.Join(' ', uv)}");
    }

    [Fact]
    public void A_random_row_comes_from_each_particles_seed_and_leaves_the_shared_random_stream_alone()
    {
        using var engine = new TestEngine();
        var glow = Glow(UiParts.Overlay(), 0, 0, 40, 40);
        var probe = glow.SceneObject.Add<MeshProbe>();
        var sheet = glow.ParticleSystem!.TextureSheetAnimation;
        sheet.Enabled = true;
        sheet.NumTilesX = 2;
        sheet.NumTilesY = 8;
        sheet.Animation = ParticleSheetAnimation.SingleRow;
        sheet.UseRandomRow = true;
        sheet.FrameOverTime = 0f;
        var seeds = new uint[] { 1, 2, 3, 40, 500, 6000 };
        Show(glow, seeds.Select(seed => Mote(10, 10, 4, seed: seed)).ToArray());
        engine.Frame();
        // Puts the shared stream in a known state after the first frame, so that the comparison
        // covers just the rebuild that follows.
        RandomSource.State = RandomState.FromSeed(99);
        var before = RandomSource.State;

        // Rebuilds the mesh directly instead of running a frame, so nothing else in a frame can
        // draw random numbers between the two readings.
        glow.SetVerticesDirty();
        CanvasUpdates.RunNow();

        Assert.Equal(before, RandomSource.State);
        // Every particle owns four vertices, so vertex i * 4 is the bottom left corner of particle
        // i, and its v value identifies the row.
        var rows = seeds.Select((_, i) => probe.Vertices[i * 4].Uv0.Y).ToArray();
        Assert.Equal(seeds.Select(seed => sheet.TileAt(0f, seed).Y), rows);
        // Guards against a row that is the same for every seed, which could satisfy the comparison
        // above if TileAt ignored the seed too.
        Assert.True(rows.Distinct().Count() > 1, string.Join(' ', rows));
    }

    /// <summary>
    /// Length is the size plus the speed: at speed 5 the quad is 1 + 5 = 6 long and 1 thick, and an
    /// upward 4 over the lifetime gives 1 + 4 = 5. At rest it stays 1 x 1. "left" has the extents
    /// of "right", so only the last column tells them apart.
    /// </summary>
    public static TheoryData<string, Vector3, float, float, float, bool> Stretches() => new()
    {
        // name, velocity, added upward over the lifetime, width, height, whether the quad's top points +x or +y.
        { "right", new Vector3(5, 0, 0), 0f, 6f, 1f, true },
        { "left", new Vector3(-5, 0, 0), 0f, 6f, 1f, false },
        { "up over the lifetime", Vector3.Zero, 4f, 1f, 5f, true },
        { "still", Vector3.Zero, 0f, 1f, 1f, true },
    };

    /// <summary>A stretched quad of size 1 at the default scales: its top leads, and it grows by its speed.</summary>
    [Theory]
    [MemberData(nameof(Stretches))]
    public void A_stretched_particle_lies_along_its_velocity(string name, Vector3 velocity, float upward,
        float width, float height, bool leadsPositive)
    {
        using var engine = new TestEngine();
        var glow = Glow(UiParts.Overlay(), 0, 0, 40, 40, ParticleRenderMode.Stretch);
        var probe = glow.SceneObject.Add<MeshProbe>();
        var system = glow.ParticleSystem!;
        system.VelocityOverLifetime.Enabled = upward != 0f;
        system.VelocityOverLifetime.Y = upward;
        var mote = Mote(0, 0, 1);
        mote.Velocity = velocity;
        // A turned billboard would be tilted by this. The expected extents stay aligned to the
        // axes, so a stretched particle has to ignore its own rotation.
        mote.Rotation = 30f;
        Show(glow, mote);
        system.Pause();

        engine.Frame();

        Assert.Equal(MoteglowRenderMode.StreachedBillboard, glow.RenderMode);
        var xs = probe.Vertices.Select(v => v.Position.X).ToArray();
        var ys = probe.Vertices.Select(v => v.Position.Y).ToArray();
        Assert.Equal(width, xs.Max() - xs.Min(), 4);
        Assert.Equal(height, ys.Max() - ys.Min(), 4);
        // Vertices 1 and 2 are the quad's top edge. Moving right, its middle lies at (3, 0) and
        // the sum is positive; moving left it lies at (-3, 0) and the sum is negative.
        var top = (probe.Vertices[1].Position + probe.Vertices[2].Position) / 2f;
        Assert.True(leadsPositive == (top.X + top.Y > 0f), $"{name}: top at {top}");
    }

    [Fact]
    public void Particles_cleared_while_the_system_stands_still_leave_the_mesh()
    {
        using var engine = new TestEngine();
        var glow = Glow(UiParts.Overlay(), 0, 0, 40, 40);
        var probe = glow.SceneObject.Add<MeshProbe>();
        Show(glow, Mote(10, 10, 4));
        glow.ParticleSystem!.Pause();
        engine.Frame();
        Assert.Equal(4, probe.Vertices.Count);

        // The system is paused and does not advance, so the graphic has to notice the missing
        // particles by itself and rebuild to an empty mesh.
        glow.ParticleSystem.Clear();
        engine.Frame();

        Assert.Empty(probe.Vertices);
    }

    [Fact]
    public void A_system_in_the_world_is_drawn_where_its_particles_are_and_one_with_no_lifetime_is_just_born()
    {
        using var engine = new TestEngine();
        var glow = Glow(UiParts.Overlay(), 20, 10, 40, 40, ParticleRenderMode.Stretch);
        var probe = glow.SceneObject.Add<MeshProbe>();
        var system = glow.ParticleSystem!;
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        system.VelocityOverLifetime.Enabled = true;
        // Falls from 10 at birth to 0 at the end of life, so the length of the quad reveals which
        // age the graphic used.
        system.VelocityOverLifetime.Y = new MinMaxCurve(10f, Curve.Linear(0f, 1f, 1f, 0f));
        var world = new Vector3(30, 25, 0);
        var mote = Mote(world.X, world.Y, 1);
        // With a lifetime of 0 the age fraction would be 0 / 0, so the graphic needs a rule for
        // this case; the height at the end shows which one applies.
        mote.StartLifetime = 0f;
        mote.RemainingLifetime = 0f;
        Show(glow, mote);
        system.Pause();

        engine.Frame();

        var middle = probe.Vertices.Aggregate(Vector3.Zero, (sum, v) => sum + v.Position) / 4f;
        // The graphic stands away from the origin, so a world position used unchanged as a local
        // one would miss this point.
        var expected = glow.Transform.InverseTransformPoint(world);
        Assert.True(Vector3.Distance(expected, middle) < 1e-4f, $"{middle}, not {expected}");
        var ys = probe.Vertices.Select(v => v.Position.Y).ToArray();
        // Size 1 plus the curve's starting speed of 10. An age taken as the end of life would give
        // a height of 1.
        Assert.Equal(11f, ys.Max() - ys.Min(), 4);
    }

    [Fact]
    public void Clip_support_hands_out_a_new_clipping_copy_each_time_and_destroys_the_one_before()
    {
        using var engine = new TestEngine();
        var glow = Glow(UiParts.Overlay(), 0, 0, 40, 40);
        var plain = glow.Material;

        // Without clip support the material passes through uncopied.
        Assert.Same(plain, glow.GetModifiedMaterial(plain));

        Stored(glow, "supportClip", true);
        var first = glow.GetModifiedMaterial(plain);
        var second = glow.GetModifiedMaterial(plain);

        Assert.NotSame(plain, first);
        Assert.NotSame(first, second);
        Assert.True(second.IsKeywordEnabled(Moteglow.ClipKeyword));
        Assert.Equal(HideFlags.DontSave, second.HideFlags);
        // Destruction is deferred, so the replaced copy is checked only after a frame. The source
        // material must outlive its copies, since the particle renderer shares it.
        engine.Frame();
        Assert.True(first.IsDestroyed);
        Assert.False(plain.IsDestroyed);

        // The last copy has no successor to replace it, so it has to be released when the graphic
        // itself is destroyed.
        EngineObject.Destroy(glow);
        engine.Frame();
        Assert.True(second.IsDestroyed);
    }

    /// <summary>A white mote between a red image behind and a green one in front over the right half.</summary>
    [GraphicsFact]
    public void Particles_sort_between_the_images_around_them()
    {
        using var scene = new RenderScene();
        var canvas = UiParts.Overlay();
        UiParts.Image(canvas, Color.Red, 0, 0, 64, 48, "Behind");
        var glow = Glow(canvas, 0, 0, 64, 48);
        UiParts.Image(canvas, Color.Green, 32, 0, 32, 48, "Before");
        // The mote spans 24 to 40 across. Pixel 28 shows it over the red image, pixel 36 lies
        // under the green one that starts at 32, and (4, 4) is outside it.
        Show(glow, Mote(32, 24, 16));

        scene.Host.RunFrame();

        Assert.Equal(new Color32(255, 255, 255, 255), scene.Pixel(28, 24));
        Assert.Equal(new Color32(0, 255, 0, 255), scene.Pixel(36, 24));
        Assert.Equal(new Color32(255, 0, 0, 255), scene.Pixel(4, 4));
    }

    /// <summary>A mote crossing the screen at 500 units a second, for two frames of 0.02 s.</summary>
    [GraphicsTheory]
    [InlineData(false, 1f, 20)]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 0f, 20)]
    [InlineData(true, 1f, 20)]
    public void Particles_move_with_their_renderer_off_and_by_real_time_when_they_ignore_the_time_scale(
        bool ignoreTimescale, float timeScale, int moved)
    {
        using var scene = new RenderScene();
        var glow = Glow(UiParts.Overlay(), 0, 0, 64, 48);
        Stored(glow, "ignoreTimescale", ignoreTimescale);
        Show(glow, Mote(12, 24, 6, speedX: 500f));
        Time.Scale = timeScale;
        // The first frame draws the starting position, so the distance is measured over the next
        // two frames alone: 500 x 0.02 x 2 = 20 pixels. With the time scale ignored, a scale of 1
        // must still give 20, not 40 from advancing twice.
        scene.Host.RunFrame();
        var start = LeftEdge(scene);

        scene.Host.RunFrames(2);

        Assert.False(glow.Get<ParticleSystemRenderer>()!.Enabled);
        // LeftEdge returns -1 when nothing is lit. Without this check the case that expects no
        // movement would pass on an empty screen, as -1 - -1 is 0.
        Assert.True(start > 0, "the mote is not drawn");
        Assert.Equal(moved, LeftEdge(scene) - start);
    }

    /// <summary>
    /// A mote across the right edge of a mask over the left half of the screen: it is cut only with clip support.
    /// </summary>
    [GraphicsTheory]
    [InlineData(false, false, Blended)]
    [InlineData(false, true, Blended)]
    [InlineData(true, false, Blended)]
    [InlineData(true, true, Blended)]
    [InlineData(false, true, Additive)]
    [InlineData(true, true, Additive)]
    public void Masks_cut_particles_only_with_clip_support(bool stencil, bool supportClip, string shader)
    {
        using var scene = new RenderScene();
        var canvas = UiParts.Overlay();
        var area = UiParts.Add<RectTransform>(canvas, 0, 0, 32, 48, "Area");
        if (stencil)
        {
            area.SceneObject.Add<Image>();
            // The mask's image is kept out of the picture, so a white pixel inside the area can
            // come only from the mote.
            area.SceneObject.Add<Mask>().ShowMaskGraphic = false;
        }
        else
        {
            area.SceneObject.Add<RectMask2D>();
        }

        var glow = Glow(area, 0, 0, 32, 48, shader: shader);
        Stored(glow, "supportClip", supportClip);
        // The field was set behind the graphic's back, so its material has to be marked for
        // rebuilding by hand.
        glow.SetMaterialDirty();
        Show(glow, Mote(32, 24, 24));

        scene.Host.RunFrame();

        var white = new Color32(255, 255, 255, 255);
        Assert.Equal(white, scene.Pixel(26, 24));
        // The mote spans 20 to 44 and the mask ends at 32. Pixel 26 is inside both and stays white
        // in all cases; pixel 38 is past the mask and shows the background only when clipping
        // works.
        Assert.Equal(supportClip ? (Color32)RenderScene.Background : white, scene.Pixel(38, 24));
    }

    /// <summary>The first lit column of the middle row, or -1.</summary>
    private static int LeftEdge(RenderScene scene)
    {
        for (var x = 0; x < RenderScene.Width; x++)
        {
            // Half red is the threshold, so the background has to be darker than that in red for
            // the result to mean the mote.
            if (scene.Pixel(x, RenderScene.Height / 2).R > 128)
                return x;
        }

        return -1;
    }

    /// <summary>Keeps a copy of the vertices its graphic last built.</summary>
    private sealed class MeshProbe : Component, IMeshModifier
    {
        public List<UIVertex> Vertices { get; } = [];

        public int IndexCount { get; private set; }

        /// <summary>The triangles' vertices, three each.</summary>
        public List<UIVertex> Stream { get; } = [];

        public void ModifyMesh(VertexHelper vertices)
        {
            // Cleared first, so the list describes the latest build alone and is empty after a
            // build without vertices.
            Vertices.Clear();
            for (var i = 0; i < vertices.CurrentVertCount; i++)
                Vertices.Add(vertices.GetVertex(i));
            IndexCount = vertices.CurrentIndexCount;
            // Expands the indices into one vertex per triangle corner, so tests can check how the
            // triangles are joined by comparing positions.
            vertices.GetUIVertexStream(Stream);
        }
    }
}
