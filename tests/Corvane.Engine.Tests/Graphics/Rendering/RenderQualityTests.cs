/*
 * Each test writes a static QualitySettings value, runs a frame on a RenderScene so that the value
 * takes effect, and only then looks at the outcome. That order matters, because a look before the
 * frame would still see the previous value. The outcome is read in one of three places: the texels
 * the device holds (Held), the pixels captured at the end of the frame, or the window's swap
 * interval. Stripes makes textures whose halved levels are one known colour, and FarContrast turns
 * a drawn floor into a number that two filtering modes can be compared by.
 */
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>
/// The quality settings that the renderer and device act on: what the device holds of a texture, how it is read, and
/// how often the window shows a frame.
/// </summary>
public sealed class RenderQualityTests
{
    private static readonly Color32 red = new(255, 0, 0, 255), blue = new(0, 0, 255, 255);

    [GraphicsFact]
    public void The_texture_limit_sends_a_chain_from_a_halved_level_and_sends_it_whole_again_when_it_drops()
    {
        using var scene = new RenderScene();
        var striped = Stripes(256, 256, mipChain: true);
        var flat = Stripes(256, 256, mipChain: false);
        var tiny = Stripes(2, 2, mipChain: true);

        // The renderer hands the setting to the device as a frame begins.
        QualitySettings.MasterTextureLimit = 1;
        scene.Host.RunFrame();
        var halved = Held(scene, striped, 128);
        // A red and a blue texel average to 127.5 in both channels, rounded to 128, so an even
        // purple shows that the data is the second level and not a crop of the first.
        Assert.All(Colours(halved), c => Assert.Equal(new Color32(128, 0, 128, 255), c));
        // Without a chain there is no smaller level to start from, so the limit leaves this
        // texture at 256.
        Assert.Equal(Colours(flat), Colours(Held(scene, flat, 256)));
        // The read refuses a buffer of the wrong size, which pins the held level at exactly 128 a
        // side.
        Assert.Throws<ArgumentException>(() => Held(scene, striped, 127));

        // A chain is never cut below its last level, one texel.
        QualitySettings.MasterTextureLimit = 3;
        scene.Host.RunFrame();
        // A 2x2 chain has only one halving, so a limit of 3 stops after the first, at 1x1.
        Assert.Equal(new Color32(128, 0, 128, 255), Colours(Held(scene, tiny, 1))[0]);

        QualitySettings.MasterTextureLimit = 0;
        scene.Host.RunFrame();
        Assert.Equal(Colours(striped), Colours(Held(scene, striped, 256)));
        Assert.Throws<ArgumentException>(() => Held(scene, striped, 255));
        // The refused reads above must not leave an error pending on the device either.
        Assert.Null(scene.Device.NextError());
    }

    [GraphicsFact]
    public void A_material_drawn_under_the_texture_limit_shows_the_halved_image()
    {
        using var scene = new RenderScene();
        var striped = Stripes(256, 256, mipChain: true);
        // Point filtering keeps the stripes unblended at full size, so any purple must come from
        // the smaller level.
        striped.FilterMode = FilterMode.Point;
        var material = RenderScene.Unlit(Color.White);
        material.MainTexture = striped;
        RenderScene.Add(PrimitiveMeshes.Quad(), material, new Vector3(0, 0, 0.15f));

        var full = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        // The renderer hands the setting to the device as a frame begins.
        QualitySettings.MasterTextureLimit = 1;
        scene.Host.RunFrame();
        var halved = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        Assert.True(full == red || full == blue, $"the full image is red and blue stripes, not {full}");
        Assert.True(RenderScene.Near(new Color32(128, 0, 128, 255), halved), $"{halved}");
    }

    [GraphicsTheory]
    [InlineData(AnisotropicFiltering.Enable, FilterMode.Trilinear, true)]
    [InlineData(AnisotropicFiltering.Enable, FilterMode.Bilinear, false)]
    [InlineData(AnisotropicFiltering.ForceEnable, FilterMode.Bilinear, true)]
    [InlineData(AnisotropicFiltering.ForceEnable, FilterMode.Point, false)]
    [InlineData(AnisotropicFiltering.Disable, FilterMode.Trilinear, false)]
    public void Anisotropic_filtering_keeps_a_grazing_floors_checks_sharp_where_the_driver_has_it(
        AnisotropicFiltering mode, FilterMode filter, bool sharper)
    {
        using var scene = new RenderScene();
        var checks = new Texture2D(8, 8) { FilterMode = filter };
        for (var i = 0; i < 64; i++)
            checks.SetPixel(i % 8, i / 8, (i % 8 + i / 8) % 2 == 0 ? Color.White : Color.Black);
        checks.Apply();
        var material = RenderScene.Unlit(Color.White);
        material.MainTexture = checks;
        // 60 repeats of 8 checks put 480 along each side of the floor, far finer than the 64 pixel
        // wide frame can resolve in the distance.
        material.MainTextureScale = new Vector2(60, 60);
        var floor = RenderScene.Add(PrimitiveMeshes.Plane(), material, new Vector3(0, -1, 30));
        floor.Transform.LocalScale = new Vector3(6, 1, 6);

        QualitySettings.AnisotropicFiltering = AnisotropicFiltering.Disable;
        scene.Host.RunFrame();
        var plain = FarContrast(scene);
        QualitySettings.AnisotropicFiltering = mode;
        scene.Host.RunFrame();
        var read = FarContrast(scene);

        // A driver limited to 1 has no anisotropy to give, so even the sharper cases must then
        // match the baseline exactly.
        if (sharper && scene.Device.MaxAnisotropy > 1f)
            Assert.True(read > plain * 1.2f, $"contrast {read} is not above {plain}");
        else
            Assert.Equal(plain, read);
    }

    [GraphicsFact]
    public void The_vertical_sync_count_reaches_the_window_at_the_next_frame()
    {
        using var scene = new RenderScene();
        var asked = new List<int>();

        // Each count differs from the one before, so an interval left over from the last frame
        // would show.
        foreach (var count in new[] { 2, 0, 1 })
        {
            QualitySettings.VSyncCount = count;
            scene.Host.RunFrame();
            asked.Add(scene.Window.SwapInterval);
        }

        Assert.Equal([2, 0, 1], asked);
    }

    /// <summary>Columns alternately red and blue, so that each halving gives an even purple.</summary>
    private static Texture2D Stripes(int width, int height, bool mipChain)
    {
        var texture = new Texture2D(width, height, mipChain: mipChain);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                texture.SetPixel32(x, y, x % 2 == 0 ? red : blue);
        }

        texture.Apply();
        return texture;
    }

    /// <summary>What the device holds of the texture, read as a square of <paramref name="side"/> texels.</summary>
    private static byte[] Held(RenderScene scene, Texture2D texture, int side)
    {
        // Prepared on every call and not kept, since the size held changes with the limit.
        var handle = texture.Prepare(scene.Device);
        var texels = new byte[side * side * 4];
        scene.Device.ReadTextureData(handle, texels);
        return texels;
    }

    private static Color32[] Colours(byte[] texels) =>
        [.. texels.Chunk(4).Select(c => new Color32(c[0], c[1], c[2], c[3]))];

    private static Color32[] Colours(Texture2D texture) => texture.GetPixels32();

    /// <summary>How much the floor changes from pixel to pixel along the rows just below the horizon.</summary>
    private static long FarContrast(RenderScene scene)
    {
        var sum = 0L;
        // The camera looks level, so the horizon is at row 24 of 48, and these are rows 18 to 22,
        // where the checks are most squeezed. The pixels come from the last frame run, so a frame
        // must follow any change of setting.
        for (var y = RenderScene.Height / 2 - 6; y < RenderScene.Height / 2 - 1; y++)
        {
            // Starts at 1 because each pixel is compared with its left neighbour. Red alone is
            // enough for black and white checks.
            for (var x = 1; x < RenderScene.Width; x++)
                sum += Math.Abs(scene.Pixel(x, y).R - scene.Pixel(x - 1, y).R);
        }

        return sum;
    }
}
