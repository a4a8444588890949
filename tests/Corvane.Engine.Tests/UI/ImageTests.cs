/*
 * Checks the meshes and materials that images produce for their sprite, type and fill settings.
 * The Image helper builds an image on the shared overlay canvas, adds a Recorder after it and runs
 * one frame, in which the mesh is built and passed through the effects to the Recorder. The tests
 * then compare the recorded positions, texture coordinates and triangles with values worked out
 * from the sprite of Framed. Shift and Keyword are small effects and modifiers that make the order
 * of a chain visible.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.Tests.UI;

/// <summary>What images and raw images put into their meshes, and what mesh effects and material modifiers see.</summary>
public sealed class ImageTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas canvas = UiFixture.Overlay();

    public void Dispose() => engine.Dispose();

    /// <summary>A 40 by 20 sprite cut from the right part of a 80 by 40 texture, with a border of 4 all round.</summary>
    private static Sprite Framed(float pixelsPerUnit = 100f) =>
        Sprite.Create(new Texture2D(80, 40), new Rect(40, 20, 40, 20), new Vector2(0.5f, 0.5f), pixelsPerUnit,
            new Vector4(4, 4, 4, 4));

    /// <summary>
    /// The image is set up before the frame that builds its mesh, and the Recorder is added last so
    /// that it sees the finished result. The returned Recorder keeps its lists after the frame.
    /// </summary>
    private Recorder Image(Action<Image> setUp, float width = 100, float height = 50)
    {
        var image = UiFixture.Add<Image>(canvas, 0, 0, width, height);
        setUp(image);
        var recorder = image.SceneObject.Add<Recorder>();
        engine.Frame();
        return recorder;
    }

    /// <summary>
    /// The sprite starts at (40, 20) in a texture of 80 by 40 and reaches its far corner, so both
    /// texture coordinates run from 0.5 to 1.
    /// </summary>
    [Fact]
    public void A_simple_image_is_one_quad_bottom_left_top_left_top_right_bottom_right_over_the_sprites_area()
    {
        var recorder = Image(image => image.Sprite = Framed());

        Assert.Equal([new(0, 0, 0), new(0, 50, 0), new(100, 50, 0), new(100, 0, 0)], recorder.Positions);
        Assert.Equal([new(0.5f, 0.5f), new(0.5f, 1f), new(1f, 1f), new(1f, 0.5f)], recorder.Uvs);
        Assert.Equal([0, 1, 2, 2, 3, 0], recorder.Indices);
        Assert.All(recorder.Vertices, v => Assert.Equal(Vector4.Zero, v.Uv1));
    }

    /// <summary>
    /// The border cuts the image into three by three quads with four vertices of their own each;
    /// without the middle 8 are left. Across a width of 100 the cuts are at 4 and 96, and in the
    /// texture at 44 / 80 = 0.55 and 76 / 80 = 0.95. Only the middle stretches.
    /// </summary>
    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 8)]
    public void A_sliced_image_keeps_its_border_and_may_leave_out_the_middle(bool fillCenter, int quads)
    {
        var recorder = Image(image =>
        {
            image.Sprite = Framed();
            image.Type = ImageType.Sliced;
            image.FillCenter = fillCenter;
        });

        Assert.Equal(quads * 4, recorder.Positions.Count);
        var xs = recorder.Positions.Select(p => p.X).Distinct().Order().ToArray();
        var us = recorder.Uvs.Select(p => p.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 4f, 96f, 100f], xs);
        Assert.Equal([0.5f, 0.55f, 0.95f, 1f], us.Select(u => MathF.Round(u, 3)));
    }

    /// <summary>
    /// A multiplier of 2 turns the border of 4 into 2. At a width of 4 the two borders would need
    /// 8, so each shrinks to 2 and they meet, leaving no middle column: 0, 2, 4.
    /// </summary>
    [Fact]
    public void A_sliced_border_thins_with_the_pixels_per_unit_multiplier_and_shrinks_to_fit_a_small_rectangle()
    {
        var thin = Image(image =>
        {
            image.Sprite = Framed();
            image.Type = ImageType.Sliced;
            image.PixelsPerUnitMultiplier = 2f;
        });
        var small = Image(image =>
        {
            image.Sprite = Framed();
            image.Type = ImageType.Sliced;
        }, width: 4, height: 50);

        Assert.Contains(2f, thin.Positions.Select(p => p.X));
        Assert.Equal([0f, 2f, 4f], small.Positions.Select(p => p.X).Distinct().Order());
    }

    [Fact]
    public void A_tiled_image_repeats_the_middle_and_cuts_the_last_tile_short()
    {
        // The middle is 32 by 12 units; 92 by 42 of it holds 2.875 by 3.5 tiles.
        var recorder = Image(image =>
        {
            image.Sprite = Framed();
            image.Type = ImageType.Tiled;
        });

        // Eight quads for the border, then 3 columns by 4 rows of tiles, as a part of a tile still
        // takes a quad.
        Assert.Equal((8 + 3 * 4) * 4, recorder.Positions.Count);
        // The border quads come first and are skipped. Whole tiles run from 0.55 to 0.95; the last
        // column shows 0.875 * 32 = 28 texels and ends at (44 + 28) / 80 = 0.9.
        var tileEnds = recorder.Vertices.Skip(8 * 4).Select(v => MathF.Round(v.Uv0.X, 3)).Distinct().Order();
        Assert.Equal([0.55f, 0.9f, 0.95f], tileEnds);
    }

    /// <summary>
    /// The square measures 100 by 100, so the summed triangle area must be the share times 10000,
    /// to one decimal place. The amounts 0 and 1 check the empty and the full image.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, 0.6f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, 0, 0f, 0f)]
    [InlineData(FillMethod.Radial360, 0, 1f, 1f)]
    public void A_filled_image_covers_its_fill_amount_of_a_square(FillMethod method, int origin, float amount,
        float share)
    {
        var recorder = Image(image =>
        {
            image.Sprite = Framed();
            image.Type = ImageType.Filled;
            image.FillMethod = method;
            image.FillOrigin = origin;
            image.FillAmount = amount;
        }, width: 100, height: 100);

        Assert.Equal(share * 10000f, recorder.Area, 1);
    }

    /// <summary>
    /// A density of 200 against the canvas's 50 divides the sprite's 40 by 20 pixels by 4, which
    /// gives 10 by 5.
    /// </summary>
    [Fact]
    public void Native_size_is_the_sprites_pixels_over_its_density_against_the_canvas()
    {
        var image = UiFixture.Add<Image>(canvas, 0, 0, 10, 10);
        image.Sprite = Framed(pixelsPerUnit: 200f);
        canvas.ReferencePixelsPerUnit = 50f;

        image.SetNativeSize();

        Assert.Equal(new Vector2(10, 5), image.RectTransform.Rect.Size);
    }

    /// <summary>
    /// The y of 5 comes from the disabled effect, so it has run too. The stream spells out both
    /// triangles as six vertices in the order 0, 1, 2, 2, 3, 0, which is why entries 0 and 5 and
    /// entries 2 and 3 are equal.
    /// </summary>
    [Fact]
    public void Mesh_effects_run_in_component_order_disabled_ones_too_and_see_the_triangle_stream()
    {
        var image = UiFixture.Add<Image>(canvas, 0, 0, 10, 10);
        var first = image.SceneObject.Add<Shift>();
        var second = image.SceneObject.Add<Shift>();
        first.By = new Vector3(100, 0, 0);
        second.By = new Vector3(0, 5, 0);
        second.Enabled = false;
        var recorder = image.SceneObject.Add<Recorder>();

        engine.Frame();

        Assert.Equal(6, recorder.Stream.Count);
        Assert.Equal(new Vector3(100, 5, 0), recorder.Stream[0].Position);
        Assert.Equal(recorder.Stream[0].Position, recorder.Stream[5].Position);
        Assert.Equal(recorder.Stream[2].Position, recorder.Stream[3].Position);
    }

    /// <summary>
    /// Each modifier gets the material that the one before it returned, so the name grows in
    /// component order and both keywords are set. Assigning null brings back the default material.
    /// </summary>
    [Fact]
    public void Material_modifiers_chain_in_component_order_when_the_material_is_marked_dirty()
    {
        var image = UiFixture.Add<Image>(canvas, 0, 0, 10, 10);
        var grey = image.SceneObject.Add<Keyword>();
        grey.Word = "GREY";
        var glow = image.SceneObject.Add<Keyword>();
        glow.Word = "GLOW";
        engine.Frame();

        var drawn = image.MaterialForRendering;

        Assert.True(drawn.IsKeywordEnabled("GREY") && drawn.IsKeywordEnabled("GLOW"));
        Assert.Equal("Default UI Material GREY GLOW", drawn.Name);
        image.Material = null!;
        Assert.Same(Graphic.DefaultGraphicMaterial, image.Material);
    }

    /// <summary>Keeps what the graphic's mesh looks like after the effects before it.</summary>
    private sealed class Recorder : BaseMeshEffect
    {
        public List<UIVertex> Vertices { get; } = [];

        /// <summary>
        /// Holds the triangles written out with three vertices each, while Vertices and Indices
        /// keep the shared form.
        /// </summary>
        public List<UIVertex> Stream { get; } = [];

        public List<int> Indices { get; } = [];

        public List<Vector3> Positions => [.. Vertices.Select(v => v.Position)];

        public List<Vector2> Uvs => [.. Vertices.Select(v => new Vector2(v.Uv0.X, v.Uv0.Y))];

        /// <summary>The area the triangles cover, each counted once.</summary>
        public float Area
        {
            get
            {
                var area = 0f;
                for (var i = 0; i + 2 < Stream.Count; i += 3)
                {
                    var a = Stream[i].Position;
                    var b = Stream[i + 1].Position;
                    var c = Stream[i + 2].Position;
                    // Half the cross product of two edges; the absolute value makes the winding of
                    // a triangle irrelevant.
                    area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
                }

                return area;
            }
        }

        /// <summary>
        /// Only reads the mesh. The lists are cleared first so that they hold the latest build and
        /// not a sum of several.
        /// </summary>
        public override void ModifyMesh(VertexHelper vertices)
        {
            Vertices.Clear();
            Indices.Clear();
            for (var i = 0; i < vertices.CurrentVertCount; i++)
                Vertices.Add(vertices.GetVertex(i));
            Indices.AddRange(vertices.Indices);
            vertices.GetUIVertexStream(Stream);
        }
    }

    private sealed class Shift : BaseMeshEffect
    {
        public Vector3 By { get; set; }

        public override void ModifyMesh(VertexHelper vertices)
        {
            var stream = new List<UIVertex>();
            vertices.GetUIVertexStream(stream);
            for (var i = 0; i < stream.Count; i++)
            {
                // The vertex is changed in a local and stored back, as a value taken from a list
                // is a copy when its type is a struct.
                var v = stream[i];
                v.Position += By;
                stream[i] = v;
            }

            vertices.ReplaceWithStream(stream);
        }
    }

    private sealed class Keyword : Component, IMaterialModifier
    {
        public string Word { get; set; } = "";

        /// <summary>
        /// Works on a copy, so the keyword and the longer name do not reach the material passed in.
        /// </summary>
        public Material GetModifiedMaterial(Material baseMaterial)
        {
            var copy = new Material(baseMaterial) { Name = $"{baseMaterial.Name} {Word}" };
            copy.EnableKeyword(Word);
            return copy;
        }
    }
}
