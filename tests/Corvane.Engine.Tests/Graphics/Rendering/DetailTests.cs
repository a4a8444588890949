/*
 * Checks three choices made per renderer, mostly on rendered pixels: which lightmap lights it,
 * which level of detail shows, and whether its layer's cull distance hides it. Each case has its
 * own flat colour, so the colour of a pixel tells which choice was made. TwoLevels builds the
 * level-of-detail scene that three tests share, and TwoTexels the lightmaps. IsVisible and
 * CurrentLod are read only after a frame has run, because the frame settles them.
 */
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>Lightmaps, levels of detail and per-layer cull distances, seen on rendered pixels.</summary>
public sealed class DetailTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 background = (Color32)RenderScene.Background;

    /// <summary>
    /// Entries 0 and 1 show the red and green of their left texels. The other two indices leave
    /// only the ambient light of 0.2 on white, and 0.2 × 255 = 51.
    /// </summary>
    [GraphicsTheory]
    [InlineData(0, 255, 0, 0)]
    [InlineData(1, 0, 255, 0)]
    [InlineData(-1, 51, 51, 51)]
    [InlineData(7, 51, 51, 51)]
    public void A_lightmapped_face_takes_its_light_from_its_lightmap_entry_through_the_second_uv(
        int index, int r, int g, int b)
    {
        using var scene = new RenderScene();
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        // Blue in the right texel would betray a wrong lookup: the face's centre has u = 0.5,
        // which the scale of 0.5 brings to 0.25, inside the left texel.
        LightmapSettings.Lightmaps = [new LightmapData { LightmapColor = TwoTexels(Color.Red, Color.Blue) },
            new LightmapData { LightmapColor = TwoTexels(Color.Green, Color.Blue) }];
        var mesh = PrimitiveMeshes.Quad();
        // The lightmap is read through the second set of coordinates, so the quad needs one.
        mesh.Uv2 = mesh.Uv;
        var quad = RenderScene.Add(mesh, RenderScene.Lit(Color.White), new Vector3(0, 0, 2));
        quad.LightmapIndex = index;

        // Half the width from the left edge: the whole face reads the lightmap's left texel; -1 and 7 name none.
        quad.LightmapScaleOffset = new Vector4(0.5f, 1f, 0f, 0f);

        var center = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        var expected = new Color32((byte)r, (byte)g, (byte)b, 255);
        Assert.True(RenderScene.Near(expected, center), $"expected {expected}, got {center}");
    }

    [GraphicsFact]
    public void Lightmapped_copies_of_an_instanced_material_each_read_their_own_entry()
    {
        using var scene = new RenderScene();
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        LightmapSettings.Lightmaps = [new LightmapData { LightmapColor = TwoTexels(Color.Red, Color.Red) },
            new LightmapData { LightmapColor = TwoTexels(Color.Green, Color.Green) }];
        var mesh = PrimitiveMeshes.Quad();
        mesh.Uv2 = mesh.Uv;
        var material = RenderScene.Lit(Color.White);
        // Instancing lets copies of one mesh and material be drawn together, yet the lightmap
        // index belongs to the renderer and must still differ between the copies.
        material.EnableInstancing = true;
        var left = RenderScene.Add(mesh, material, new Vector3(-0.6f, 0, 2));
        var right = RenderScene.Add(mesh, material, new Vector3(0.6f, 0, 2));
        left.LightmapIndex = 0;
        right.LightmapIndex = 1;

        scene.Host.RunFrame();

        // Ten pixels either side of the centre fall on the left and the right quad.
        Assert.True(RenderScene.Near(new Color32(255, 0, 0, 255), scene.Pixel(RenderScene.Width / 2 - 10,
            RenderScene.Height / 2)), "the left copy is not red");
        Assert.True(RenderScene.Near(new Color32(0, 255, 0, 255), scene.Pixel(RenderScene.Width / 2 + 10,
            RenderScene.Height / 2)), "the right copy is not green");
    }

    /// <summary>
    /// The levels begin at 0.5 and 0.1 of the view's height: 0.87 picks the fine one, 0.43 the
    /// coarse one, and 0.09 is too small for either.
    /// </summary>
    [GraphicsTheory]
    [InlineData(1f, 0)]
    [InlineData(2f, 1)]
    [InlineData(10f, -1)]
    public void A_level_of_detail_group_shows_the_level_its_height_on_screen_reaches(float distance, int level)
    {
        using var scene = new RenderScene();
        var (group, fine, coarse) = TwoLevels(distance);

        var center = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        // One unit seen from 1, 2 and 10 units fills 0.87, 0.43 and 0.09 of the view's height.
        Assert.Equal(level switch { 0 => red, 1 => green, _ => background }, level < 0 ? Near(center) : center);
        // When neither level shows, CurrentLod is 2, the number of levels, and not -1.
        Assert.Equal(level < 0 ? 2 : level, group.CurrentLod);
        Assert.Equal(level == 0, fine.IsVisible);
        Assert.Equal(level == 1, coarse.IsVisible);
    }

    [GraphicsFact]
    public void A_forced_level_shows_at_any_distance_and_a_disabled_group_draws_every_level()
    {
        using var scene = new RenderScene();
        // At 10 units the group shows nothing of its own accord, so red can come only from forcing
        // the level.
        var (group, fine, coarse) = TwoLevels(10f);

        group.ForceLOD(0);
        Assert.Equal(red, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
        // A forced level of -1 hands the choice back to the height on screen, and the quads vanish
        // again.
        group.ForceLOD(-1);
        Assert.True(RenderScene.Near(background, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2)));
        group.Enabled = false;
        scene.Host.RunFrame();
        // The fine quad covers the coarse one on screen, so IsVisible has to tell that both were
        // drawn.
        Assert.True(fine.IsVisible && coarse.IsVisible);
    }

    [GraphicsFact]
    public void Levels_read_back_as_copies_and_setting_them_again_releases_the_renderers_left_out()
    {
        using var scene = new RenderScene();
        var (group, fine, coarse) = TwoLevels(2f);

        var levels = group.GetLODs();
        // Writes into the returned array; the next GetLODs must still hold the coarse renderer, so
        // the arrays are copied along with the levels.
        levels[1].Renderers[0] = null;
        Assert.Same(coarse, group.GetLODs()[1].Renderers[0]);

        // The one remaining level starts at 0.5, and from 2 units the quad fills only 0.43. The
        // fine quad therefore stays hidden, while the coarse one has left the group and is no
        // longer subject to it.
        group.SetLODs([new LOD(0.5f, [fine])]);
        scene.Host.RunFrame();

        // The coarse quad belongs to no level now, so it draws as any other would; it lies behind the fine one.
        Assert.Equal(1, group.LodCount);
        Assert.True(coarse.IsVisible);
        Assert.False(fine.IsVisible);
    }

    [Fact]
    public void A_group_read_from_a_scene_file_holds_its_levels_and_their_renderers()
    {
        using var engine = new TestEngine();
        const string file = """
            {"objects": [
              {"name": "Tree", "components": [{"type": "LODGroup", "fields": {"size": 2, "lods": [
                {"ScreenRelativeTransitionHeight": 0.4, "Renderers": [{"ref": 1}]},
                {"ScreenRelativeTransitionHeight": 0.05, "Renderers": [{"ref": 2}]}]}}]},
              {"name": "Leaves", "id": 1, "components": [{"type": "MeshFilter"}, {"type": "MeshRenderer"}]},
              {"name": "Card", "id": 2, "components": [{"type": "MeshFilter"}, {"type": "MeshRenderer"}]}
            ]}
            """;

        // The group comes first in the file and refers to ids 1 and 2 of objects listed after it,
        // so references must be resolved once those exist. An empty result means that reading
        // found nothing to report.
        Assert.Empty(ContentFiles.ReadScene(System.Text.Encoding.UTF8.GetBytes(file), "tree.scene"));

        var group = SceneObject.Find("Tree")!.Get<LODGroup>()!;
        var levels = group.GetLODs();
        Assert.Equal([0.4f, 0.05f], levels.Select(l => l.ScreenRelativeTransitionHeight));
        Assert.Equal("Leaves", Assert.Single(levels[0].Renderers)!.Name);
        // The link also runs back: a renderer named in a level knows its group.
        Assert.Same(group, SceneObject.Find("Card")!.Get<MeshRenderer>()!.LodGroup);
        Assert.Equal(2f, group.Size);
    }

    /// <summary>
    /// A limit of 0 means no limit. At 4.2 the quad passes when measured along the view axis (4)
    /// but not when measured straight from the camera (4.47); 3.9 is below the first distance and
    /// 4.6 above the second.
    /// </summary>
    [GraphicsTheory]
    [InlineData(0f, false, true)]
    [InlineData(4.2f, false, true)]
    [InlineData(4.2f, true, false)]
    [InlineData(3.9f, false, false)]
    [InlineData(4.6f, true, true)]
    public void A_layer_cull_distance_hides_what_lies_past_it(float limit, bool spherical, bool drawn)
    {
        using var scene = new RenderScene();

        // Four units ahead and two to the right: 4 along the view axis, 4.47 straight from the camera.
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(2, 0, 4));
        quad.SceneObject.Layer = 3;
        var distances = new float[32];
        // The array is indexed by layer, so only layer 3, the quad's own, gets the limit.
        distances[3] = limit;
        scene.Camera.LayerCullDistances = distances;
        scene.Camera.LayerCullSpherical = spherical;

        // Column 53 lies right of the centre, where a quad at x = 2 and z = 4 appears.
        var pixel = scene.FramePixel(53, RenderScene.Height / 2);

        Assert.Equal(drawn, pixel == red);
        Assert.Equal(drawn, quad.IsVisible);
    }

    /// <summary>
    /// Both quads stand at the group's distance, the coarse one 0.01 further back so that the fine
    /// one wins wherever both are drawn. With a size of 1, the share of the view's height depends
    /// on the distance alone.
    /// </summary>
    private static (LODGroup Group, MeshRenderer Fine, MeshRenderer Coarse) TwoLevels(float distance)
    {
        var mesh = PrimitiveMeshes.Quad();
        var fine = RenderScene.Add(mesh, RenderScene.Unlit(Color.Red), new Vector3(0, 0, distance), "Fine");
        var coarse = RenderScene.Add(mesh, RenderScene.Unlit(Color.Green), new Vector3(0, 0, distance + 0.01f), "Coarse");
        var group = new SceneObject("Group").Add<LODGroup>();
        group.Transform.Position = new Vector3(0, 0, distance);
        group.Size = 1f;
        group.SetLODs([new LOD(0.5f, [fine]), new LOD(0.1f, [coarse])]);
        return (group, fine, coarse);
    }

    /// <summary>
    /// Snaps a pixel close to the background to its exact value, so that Assert.Equal can be used;
    /// any other pixel passes unchanged and shows up in the failure message.
    /// </summary>
    private static Color32 Near(Color32 pixel) => RenderScene.Near(background, pixel) ? background : pixel;

    private static Texture2D TwoTexels(Color left, Color right)
    {
        // Point filtering, clamping and the lack of smaller mip levels keep the two colours from
        // blending, so a sample is purely one or the other.
        var texture = new Texture2D(2, 1, mipChain: false) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        texture.SetPixel(0, 0, left);
        texture.SetPixel(1, 0, right);
        texture.Apply();
        return texture;
    }
}
