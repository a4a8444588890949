/*
 * Compares the picture and the number of draw calls of a row of quads before and after
 * StaticBatching.Combine. Row builds the members, Root gives the parent they are combined under,
 * and Seen renders one frame and reads one pixel per member. DrawCalls tells about the frame
 * rendered last, so it is read right after the Seen call it belongs to. Near turns almost exact
 * pixels into the named colors so that whole rows can be compared as lists.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>Scenery combined into large meshes, whose members still draw, hide and change material one by one.</summary>
public sealed class StaticBatchingTests
{
    /// <summary>
    /// The 2.5 in Row and Seen is (Count - 1) / 2, which centres the row. That number, the member
    /// indices and the expected lists must change together with this one.
    /// </summary>
    private const int Count = 6;
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);
    private static readonly Color32 background = (Color32)RenderScene.Background;

    [GraphicsFact]
    public void A_row_of_one_material_draws_in_one_call_with_the_same_picture()
    {
        using var scene = new RenderScene();
        var row = Row(RenderScene.Unlit(Color.Red));

        var before = Seen(scene);
        // Kept now because the next frame replaces the count: six single draws before combining,
        // one after.
        var drawsBefore = scene.Renderer.DrawCalls;
        var combined = StaticBatching.Combine([.. row.Select(r => r.SceneObject)], Root());
        var after = Seen(scene);

        Assert.Equal(Count, combined);
        Assert.Equal((Count, 1), (drawsBefore, scene.Renderer.DrawCalls));
        // Without this check, two equally empty pictures would pass the comparison below.
        Assert.All(before, pixel => Assert.Equal(red, pixel));
        Assert.Equal(before, after);
        Assert.All(row, renderer => Assert.True(StaticBatching.IsCombined(renderer)));
    }

    [GraphicsFact]
    public void A_combined_member_can_still_be_hidden_culled_by_distance_and_given_another_material()
    {
        using var scene = new RenderScene();
        var row = Row(RenderScene.Unlit(Color.Red));
        StaticBatching.Combine([.. row.Select(r => r.SceneObject)], Root());

        // These changes come after Combine, so they act on members whose geometry is already part
        // of the shared mesh.
        row[1].SceneObject.SetActive(false);
        row[3].SharedMaterial = RenderScene.Unlit(Color.Blue);
        row[5].SceneObject.Layer = 3;
        var distances = new float[32];
        // Layer 3 now ends 4 units from the camera while the row stands 6 ahead, so member 5 drops
        // out. The zeros of the other layers set no limit, as their members still show.
        distances[3] = 4f;
        scene.Camera.LayerCullDistances = distances;
        var seen = Seen(scene);

        Assert.Equal([red, background, red, blue, red, background], seen.Select(Near));

        // Red runs 0, 2 and 4 around the blue member, and the blue one alone.
        Assert.Equal(4, scene.Renderer.DrawCalls);
    }

    [GraphicsFact]
    public void Members_keep_their_own_places_in_a_shared_lightmap()
    {
        using var scene = new RenderScene();
        var lightmap = new Texture2D(2, 1, mipChain: false) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        lightmap.SetPixel(0, 0, Color.Red);
        lightmap.SetPixel(1, 0, Color.Blue);
        lightmap.Apply();
        LightmapSettings.Lightmaps = [new LightmapData { LightmapColor = lightmap }];
        var row = Row(RenderScene.Lit(Color.White));
        for (var i = 0; i < row.Length; i++)
        {
            row[i].LightmapIndex = 0;
            // Scale 0.5 and offset 0 or 0.5 give a member the left or right half of the map. The
            // quad's centre, u = 0.5, thus reads at 0.25, the red texel, or at 0.75, the blue one.
            row[i].LightmapScaleOffset = new Vector4(0.5f, 1f, i % 2 == 0 ? 0f : 0.5f, 0f);
        }

        var before = Seen(scene);
        StaticBatching.Combine([.. row.Select(r => r.SceneObject)], Root());
        var after = Seen(scene);

        Assert.Equal([red, blue, red, blue, red, blue], before.Select(Near));
        Assert.Equal(before, after);
        // One call for six members means that their differing offsets cannot be a single value set
        // per draw, yet the picture has to stay the same.
        Assert.Equal(1, scene.Renderer.DrawCalls);
    }

    /// <summary>A root away from the world's origin, so that a wrong space would move the picture.</summary>
    private static SceneObject Root()
    {
        var root = new SceneObject("Models");
        root.Transform.Position = new Vector3(0.5f, -1f, 2f);
        root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        return root;
    }

    /// <summary>Quads side by side six units ahead, their second UV set the first.</summary>
    private static MeshRenderer[] Row(Material material)
    {
        var mesh = PrimitiveMeshes.Quad();
        mesh.Uv2 = mesh.Uv;
        var row = new MeshRenderer[Count];
        for (var i = 0; i < Count; i++)
            row[i] = RenderScene.Add(mesh, material, new Vector3(i - 2.5f, 0f, 6f), $"Prop {i}");
        return row;
    }

    /// <summary>The centre pixel of each quad of the row, after a frame.</summary>
    private static Color32[] Seen(RenderScene scene)
    {
        scene.Host.RunFrame();
        var seen = new Color32[Count];
        for (var i = 0; i < Count; i++)
        {
            // 4.62 serves as half the width of the view, in units, at the row's depth of 6. Member
            // 0 at -2.5 is then 0.54 of the half width left of the centre. Moving the row or
            // changing the camera's angle makes this number wrong.
            var x = RenderScene.Width / 2 + (i - 2.5f) / 4.62f * (RenderScene.Width / 2);
            seen[i] = scene.Pixel((int)MathF.Round(x), RenderScene.Height / 2);
        }

        return seen;
    }

    /// <summary>
    /// A color that matches none of the three is returned unchanged, so a failed comparison shows
    /// the pixel that was really drawn.
    /// </summary>
    private static Color32 Near(Color32 pixel) =>
        RenderScene.Near(background, pixel) ? background
        : RenderScene.Near(red, pixel, 3) ? red
        : RenderScene.Near(blue, pixel, 3) ? blue
        : pixel;
}
