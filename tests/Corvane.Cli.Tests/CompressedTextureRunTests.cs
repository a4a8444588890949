/*
 * Packs a scene with one textured quad, has the real executable draw it to a screenshot, and
 * checks four pixels of that picture. Pack builds an 8 by 8 DXT5 image of four solid blocks and
 * the package around it; DrawAndLog runs the package, checks the colours and returns the log. The
 * two tests differ in whether the driver offers the compression extension, and each looks in the
 * log for the message that tells which path was taken.
 */
using SkiaSharp;

namespace Corvane.Cli.Tests;

/// <summary>
/// A DXT5 picture drawn by the real executable, sent compressed where the driver takes the blocks and decoded on the
/// CPU where it does not; Mesa can be told to leave the compression extension out.
/// </summary>
public sealed class CompressedTextureRunTests : IDisposable
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// No settings are given here because Pack writes settings.json itself.
    /// </summary>
    private readonly TestPackage package = new(settings: null);

    public void Dispose() => package.Dispose();

    [GraphicsFact]
    public void A_dds_picture_draws_upright() => Assert.DoesNotContain("DXT5 decoded on the CPU", DrawAndLog(false));

    [GraphicsFact(NeedsMesa = true)]
    public void A_dds_picture_draws_upright_decoded_where_the_driver_takes_no_blocks() =>
        Assert.Contains("DXT5 decoded on the CPU", DrawAndLog(true));

    /// <summary>Runs the package and checks its picture; gives the log.</summary>
    private string DrawAndLog(bool withoutCompression)
    {
        var packed = Pack();
        var shot = package.PathOf("shot.png");
        var start = GameProcess.StartInfo("run", packed, "--data", package.DataFolder, "--headless", "--size", "64x64",
            "--frames", "3", "--screenshot", shot, "--strict");
        // The leading minus makes Mesa drop the extension from those it reports; other drivers do
        // not read this variable, hence NeedsMesa on the test.
        if (withoutCompression)
            start.Environment["MESA_EXTENSION_OVERRIDE"] = "-GL_EXT_texture_compression_s3tc";
        using var process = GameProcess.Started(start);
        var log = process.StandardError.ReadToEndAsync().WaitAsync(patience).GetAwaiter().GetResult();
        Assert.True(process.WaitForExit(patience));

        // The log serves as the failure message, so a failed run shows why.
        Assert.True(process.ExitCode == 0, log);
        // The screenshot is read only after the process has ended, when the file is complete.
        using var image = SKBitmap.Decode(shot);
        // The file's first row of blocks is the picture's top: red and green above, blue and white below.
        SKColor[] corners = [image.GetPixel(22, 22), image.GetPixel(42, 22), image.GetPixel(22, 42), image.GetPixel(42, 42)];
        // The points lie about 10 pixels either side of the middle of the 64 by 64 frame, one in
        // each block. An upside-down picture would give blue and white first.
        Assert.Equal([SKColors.Red, SKColors.Lime, SKColors.Blue, SKColors.White], corners);
        return log;
    }

    private string Pack()
    {
        Color32 red = new(255, 0, 0, 255), green = new(0, 255, 0, 255), blue = new(0, 0, 255, 255);
        // The callback's x and y count blocks of 4 by 4 pixels, so 8 by 8 pixels make two columns
        // and two rows; the last arm is block (1, 1).
        var blocks = Dxt5Pictures.Blocks(8, 8, (x, y) => Dxt5Pictures.Solid((x, y) switch
        {
            (0, 0) => red,
            (1, 0) => green,
            (0, 1) => blue,
            _ => new Color32(255, 255, 255, 255),
        }));
        package.WriteSource("settings.json", """{ "product": "Blocks", "version": "1.0", "boot": { "scene": "scenes/frame.scene" } }""");
        package.WriteSource("lua/lib/startup.lua", "function GameUpdate() end\n");
        package.WriteSource("art/frame.mat", """{"shader": "Corvane/Unlit", "properties": {"_MainTex": {"asset": "art/frame.dds"}}}""");
        package.WriteSource("art/frame.dds", "");
        // A DDS file is binary, so its bytes replace the empty text file written just before.
        File.WriteAllBytes(Path.Combine(package.Folder, "art/frame.dds"), Dxt5Pictures.Dds(8, 8, blocks));
        package.WriteSource("scenes/frame.scene", """
            {
              "objects": [
                {
                  "name": "Camera", "tag": "MainCamera", "position": [0, 0, -1.2],
                  "components": [{"type": "Camera", "fields": {"clearFlags": "SolidColor", "backgroundColor": [0, 0, 0, 1]}}]
                },
                {
                  "name": "Frame",
                  "components": [
                    {"type": "MeshFilter", "fields": {"mesh": {"asset": "stock/quad.mesh"}}},
                    {"type": "MeshRenderer", "fields": {"materials": [{"asset": "art/frame.mat"}]}}
                  ]
                }
              ]
            }
            """);
        var packed = package.PathOf("packed");
        using var quiet = new StringWriter();
        Assert.Equal(ExitCode.Done, CorvaneCli.Invoke(["pack", "--quiet", package.Folder, packed], quiet, quiet));
        return packed;
    }
}
