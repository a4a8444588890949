using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.Tests.UI;

/// <summary>A canvas's batches: made again only on a change, one draw per run of material and texture.</summary>
public sealed class BatchingTests
{
    [GraphicsFact]
    public void An_unchanged_canvas_rebuilds_nothing_a_new_color_is_written_in_place_and_a_move_rebuilds_it_once()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        var images = new List<Image>();
        for (var i = 0; i < 20; i++)
            images.Add(UiFixture.Image(canvas, Color.Red, i * 3, 0, 3, 3));
        scene.Host.RunFrames(2);
        var batch = canvas.Batch;
        var builds = batch.Builds;

        scene.Host.RunFrames(5);
        Assert.Equal(builds, batch.Builds);

        images[3].Color = Color.Green;
        scene.Host.RunFrames(3);
        Assert.Equal((builds, 1), (batch.Builds, batch.Patches));

        images[4].RectTransform.AnchoredPosition += new Vector2(0, 10);
        scene.Host.RunFrame();
        Assert.Equal((builds + 1, 1), (batch.Builds, batch.Patches));
        Assert.Equal(new Color32(0, 255, 0, 255), scene.Pixel(10, 1));
        Assert.Equal(new Color32(255, 0, 0, 255), scene.Pixel(13, 11));
    }

    /// <summary>
    /// A canvas whose graphics changed colour is patched in place; its mesh must hold what a canvas built whole with
    /// those colours holds, for graphics that only move into it and one turned and scaled, at full tint and under a
    /// faded group, with normals of unit length and not.
    /// </summary>
    [Fact]
    public void A_patch_writes_what_a_whole_build_writes()
    {
        using var engine = new TestEngine();
        var changed = new Color(0.3f, 0.6f, 0.9f, 0.8f);
        var patched = Scene(Color.Red);
        engine.Frame();
        var builds = patched.Batch.Builds;
        foreach (var image in patched.SceneObject.GetAllInChildren<Image>())
            image.Color = changed;
        engine.Frame();
        Assert.Equal((builds, 1), (patched.Batch.Builds, patched.Batch.Patches));

        var built = Scene(changed);
        engine.Frame();

        var (a, b) = (patched.Batch.Mesh!, built.Batch.Mesh!);
        Assert.Equal(b.Vertices, a.Vertices);
        Assert.Equal(b.Normals, a.Normals);
        Assert.Equal(b.Tangents, a.Tangents);
        Assert.Equal(b.Colors32, a.Colors32);
        for (var set = 0; set < 4; set++)
            Assert.Equal(b.GetUVs(set), a.GetUVs(set));

        static Canvas Scene(Color color)
        {
            var canvas = UiFixture.Overlay();
            UiFixture.Image(canvas, color, 2, 2, 6, 6, "Moved");
            UiFixture.Image(canvas, color, 10, 2, 6, 6, "Bent").SceneObject.Add<LongNormals>();
            var faded = UiFixture.Add<CanvasGroup>(canvas, 20, 0, 20, 20, "Faded");
            faded.Alpha = 0.5f;
            UiFixture.Image(faded, color, 2, 2, 6, 6, "Faint");
            var turned = UiFixture.Image(canvas, color, 40, 10, 6, 6, "Turned");
            turned.Transform.LocalRotation = Quaternion.FromEuler(0f, 0f, 30f);
            turned.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            return canvas;
        }
    }

    /// <summary>
    /// A patch of plain vertices leaves the channels they do not set alone once they hold the plain values; a graphic
    /// that starts setting one, or stops, must still see it written.
    /// </summary>
    [Fact]
    public void A_patch_writes_the_second_channel_when_a_graphic_starts_or_stops_setting_it()
    {
        using var engine = new TestEngine();
        var canvas = UiFixture.Overlay();
        var image = UiFixture.Image(canvas, Color.Red, 2, 2, 6, 6);
        var channel = image.SceneObject.Add<SecondChannel>();
        engine.Frame();
        var (builds, patches) = (canvas.Batch.Builds, canvas.Batch.Patches);

        var steps = new[] { (false, Color.Green), (false, Color.Blue), (true, Color.Red), (false, Color.Green) };
        foreach (var (on, color) in steps)
        {
            channel.On = on;
            image.Color = color;
            engine.Frame();
            var expected = on ? SecondChannel.Value : Vector4.Zero;
            Assert.All(canvas.Batch.Mesh!.GetUVs(1), uv => Assert.Equal(expected, uv));
            Assert.All(canvas.Batch.Mesh!.Colors32, c => Assert.Equal((Color32)color, c));
        }

        Assert.Equal((builds, patches + steps.Length), (canvas.Batch.Builds, canvas.Batch.Patches));
    }

    /// <summary>
    /// A graphic of quads that is patched frame after frame as it switches between simple quads, quads that set a
    /// second channel, and triangles of the same counts wound another way: the mesh holds what a whole build holds,
    /// and only the new winding sends the canvas down the whole road.
    /// </summary>
    [Fact]
    public void A_patch_of_quads_writes_what_a_whole_build_writes_and_a_new_winding_rebuilds()
    {
        using var engine = new TestEngine();
        var patched = UiFixture.Overlay();
        var quads = UiFixture.Add<Quads>(patched, 2, 2, 20, 20);
        engine.Frame();
        var (builds, patches) = (patched.Batch.Builds, patched.Batch.Patches);

        var steps = new[] { QuadKind.Simple, QuadKind.SecondChannel, QuadKind.Simple, QuadKind.Simple, QuadKind.Wound };
        for (var i = 0; i < steps.Length; i++)
        {
            quads.Kind = steps[i];
            quads.Shift = i + 1;
            engine.Frame();

            var built = UiFixture.Overlay();
            var copy = UiFixture.Add<Quads>(built, 2, 2, 20, 20);
            (copy.Kind, copy.Shift) = (quads.Kind, quads.Shift);
            engine.Frame();
            var (a, b) = (patched.Batch.Mesh!, built.Batch.Mesh!);
            Assert.Equal(b.Vertices, a.Vertices);
            Assert.Equal(b.Normals, a.Normals);
            Assert.Equal(b.Tangents, a.Tangents);
            Assert.Equal(b.Colors32, a.Colors32);
            for (var set = 0; set < 4; set++)
                Assert.Equal(b.GetUVs(set), a.GetUVs(set));
            Assert.Equal(b.GetIndices(0), a.GetIndices(0));

            // A frame for the tree's change, so that the next step's frame patches.
            EngineObject.DestroyImmediate(built.SceneObject);
            engine.Frame();
        }

        Assert.Equal((builds + 1, patches + steps.Length - 1), (patched.Batch.Builds, patched.Batch.Patches));
    }

    private enum QuadKind { Simple, SecondChannel, Wound }

    /// <summary>Three quads along a row, moved along by <see cref="Shift"/>, built as <see cref="Kind"/> says.</summary>
    private sealed class Quads : Graphic
    {
        private QuadKind kind;
        private float shift;

        public QuadKind Kind
        {
            get => kind;
            set
            {
                kind = value;
                SetVerticesDirty();
            }
        }

        public float Shift
        {
            get => shift;
            set
            {
                shift = value;
                SetVerticesDirty();
            }
        }

        protected override void OnPopulateMesh(VertexHelper vertices)
        {
            vertices.Clear();
            if (Kind == QuadKind.Simple)
            {
                var simple = vertices.AddSimpleQuads(3);
                for (var i = 0; i < simple.Length; i++)
                    simple.Set(i, Corner(i), new Color32(200, 100, 50, 255), new Vector4(i, 0f, 0f, 0f));
                return;
            }

            for (var i = 0; i < 12; i++)
            {
                var vertex = UIVertex.Simple;
                vertex.Position = Corner(i);
                vertex.Color = new Color32(200, 100, 50, 255);
                vertex.Uv0 = new Vector4(i, 0f, 0f, 0f);
                vertex.Uv1 = Kind == QuadKind.SecondChannel ? new Vector4(5f) : Vector4.Zero;
                vertices.AddVert(vertex);
            }

            for (var q = 0; q < 12; q += 4)
            {
                var wound = Kind == QuadKind.Wound;
                vertices.AddTriangle(q, wound ? q + 2 : q + 1, wound ? q + 1 : q + 2);
                vertices.AddTriangle(q + 2, wound ? q : q + 3, wound ? q + 3 : q);
            }
        }

        /// <summary>Corner <paramref name="i"/> of the quads, four a quad: left-bottom, left-top, right-top, right-bottom.</summary>
        private Vector3 Corner(int i) => new(i / 4 * 5f + Shift + (i % 4 >= 2 ? 4f : 0f), i % 4 is 1 or 2 ? 4f : 0f, 0f);
    }

    /// <summary>Sets its graphic's second texture channel while on.</summary>
    private sealed class SecondChannel : Component, IMeshModifier
    {
        public static readonly Vector4 Value = new(1f, 2f, 3f, 4f);

        public bool On { get; set; }

        public void ModifyMesh(VertexHelper vertices)
        {
            for (var i = 0; On && i < vertices.CurrentVertCount; i++)
            {
                var vertex = vertices.GetVertex(i);
                vertex.Uv1 = Value;
                vertices.SetVertex(vertex, i);
            }
        }
    }

    /// <summary>Gives its graphic's vertices normals twice their unit length, which the canvas must shorten.</summary>
    private sealed class LongNormals : Component, IMeshModifier
    {
        public void ModifyMesh(VertexHelper vertices)
        {
            for (var i = 0; i < vertices.CurrentVertCount; i++)
            {
                var vertex = vertices.GetVertex(i);
                vertex.Normal *= 2f;
                vertices.SetVertex(vertex, i);
            }
        }
    }

    /// <summary>
    /// The canvas's mesh is built again and uploaded each frame, into the arrays and buffers it has: a frame costs no
    /// more than one in which nothing moves (the test scene reads every frame back, which is its own allocation).
    /// </summary>
    [GraphicsFact]
    public void A_graphic_that_moves_every_frame_is_drawn_where_it_went_and_costs_no_allocation()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        for (var i = 0; i < 20; i++)
            UiFixture.Image(canvas, Color.Red, i * 3, 0, 3, 3);
        var moving = UiFixture.Image(canvas, Color.Green, 0, 10, 4, 4);
        Move(scene, moving, 4);
        var builds = canvas.Batch.Builds;

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(10);
        var still = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        Move(scene, moving, 10);
        var moved = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((still, builds + 10), (moved, canvas.Batch.Builds));
        Assert.Equal(new Color32(0, 255, 0, 255), scene.Pixel(1, 11));
        Assert.Equal((Color32)RenderScene.Background, scene.Pixel(21, 11));
    }

    private static void Move(RenderScene scene, Image image, int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            image.RectTransform.AnchoredPosition = new Vector2(i % 2 * 20, 10);
            scene.Host.RunFrame();
        }
    }

    [GraphicsFact]
    public void Vertices_that_no_longer_fit_their_place_and_a_masks_own_shape_rebuild_the_canvas_whole()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        var bar = UiFixture.Image(canvas, Color.Red, 0, 0, 20, 4, "Bar");
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Radial360;
        var frame = UiFixture.Image(canvas, Color.White, 30, 0, 20, 20, "Frame");
        frame.SceneObject.Add<Engine.UI.Masks.Mask>();
        UiFixture.Image(frame, Color.Green, 10, 10, 30, 30, "Picture");
        scene.Host.RunFrames(2);
        var builds = canvas.Batch.Builds;

        bar.FillAmount = 0.3f;
        scene.Host.RunFrame();
        Assert.Equal(builds + 1, canvas.Batch.Builds);

        frame.Color = Color.Blue;
        scene.Host.RunFrame();
        Assert.Equal((builds + 2, 0), (canvas.Batch.Builds, canvas.Batch.Patches));
        Assert.Equal(new Color32(0, 0, 255, 255), scene.Pixel(32, 2));
        Assert.Equal(new Color32(0, 255, 0, 255), scene.Pixel(45, 15));
        Assert.Equal((Color32)RenderScene.Background, scene.Pixel(45, 25));
    }

    [GraphicsFact]
    public void Graphics_that_share_a_material_and_texture_draw_together_in_tree_order()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        var texture = new Texture2D(2, 2);
        for (var i = 0; i < 3; i++)
            UiFixture.Image(canvas, Color.Red, i * 3, 0, 3, 3);
        scene.Host.RunFrame();
        Assert.Equal(1, canvas.Batch.PartCount);

        var raw = UiFixture.Add<RawImage>(canvas, 20, 0, 3, 3);
        raw.Texture = texture;
        UiFixture.Image(canvas, Color.Red, 30, 0, 3, 3);
        scene.Host.RunFrame();
        Assert.Equal(3, canvas.Batch.PartCount);

        var draws = scene.Renderer.DrawCalls;
        raw.SceneObject.SetActive(false);
        scene.Host.RunFrame();
        Assert.Equal(1, canvas.Batch.PartCount);
        Assert.Equal(draws - 2, scene.Renderer.DrawCalls);
    }
}

/// <summary>The canvas update of an unchanged canvas, with no window: it allocates nothing.</summary>
public sealed class UnchangedCanvasTests
{
    [Fact]
    public void An_unchanged_canvas_update_allocates_nothing()
    {
        using var engine = new TestEngine();
        var canvas = UiFixture.Overlay();
        var mask = UiFixture.Add<Engine.UI.Masks.RectMask2D>(canvas, 0, 0, 500, 500, "Mask");
        for (var i = 0; i < 50; i++)
            UiFixture.Image(mask, Color.White, i * 5, 0, 4, 4);
        engine.Frames(2);
        CanvasUpdates.RunNow();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            CanvasUpdates.RunNow();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, canvas.Batch.Builds);
    }
}

/// <summary>Canvases that draw nothing, which quiet frames pass by, draw what comes below them.</summary>
public sealed class QuietCanvasTests
{
    public static TheoryData<string> Arrivals => ["made below", "enabled", "moved below", "no longer sorting apart"];

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_canvas_that_drew_nothing_for_frames_draws_a_graphic_that_comes_below_it(string arrival)
    {
        using var engine = new TestEngine();
        var root = UiFixture.Overlay();
        var plates = new[] { Sorting(root), Sorting(root), Sorting(root) };
        var elsewhere = UiFixture.Image(root, Color.Red, 0, 0, 4, 4);
        var apart = Sorting(plates[1]);
        var waiting = UiFixture.Image(arrival == "enabled" ? plates[1] : apart, Color.Green, 0, 0, 4, 4);
        if (arrival == "enabled")
            waiting.Enabled = false;
        engine.Frames(3);
        Assert.All(plates, plate => Assert.Empty(plate.Batch.Entries));

        Graphic image;
        switch (arrival)
        {
            case "made below":
                image = UiFixture.Image(plates[1], Color.Blue, 0, 0, 4, 4);
                break;
            case "enabled":
                (image = waiting).Enabled = true;
                break;
            case "moved below":
                (image = elsewhere).RectTransform.SetParent(plates[1].Transform, keepWorldPose: false);
                break;
            default:
                image = waiting;
                apart.OverrideSorting = false;
                break;
        }

        engine.Frame();

        Assert.Equal([image], plates[1].Batch.Entries.Select(entry => entry.Graphic));
        Assert.Empty(plates[0].Batch.Entries);
    }

    private static Canvas Sorting(Component parent)
    {
        var plate = UiFixture.Add<Canvas>(parent, 0, 0, 10, 10, "Plate");
        plate.OverrideSorting = true;
        return plate;
    }
}
