/*
 * Packs DDS files and checks both outcomes: a DXT5 picture comes back from the bundle as a
 * compressed texture, and one of other blocks is refused. Each test writes bytes built by
 * Dxt5Pictures into the source folder and packs it. It then opens the result through the manifest
 * or reads the reported error.
 */
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Packer.Tests;

/// <summary>DDS pictures of DXT5 blocks: checked, packed as textures and loaded compressed.</summary>
public sealed class CompressedTextureTests : IDisposable
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);

    private readonly TestEngine engine = new();
    private readonly SourceFolder sources = new();

    public void Dispose()
    {
        sources.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void A_dxt5_dds_packs_as_a_texture_that_loads_with_its_blocks()
    {
        // An 8 by 4 picture is two 4 by 4 blocks side by side, so x is the block column: 0 gives
        // red, 1 gives blue.
        var blocks = Dxt5Pictures.Blocks(8, 4, (x, _) => Dxt5Pictures.Solid(x == 0 ? red : blue));
        File.WriteAllBytes(Path.Combine(sources.Sources, "art/icons/frame.dds"), Dxt5Pictures.Dds(8, 4, blocks));

        Assert.True(sources.Pack().Succeeded);

        var manifest = sources.OpenManifest();
        var texture = sources.Open(manifest, "art").LoadAsset<Texture2D>("art/icons/frame");
        Assert.NotNull(texture);
        Assert.Equal((8, 4, TextureFormat.DXT5), (texture!.Width, texture.Height, texture.Format));
        // Pixel (7, 3) is the far corner of the second block, since 7 / 4 = 1.
        Assert.Equal((red, blue), (texture.GetPixel32(0, 0), texture.GetPixel32(7, 3)));
    }

    [Fact]
    public void A_dds_of_other_blocks_is_a_fault_of_its_file()
    {
        var file = Dxt5Pictures.Dds(4, 4, new byte[16]);
        // Byte 87 ends the four-character format code at bytes 84 to 87 of a DDS header, so DXT5
        // becomes DXT1.
        file[87] = (byte)'1';
        File.WriteAllBytes(Path.Combine(sources.Sources, "art/icons/frame.dds"), file);

        var error = Assert.Single(sources.Pack().Errors).ToString();

        Assert.Equal("art/icons/frame.dds: its blocks are not DXT5: only DXT5 pictures are read", error);
        Assert.False(Directory.Exists(sources.Package));
    }
}
