/*
 * Packs the toon example through the command line in this process, once as it stands and once with
 * a misspelt GLSL function. The first test holds the example's files against the guide, packs
 * them, runs the package headless for a screenshot and judges the picture by its pixels. The
 * second edits the shader, so it works on a copy in the test's own folder, and reads what the pack
 * wrote to the error writer.
 */
using SkiaSharp;

namespace Corvane.Cli.Tests;

/// <summary>
/// A game's own shader, as docs/examples/toon ships one: it packs, loads and draws, and a typo in its GLSL fails the
/// pack at its line.
/// </summary>
public sealed class GameShaderTests : IDisposable
{
    private static readonly string docs = Path.Combine(AppContext.BaseDirectory, "docs");
    private static readonly string example = Path.Combine(docs, "examples", "toon");

    private readonly TestPackage sources = new(settings: null);
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => sources.Dispose();

    /// <summary>
    /// The ball of the toon example, lit by a sun from the upper left, shows a few flat bands of its orange tint: the
    /// game's shader drew it, neither the error colour nor the smooth stock surface.
    /// </summary>
    [GraphicsFact]
    public void The_docs_toon_example_draws_its_ball_in_flat_bands_of_its_tint()
    {
        // The guide has to quote both files exactly: each text is looked for with its opening
        // fence before it and the closing fence straight after, so the closing fence begins a line
        // only when the file ends in a newline.
        var page = File.ReadAllText(Path.Combine(docs, "making-a-game.md"));
        foreach (var (file, fence) in new[] { ("art/toon.shader", "```\n"), ("art/toon.mat", "```json\n") })
        {
            var text = File.ReadAllText(Path.Combine(example, file));
            Assert.True(page.Contains(fence + text + "```\n", StringComparison.Ordinal),
                $"making-a-game.md does not show {file} as it is");
        }

        var package = sources.PathOf("package");
        var shot = sources.PathOf("toon.png");
        Assert.Equal(ExitCode.Done, Invoke("pack", "--quiet", example, package));
        Assert.Equal(ExitCode.Done, Invoke("run", package, "--headless", "--data", sources.DataFolder, "--frames", "3",
            "--size", "96x64", "--screenshot", shot, "--strict"));

        using var image = SKBitmap.Decode(shot);
        // The corner serves as the background colour, so the ball must not reach it. Any pixel
        // that differs from it in any channel counts as ball, and the set keeps each colour once.
        var background = image.GetPixel(0, 0);
        var ball = new HashSet<SKColor>();
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (image.GetPixel(x, y) is var pixel && pixel != background)
                    ball.Add(pixel);
            }
        }

        Assert.InRange(ball.Count, 2, 4);
        // The strict order red, green, blue rejects a grey such as (90, 90, 90) and a magenta such
        // as (255, 0, 255), where green is not above blue.
        Assert.All(ball, c => Assert.True(c.Red > c.Green && c.Green > c.Blue, $"{c} is not of the ball's orange"));
        Assert.True(image.GetPixel(48, 32) != background, "the ball stands at the centre");
    }

    [Fact]
    public void A_typo_in_the_toon_example_s_glsl_fails_the_pack_naming_its_line()
    {
        foreach (var file in Directory.GetFiles(example, "*", SearchOption.AllDirectories))
        {
            // The relative path is kept so that the fault names art/toon.shader. File.Copy does
            // not overwrite, so the target folder must not already hold a file of the same name.
            var copy = Path.Combine(sources.Folder, Path.GetRelativePath(example, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        var shader = Path.Combine(sources.Folder, "art/toon.shader");
        var lines = File.ReadAllLines(shader);
        var line = Array.FindIndex(lines, l => l.Contains("normalize(worldNormal)", StringComparison.Ordinal)) + 1;
        lines[line - 1] = lines[line - 1].Replace("normalize", "normalise", StringComparison.Ordinal);
        File.WriteAllLines(shader, lines);

        Assert.Equal(ExitCode.Errors, Invoke("pack", "--quiet", sources.Folder, sources.PathOf("package")));

        Assert.StartsWith($"art/toon.shader({line}): GLSL: 'normalise' : no matching overloaded function found",
            error.ToString());
        Assert.False(Directory.Exists(sources.PathOf("package")));
    }

    private int Invoke(params string[] args) => CorvaneCli.Invoke(args, output, error);
}
