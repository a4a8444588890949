/*
 * Checks DXT5 textures from their raw blocks through DDS files to drawn pixels. Blocks are built
 * by Dxt5Pictures, 16 bytes for 4 by 4 texels, and go in either as raw data, whose block rows run
 * from the bottom, or as a DDS file, whose rows run from the top. The DDS loading test sends its
 * files through a bundle by way of Loaded, so the decoder is reached as an asset load reaches it.
 * The drawing test needs a graphics device and changes a static quality setting, which it has to
 * put back.
 */
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Textures;

public sealed class Dxt5TextureTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);
    private static readonly Color32 white = new(255, 255, 255, 255);
    private static readonly Color32 black = new(0, 0, 0, 255);

    /// <summary>
    /// White on its bottom row and black above; alpha by column: the first end point, the second, and the steps
    /// between them numbered 2 and 7 (six sevenths and one seventh of the first).
    /// </summary>
    private static readonly byte[] patterned = Dxt5Pictures.Block(white, black, 255, 0,
        colorIndex: static texel => texel < 4 ? 0 : 1,
        alphaIndex: static texel => (texel % 4) switch { 0 => 0, 1 => 1, 2 => 2, _ => 7 });

    [Fact]
    public void Raw_blocks_run_from_the_bottom_and_decode_into_their_pixels()
    {
        using var engine = new TestEngine();
        // Four blocks, two by two, with the patterned one in the upper right, covering texels 4..7
        // both ways.
        var texture = Dxt5Pictures.Texture(8, 8, (x, y) => (x, y) switch
        {
            (0, 0) => Dxt5Pictures.Solid(red),
            (1, 0) => Dxt5Pictures.Solid(green),
            (0, 1) => Dxt5Pictures.Solid(blue),
            _ => patterned,
        });

        Assert.Equal(TextureFormat.DXT5, texture.Format);
        // The number is pinned as well as the name, so reordering the enum fails here.
        Assert.Equal(12, (int)TextureFormat.DXT5);
        Assert.Equal(64, texture.ByteSize);
        Assert.Equal((red, green, blue), (texture.GetPixel32(0, 0), texture.GetPixel32(7, 3), texture.GetPixel32(3, 7)));
        Assert.Equal(new Color32(255, 255, 255, 255), texture.GetPixel32(4, 4));
        // Texel (5, 5) is column 1, row 1 of the patterned block: black from the upper rows, alpha
        // 0 from the second end point. Columns 2 and 3 give 255 * 6 / 7 = 219 and 255 / 7 = 36,
        // rounded.
        Assert.Equal(new Color32(0, 0, 0, 0), texture.GetPixel32(5, 5));
        Assert.Equal(new Color32(0, 0, 0, 219), texture.GetPixel32(6, 6));
        Assert.Equal(new Color32(0, 0, 0, 36), texture.GetPixel32(7, 7));
        // Blocks are stored row by row, so block (0, 1) is the third and takes bytes 32..47.
        Assert.Equal(Dxt5Pictures.Solid(blue), texture.GetRawTextureData()[32..48]);
    }

    [Fact]
    public void Too_few_bytes_and_pixel_writes_are_refused_with_an_error_and_change_nothing()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var chained = new Texture2D(8, 8, TextureFormat.DXT5, mipChain: true);
        var level = Dxt5Pictures.Blocks(8, 8, (_, _) => Dxt5Pictures.Solid(red));

        // With a chain it holds every level down to one texel: 4 blocks, then 1 for each of 4, 2 and 1 texels.
        Assert.False(chained.LoadRawTextureData(level));
        // The refused load left the texture as it was created, transparent black, and not half
        // filled.
        Assert.Equal(new Color32(0, 0, 0, 0), chained.GetPixel32(0, 0));
        // The 64 bytes of the first level and 48 for the three smaller ones make the full 112. The
        // 3 bytes beyond that are accepted but not kept, as the length below shows.
        Assert.True(chained.LoadRawTextureData([.. level, .. new byte[48], 1, 2, 3]));
        Assert.Equal(112, chained.GetRawTextureData().Length);

        chained.SetPixel32(0, 0, blue);
        chained.SetPixels32([blue]);
        Assert.Equal(red, chained.GetPixel32(0, 0));
        // One error each for the short load, the single pixel write and the array write; the load
        // that succeeded adds none.
        Assert.Equal(3, log.OfKind(LogKind.Error).Count());
    }

    [Fact]
    public void A_dds_file_loads_upright_with_its_chain_only_when_it_holds_all_of_it()
    {
        using var engine = new TestEngine();
        // As files store them, the first block row is the top one and a block's first texel row its top.
        var top = Dxt5Pictures.Block(white, black, 255, 255, colorIndex: static texel => texel < 4 ? 0 : 1);
        var level0 = Dxt5Pictures.Blocks(4, 8, (_, y) => y == 0 ? top : Dxt5Pictures.Solid(red));
        var level1 = Dxt5Pictures.Solid(green);
        var level2 = Dxt5Pictures.Solid(blue);

        // A 4 by 8 picture has four levels, 4x8, 2x4, 1x2 and 1x1, so this file holds the whole
        // chain and the next only half of it.
        var whole = Loaded(Dxt5Pictures.Dds(4, 8, level0, level1, level2, Dxt5Pictures.Solid(black)));
        var partial = Loaded(Dxt5Pictures.Dds(4, 8, level0, level1));

        Assert.Equal((4, 8, TextureFormat.DXT5), (whole.Width, whole.Height, whole.Format));
        // The file's top block lands on texel rows 4..7 and is turned over inside too: its first
        // row, white, ends up at y = 7 and black lies below it. Swapping block rows without
        // swapping the texel rows in them would put white at y = 4.
        Assert.Equal((red, black, white), (whole.GetPixel32(0, 0), whole.GetPixel32(0, 6), whole.GetPixel32(3, 7)));
        Assert.True(whole.MipChain);
        Assert.Equal(Dxt5Pictures.Solid(green), whole.GetRawTextureData()[32..48]);
        Assert.False(partial.MipChain);
        // With levels missing, the chain is dropped altogether and the first level alone stays, 2
        // blocks of 16 bytes.
        Assert.Equal(32, partial.GetRawTextureData().Length);
    }

    [Theory]
    [InlineData("png", "it is not a DDS file")]
    [InlineData("dxt1", "its blocks are not DXT5")]
    [InlineData("cut", "it is cut short: 1 levels need 160 bytes, it has 159")]
    [InlineData("cube", "it is a cube or a volume")]
    public void Dds_files_that_hold_no_flat_dxt5_picture_say_why(string kind, string fault)
    {
        // A sound file of 160 bytes, a 128 byte header and two blocks, which each case then spoils
        // in one place.
        var file = Dxt5Pictures.Dds(4, 8, new byte[32]);
        switch (kind)
        {
            case "png":
                file[0] = 0x89;
                break;
            case "dxt1":
                // The last letter of the four-character format code, turning DXT5 into DXT1.
                file[87] = (byte)'1';
                break;
            case "cut":
                file = file[..^1];
                break;
            case "cube":
                // Sets the cube map flag in the second capabilities field of the header.
                file[113] = 0x02;
                break;
        }

        Assert.StartsWith(fault, DdsFile.Fault(file));
        // The unspoiled file has no fault, so each message above comes from the one change made to
        // it.
        Assert.Null(DdsFile.Fault(Dxt5Pictures.Dds(4, 8, new byte[32])));
    }

    [GraphicsFact]
    public void A_dxt5_texture_draws_its_blocks_in_place_and_its_own_smaller_level_under_the_texture_limit()
    {
        using var scene = new RenderScene();
        var level0 = Dxt5Pictures.Blocks(8, 8, (x, y) => Dxt5Pictures.Solid(y == 0 ? (x == 0 ? red : green) : blue));
        var texture = new Texture2D(8, 8, TextureFormat.DXT5, mipChain: true) { FilterMode = FilterMode.Point };
        // The smaller levels are a colour of their own, which only a level taken from the blocks can show.
        Assert.True(texture.LoadRawTextureData([.. level0, .. Dxt5Pictures.Solid(white), .. Dxt5Pictures.Solid(white),
            .. Dxt5Pictures.Solid(white)]));
        var material = RenderScene.Unlit(Color.White);
        material.MainTexture = texture;
        // A unit quad a unit away covers about 20 pixels each way from the centre.
        RenderScene.Add(PrimitiveMeshes.Quad(), material, new Vector3(0, 0, 1f));

        scene.Host.RunFrame();
        // Eight pixels off the centre stays well inside the quad's 20, and puts each sample in a
        // different block.
        var (left, right) = (RenderScene.Width / 2 - 8, RenderScene.Width / 2 + 8);
        var (bottom, top) = (RenderScene.Height / 2 - 8, RenderScene.Height / 2 + 8);
        Assert.Equal((red, green, blue), (scene.Pixel(left, bottom), scene.Pixel(right, bottom), scene.Pixel(left, top)));

        // A limit of 1 skips the largest level, so the quad shows the white 4 by 4 one. The
        // setting is static and would carry over to other tests, hence the finally.
        QualitySettings.MasterTextureLimit = 1;
        try
        {
            scene.Host.RunFrame();
            scene.Host.RunFrame();
            Assert.Equal(white, scene.Pixel(left, bottom));
        }
        finally
        {
            QualitySettings.MasterTextureLimit = 0;
        }

        Assert.Null(scene.Device.NextError());
    }

    private static Texture2D Loaded(byte[] file)
    {
        var writer = new BundleWriter("art");
        writer.Add("art/picture.dds", GraphicsDecoders.Texture, nameof(Texture2D), file);
        var bundle = Bundle.LoadFromMemory(writer.ToArray())!;
        var texture = bundle.LoadAsset<Texture2D>("art/picture.dds");
        // Passing false keeps the loaded texture alive when its bundle goes, so callers can still
        // read its pixels.
        bundle.Unload(unloadAllLoadedObjects: false);
        Assert.NotNull(texture);
        return texture!;
    }
}
