/*
 * Checks how FootprintManager writes prints into meshes: one mesh per material, with room for 64
 * quads that are filled in turn and then overwritten. AddFootprint takes the position, the forward
 * and right directions and a Footprint with its settings, and Find returns the mesh of a material
 * for inspection. The manager is a static instance that outlives a TestEngine, so two tests check
 * what it does with entries whose objects or materials are gone. Fading needs no further writes,
 * because the end time and fade are stored in the vertices and the shader does the rest.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.Footprints;

namespace Corvane.Runtime.Tests.Render;

/// <summary>Footprints written into one ring of quads per material, and faded by the shader alone.</summary>
public sealed class FootprintTests
{
    // The authored settings, as content fills them.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "size")]
    private static extern ref Vector2 SizeOf(Footprint footprint);

    /// <summary>
    /// The accessor returns the private field by reference, so a test can assign to it; the name
    /// has to match the field exactly, or the call throws.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "duration")]
    private static extern ref float DurationOf(Footprint footprint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "fadeout")]
    private static extern ref float FadeoutOf(Footprint footprint);

    private static Material Ink(string name) => new(Shader.Find("Corvane/Footprint")!) { Name = name };

    [Fact]
    public void A_print_lies_on_the_ground_along_the_actor_and_carries_its_end_time_and_fade()
    {
        using var engine = new TestEngine(step: 0.25f);
        var footprint = Footprint.Create(Ink("ink"));
        // 40 frames of 0.25 s bring the clock to 10 s, so the end time of 15 in Uv2 below lies 5 s
        // ahead.
        engine.Frames(40);

        FootprintManager.Instance.AddFootprint(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, footprint);
        var mesh = FootprintManager.Instance.Find(footprint.Material!)!;

        Assert.Equal("Footprint: ink", mesh.SceneObject.Name);
        // Corners 0 and 3 are opposite: front left and back right of a print 0.15 wide and 0.5
        // long, raised 0.02 above the ground.
        Assert.Equal(new Vector3(-0.075f, 0.02f, 0.25f), mesh.Mesh!.Vertices[0]);
        Assert.Equal(new Vector3(0.075f, 0.02f, -0.25f), mesh.Mesh.Vertices[3]);
        Assert.Equal([0, 1, 2, 2, 1, 3], mesh.Mesh.Triangles[..6]);
        Assert.Equal(new Vector2(15f, 1f), mesh.Mesh.Uv2[0]);
        Assert.Equal(new Vector2(1f, 1f), mesh.Mesh.Uv[3]);
        Assert.Equal(256, mesh.Mesh.VertexCount);
    }

    /// <summary>A map loaded again brings its prints' material anew; the old material and its mesh must go.</summary>
    [Fact]
    public void The_mesh_of_a_material_gone_with_its_map_is_let_go_when_the_next_print_makes_a_mesh()
    {
        using var engine = new TestEngine();
        var gone = PrintAndUnload();
        // Destroy takes effect with the frame, so it has to run before the next print.
        engine.Frame();

        FootprintManager.Instance.AddFootprint(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Footprint.Create(Ink("mud")));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that no local of this method stays on the caller's stack and keeps the
    /// mesh alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PrintAndUnload()
    {
        var ink = Ink("ink");
        FootprintManager.Instance.AddFootprint(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Footprint.Create(ink));
        var mesh = FootprintManager.Instance.Find(ink)!;
        EngineObject.Destroy(mesh.SceneObject);
        EngineObject.Destroy(ink);
        return new WeakReference(mesh);
    }

    [Fact]
    public void The_65th_print_of_a_material_overwrites_the_first_and_materials_keep_their_own_meshes()
    {
        using var engine = new TestEngine();
        var ink = Ink("ink");
        var first = Footprint.Create(ink);
        var same = Footprint.Create(ink);
        var other = Footprint.Create(Ink("mud"));
        var manager = FootprintManager.Instance;

        // Two Footprints of one material take turns, which shows that the ring belongs to the
        // material.
        for (var i = 0; i < 64; i++)
            manager.AddFootprint(new Vector3(i, 0, 0), Vector3.UnitZ, Vector3.UnitX, i % 2 == 0 ? first : same);
        manager.AddFootprint(new Vector3(100, 0, 0), Vector3.UnitZ, Vector3.UnitX, first);
        manager.AddFootprint(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, other);

        var mesh = manager.Find(ink)!;
        // The 65th print went into slot 0, so the next one is 1; vertex 4 is the first of slot 1
        // and still belongs to the print at x = 1.
        Assert.Equal(1, mesh.NextSlot);
        Assert.Equal(100f, mesh.Mesh!.Vertices[0].X, 0.1f);
        Assert.Equal(1f, mesh.Mesh.Vertices[4].X, 0.1f);
        Assert.NotSame(mesh, manager.Find(other.Material!));
        Assert.Equal("Footprint: mud", manager.Find(other.Material!)!.SceneObject.Name);
    }

    [Fact]
    public void A_mesh_object_that_a_scene_change_destroyed_is_made_again()
    {
        var ink = Ink("ink");
        var footprint = Footprint.Create(ink);
        // Disposing this engine destroys the mesh object while the manager still holds its entry.
        using (new TestEngine())
            FootprintManager.Instance.AddFootprint(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, footprint);

        using var engine = new TestEngine();
        FootprintManager.Instance.AddFootprint(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, footprint);

        Assert.False(FootprintManager.Instance.Find(ink)!.IsMissing);
        // A slot of 1 and not 2 means that the new mesh starts empty.
        Assert.Equal(1, FootprintManager.Instance.Find(ink)!.NextSlot);
    }

    [GraphicsFact]
    public void A_print_shows_then_fades_to_nothing_with_no_change_to_its_mesh()
    {
        using var scene = new RenderScene();
        RenderSettings.AmbientLight = Color.White;
        scene.Camera.Transform.Position = new Vector3(0, 3, 0);
        scene.Camera.Transform.Rotation = Quaternion.FromEuler(90f, 0f, 0f);
        var ink = Ink("ink");
        ink.SetColor("_Color", new Color(1f, 1f, 0f, 1f));
        var print = Footprint.Create(ink);
        SizeOf(print) = new Vector2(2f, 2f);
        DurationOf(print) = 0.2f;
        FadeoutOf(print) = 0.4f;
        FootprintManager.Instance.AddFootprint(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, print);
        var mesh = FootprintManager.Instance.Find(ink)!.Mesh!;
        var written = (mesh.Vertices, mesh.Uv2);

        var fresh = scene.FramePixel(32, 24);
        scene.Host.RunFrames(19);
        // Taken part way through the fade, when the red value lies between full and background.
        var fading = scene.Pixel(32, 24);
        scene.Host.RunFrames(20);
        var gone = scene.Pixel(32, 24);

        Assert.True(RenderScene.Near(new Color32(255, 255, 0, 255), fresh), fresh.ToString());
        Assert.InRange(fading.R, 60, 200);
        Assert.True(RenderScene.Near((Color32)RenderScene.Background, gone), gone.ToString());
        Assert.Equal(written.Vertices, mesh.Vertices);
        Assert.Equal(written.Uv2, mesh.Uv2);
    }
}
