/*
 * Writes small images through PngWriter.WriteBottomUp, then decodes them or inspects their folder.
 * The pixel test covers the row order and the alpha rule, the other the creation of folders and
 * the absence of leftovers.
 */
using Corvane.Engine.Graphics.Device;
using SkiaSharp;

namespace Corvane.Engine.Tests.Graphics;

public sealed class PngWriterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own file name and
    /// Dispose removes it. File.Delete accepts a missing file, which matters for the folder test,
    /// as it writes elsewhere.
    /// </summary>
    private readonly string path = Path.Combine(Path.GetTempPath(), $"corvane-png-{Guid.NewGuid():N}.png");

    public void Dispose() => File.Delete(path);

    /// <summary>
    /// The source alpha is 100: it is kept as it is, or replaced by 255 when the image is written
    /// as opaque.
    /// </summary>
    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 255)]
    public void Rows_read_bottom_up_are_written_upright(bool opaque, byte expectedAlpha)
    {
        // Two pixels wide, three rows high; row 0 is the bottom one, as OpenGL reads it.
        byte[] bottomUp =
        [
            255, 0, 0, 100, 255, 0, 0, 100,
            0, 255, 0, 100, 0, 255, 0, 100,
            0, 0, 255, 100, 0, 0, 255, 100,
        ];

        PngWriter.WriteBottomUp(path, bottomUp, 2, 3, opaque);

        using var image = SKBitmap.Decode(path);
        Assert.Equal((2, 3), (image.Width, image.Height));
        Assert.Equal(new SKColor(0, 0, 255, expectedAlpha), image.GetPixel(1, 0));
        Assert.Equal(new SKColor(0, 255, 0, expectedAlpha), image.GetPixel(0, 1));
        Assert.Equal(new SKColor(255, 0, 0, expectedAlpha), image.GetPixel(1, 2));
    }

    [Fact]
    public void Makes_its_folder_and_leaves_no_temporary_file_behind()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"corvane-png-{Guid.NewGuid():N}");
        var nested = Path.Combine(folder, "shots", "last.png");
        try
        {
            PngWriter.WriteBottomUp(nested, new byte[4], 1, 1, opaque: true);

            Assert.True(File.Exists(nested));
            // The folder must hold exactly the image; a leftover temporary file would be a second
            // entry.
            Assert.Equal([nested], Directory.GetFiles(Path.GetDirectoryName(nested)!));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
