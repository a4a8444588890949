/*
 * Checks the textures that TextureMaker paints and the DiagnosticsSkin styles, whose backgrounds
 * are flat grays. For the marks, expected pixels come from a rule written out beside each maker,
 * with columns counted from the left and rows from the bottom, as GetPixel32 does. One test draws
 * a mark through the GUI, where y runs down, to show that it stands the right way up on screen.
 * Style states are handed over as functions, so each is read when its test runs and not while the
 * table is built.
 */
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Gui;

namespace Corvane.Runtime.Tests.DevTools.Diagnostics;

/// <summary>The bench's painted textures, pixel by pixel, and the styles made from them.</summary>
public sealed class DiagnosticsSkinTests
{
    /// <summary>
    /// With full white on transparent black a pixel has either 255 or 0 in all four channels, so
    /// the marks may have no softened edge.
    /// </summary>
    private static readonly Color white = Color.White;
    private static readonly Color clear = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// The dot takes pixels strictly closer than 32 to (32, 32), 1024 being 32 squared. The corners
    /// leave out column 8 and row 8, so the top left one is columns 0 to 7 by rows 9 to 15, 8 wide
    /// and 7 high. The cross is two bands within 4 of i = j and of i + j = 22: (0, 21) is painted,
    /// its sum being 1 off, and (11, 0) is not.
    /// </summary>
    public static TheoryData<string, Func<Texture2D>, Func<int, int, bool>> Marks => new()
    {
        { "Dot(64)", () => TextureMaker.Dot(64, white, clear), (i, j) => (i - 32) * (i - 32) + (j - 32) * (j - 32) < 1024 },
        { "CornerTopLeft(16)", () => TextureMaker.CornerTopLeft(16, white, clear), (i, j) => i <= 7 && j >= 9 },
        { "CornerTopRight(16)", () => TextureMaker.CornerTopRight(16, white, clear), (i, j) => i >= 9 && j >= 9 },
        { "CornerBottomLeft(16)", () => TextureMaker.CornerBottomLeft(16, white, clear), (i, j) => i <= 7 && j <= 7 },
        { "CornerBottomRight(16)", () => TextureMaker.CornerBottomRight(16, white, clear), (i, j) => i >= 9 && j <= 7 },
        {
            "Cross(22, 4)", () => TextureMaker.Cross(22, 4, white, clear),
            (i, j) => Math.Abs(i - j) <= 4 || Math.Abs(i + j - 22) <= 4
        },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void Each_mark_paints_exactly_its_pixels_counted_from_the_bottom_left(
        string name, Func<Texture2D> make, Func<int, int, bool> inside)
    {
        var texture = make();

        // Clamping keeps bilinear filtering from blending in pixels of the opposite edge when a
        // mark is drawn.
        Assert.Equal((TextureFormat.Argb32, false, FilterMode.Bilinear, TextureWrapMode.Clamp),
            (texture.Format, texture.MipChain, texture.FilterMode, texture.WrapMode));
        for (var j = 0; j < texture.Height; j++)
        {
            for (var i = 0; i < texture.Width; i++)
            {
                // Pixels outside the mark are checked as well, so a stray painted one fails just
                // like a missing one.
                var expected = inside(i, j) ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0);
                Assert.True(expected.Equals(texture.GetPixel32(i, j)), $"{name} at column {i}, row {j}");
            }
        }
    }

    [Fact]
    public void A_dot_of_64_touches_the_far_edges_only_in_rows_and_columns_25_to_39()
    {
        var dot = TextureMaker.Dot(64, white, clear);

        for (var k = 0; k < 64; k++)
        {
            // Column 0 and row 0 are 32 from the centre, and 32 * 32 is not below 1024, so they
            // stay empty even in the middle.
            Assert.Equal(0, dot.GetPixel32(0, k).A);
            Assert.Equal(0, dot.GetPixel32(k, 0).A);
            // Column 63 is 31 from the centre, which leaves less than 1024 - 961 = 63 for the
            // square of k - 32: 7 * 7 = 49 fits and 8 * 8 = 64 does not, hence 32 - 7 to 32 + 7.
            Assert.Equal(k is >= 25 and <= 39, dot.GetPixel32(63, k).A == 255);
            Assert.Equal(k is >= 25 and <= 39, dot.GetPixel32(k, 63).A == 255);
        }
    }

    [Fact]
    public void Flat_colours_are_one_point_filtered_pixel_and_squares_are_bilinear()
    {
        var gray = TextureMaker.Gray(0.5f);
        var square = TextureMaker.Monochromatic(8, new Color(1f, 0f, 0f, 0.5f));

        Assert.Equal((1, 1, FilterMode.Point), (gray.Width, gray.Height, gray.FilterMode));
        // 0.5 * 255 is 127.5 and rounds up to 128, while 0.2 * 255 is 51. Gray sets alpha to 255;
        // Monochromatic keeps the alpha it is given.
        Assert.Equal(new Color32(128, 128, 128, 255), gray.GetPixel32(0, 0));
        Assert.Equal((8, FilterMode.Bilinear), (square.Width, square.FilterMode));
        Assert.Equal(new Color32(255, 0, 0, 128), square.GetPixel32(7, 7));
        Assert.Equal(new Color32(51, 51, 51, 255), TextureMaker.Gray(4, 0.2f).GetPixel32(3, 0));
    }

    [GraphicsFact]
    public void The_top_left_corner_mark_shows_at_the_top_left_when_the_gui_draws_it()
    {
        using var scene = new RenderScene();
        var mark = TextureMaker.CornerTopLeft(16, white, clear);
        // Drawn at twice its size, the mark covers x 0 to 15, and its seven rows cover y 0 to 13
        // from the top. The sampled points keep away from those borders, where bilinear filtering
        // mixes white and clear.
        using var pass = GuiPasses.Add(() => GuiControls.DrawTexture(new Rect(0, 0, 32, 32), mark));

        scene.Host.RunFrame();

        Assert.Equal(new Color32(255, 255, 255, 255), scene.PixelFromTop(4, 4));
        Assert.Equal(new Color32(255, 255, 255, 255), scene.PixelFromTop(10, 10));
        // A mark drawn upside down would be white at (4, 27), and a mirrored one at (27, 4).
        Assert.NotEqual(new Color32(255, 255, 255, 255), scene.PixelFromTop(4, 27));
        Assert.NotEqual(new Color32(255, 255, 255, 255), scene.PixelFromTop(27, 4));
        Assert.NotEqual(new Color32(255, 255, 255, 255), scene.PixelFromTop(27, 27));
    }

    /// <summary>
    /// The two numbers are the gray levels of background and text, from 0 to 255; -1 leaves the
    /// text colour unchecked, as for the panel, where only the background of 29 counts.
    /// </summary>
    public static TheoryData<string, Func<GuiStyleState>, int, int> Backgrounds => new()
    {
        { "BenchPanel normal", () => DiagnosticsSkin.BenchPanel.Normal, 29, -1 },
        { "BenchTitle normal", () => DiagnosticsSkin.BenchTitle.Normal, 55, -1 },
        { "BenchTabbar normal", () => DiagnosticsSkin.BenchTabbar.Normal, 69, 153 },
        { "BenchTabbar on", () => DiagnosticsSkin.BenchTabbar.OnNormal, 112, 242 },
        { "BenchButton active", () => DiagnosticsSkin.BenchButton.Active, 140, 242 },
        { "BenchToggle on-hover", () => DiagnosticsSkin.BenchToggle.OnHover, 230, 115 },
        { "BenchToggle on-active", () => DiagnosticsSkin.BenchToggle.OnActive, 255, 115 },
        { "BenchSliderThumb hover", () => DiagnosticsSkin.BenchSliderThumb.Hover, 222, -1 },
        { "AnchorToolbar on-active", () => DiagnosticsSkin.AnchorToolbar.OnActive, 153, -1 },
        { "ChartPillar", () => DiagnosticsSkin.ChartPillar.Normal, 255, -1 },
        { "ProgressBackground", () => DiagnosticsSkin.ProgressBackground.Normal, 64, -1 },
        { "Progress", () => DiagnosticsSkin.Progress.Normal, 128, -1 },
        { "LogItemEvenLine", () => DiagnosticsSkin.LogItemEvenLine.Normal, 51, -1 },
        { "LogItemOddLine", () => DiagnosticsSkin.LogItemOddLine.Normal, 26, -1 },
    };

    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void Each_state_has_its_flat_gray_and_text_level(string name, Func<GuiStyleState> state, int gray, int text)
    {
        var made = state();

        // One pixel is enough for a flat background, since stretching it gives the same gray at
        // any size. The pattern also fails on a null background, before the pixel is read below.
        Assert.True(made.Background is { Width: 1, Height: 1 }, name);
        Assert.Equal(new Color32((byte)gray, (byte)gray, (byte)gray, 255), made.Background!.GetPixel32(0, 0));
        if (text >= 0)
            Assert.Equal(new Color32((byte)text, (byte)text, (byte)text, 255), (Color32)made.TextColor);
    }

    [Fact]
    public void The_sized_styles_keep_their_fixed_sizes_insets_and_image_only_content()
    {
        Assert.Equal((22f, 22f), (DiagnosticsSkin.CloseButton.FixedWidth, DiagnosticsSkin.CloseButton.FixedHeight));
        Assert.Equal((16f, 16f), (DiagnosticsSkin.AnchorToolbar.FixedWidth, DiagnosticsSkin.AnchorToolbar.FixedHeight));
        // Horizontal is the sum of the left and right padding; at 0 it leaves the full fixed width
        // of 16 to the content, with the margin of 5 lying outside it.
        Assert.Equal((5, 5, 0), (DiagnosticsSkin.AnchorToolbar.Margin.Left, DiagnosticsSkin.AnchorToolbar.Margin.Right,
            DiagnosticsSkin.AnchorToolbar.Padding.Horizontal));
        Assert.Equal((0, 0), (DiagnosticsSkin.BenchPanel.Padding.Horizontal, DiagnosticsSkin.BenchPanel.Padding.Vertical));
        Assert.Equal(10, DiagnosticsSkin.BenchTitle.Margin.Bottom);
        Assert.Equal((16, Engine.UI.Fonts.TextAnchor.MiddleCenter),
            (DiagnosticsSkin.BenchTitleLabel.FontSize, DiagnosticsSkin.BenchTitleLabel.Alignment));
        Assert.Equal(Engine.UI.Fonts.TextAnchor.MiddleRight, DiagnosticsSkin.MemoryTotalLabel.Alignment);
        // ImageOnly keeps a content's text from being drawn beside its image, and the offset
        // shifts the icon 2 to the right and 2 down.
        Assert.Equal(ImagePosition.ImageOnly, DiagnosticsSkin.LogIcon.ImagePosition);
        Assert.Equal(new Vector2(2f, 2f), DiagnosticsSkin.LogIcon.ContentOffset);
        Assert.Equal((2, 2), (DiagnosticsSkin.ChartPillar.Margin.Left, DiagnosticsSkin.ChartPillar.Margin.Right));
        Assert.Equal(ImagePosition.ImageOnly, DiagnosticsSkin.ChartPillar.ImagePosition);
    }
}
