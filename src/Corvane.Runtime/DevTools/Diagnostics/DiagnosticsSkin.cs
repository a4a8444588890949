using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Gui;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Layout;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// The diagnostics bench's twenty styles: dark, flat panels, grey buttons and toggles, and the small pieces of the
/// charts, gauges and log list. They are copies of the GUI skin active when any of them is first read (always inside a
/// GUI pass), changed in code, with flat gray backgrounds from <see cref="TextureMaker"/>; all twenty are made at once
/// and kept for the process.
/// </summary>
public static class DiagnosticsSkin
{
    private static GuiStyle? benchPanel, benchTitle, benchTitleLabel, benchTabbar, benchContent, benchButton, benchToggle;
    private static GuiStyle? benchSlider, benchSliderThumb, closeButton, anchorToolbar, chartPillar, progressBackground;
    private static GuiStyle? progress, memoryTitleLabel, memoryTotalLabel, memoryUsedLabel, logIcon, logItemEvenLine;
    private static GuiStyle? logItemOddLine;

    /// <summary>The bench window's area: no padding, nearly black.</summary>
    public static GuiStyle BenchPanel { get => Made(ref benchPanel); set => benchPanel = Set(value); }

    /// <summary>The title row.</summary>
    public static GuiStyle BenchTitle { get => Made(ref benchTitle); set => benchTitle = Set(value); }

    public static GuiStyle BenchTitleLabel { get => Made(ref benchTitleLabel); set => benchTitleLabel = Set(value); }

    /// <summary>The tab bar's buttons; the selected one lighter.</summary>
    public static GuiStyle BenchTabbar { get => Made(ref benchTabbar); set => benchTabbar = Set(value); }

    /// <summary>The group around a tab's scroll view.</summary>
    public static GuiStyle BenchContent { get => Made(ref benchContent); set => benchContent = Set(value); }

    public static GuiStyle BenchButton { get => Made(ref benchButton); set => benchButton = Set(value); }

    /// <summary>The "ON" and "OFF" bars: the selected half nearly white with dark text.</summary>
    public static GuiStyle BenchToggle { get => Made(ref benchToggle); set => benchToggle = Set(value); }

    public static GuiStyle BenchSlider { get => Made(ref benchSlider); set => benchSlider = Set(value); }

    public static GuiStyle BenchSliderThumb { get => Made(ref benchSliderThumb); set => benchSliderThumb = Set(value); }

    /// <summary>The 22-pixel square close button of the title row.</summary>
    public static GuiStyle CloseButton { get => Made(ref closeButton); set => closeButton = Set(value); }

    /// <summary>The 16-pixel cells of the dock-anchor bar.</summary>
    public static GuiStyle AnchorToolbar { get => Made(ref anchorToolbar); set => anchorToolbar = Set(value); }

    /// <summary>A chart bar: white, so that the GUI colour tints it.</summary>
    public static GuiStyle ChartPillar { get => Made(ref chartPillar); set => chartPillar = Set(value); }

    public static GuiStyle ProgressBackground
    {
        get => Made(ref progressBackground);
        set => progressBackground = Set(value);
    }

    /// <summary>The filled part of a gauge.</summary>
    public static GuiStyle Progress { get => Made(ref progress); set => progress = Set(value); }

    public static GuiStyle MemoryTitleLabel { get => Made(ref memoryTitleLabel); set => memoryTitleLabel = Set(value); }

    /// <summary>A gauge's total, right-aligned over its bar.</summary>
    public static GuiStyle MemoryTotalLabel { get => Made(ref memoryTotalLabel); set => memoryTotalLabel = Set(value); }

    public static GuiStyle MemoryUsedLabel { get => Made(ref memoryUsedLabel); set => memoryUsedLabel = Set(value); }

    /// <summary>A log entry's 16-pixel kind icon.</summary>
    public static GuiStyle LogIcon { get => Made(ref logIcon); set => logIcon = Set(value); }

    /// <summary>The lighter stripe of the log list.</summary>
    public static GuiStyle LogItemEvenLine { get => Made(ref logItemEvenLine); set => logItemEvenLine = Set(value); }

    public static GuiStyle LogItemOddLine { get => Made(ref logItemOddLine); set => logItemOddLine = Set(value); }

    /// <summary>The style in <paramref name="field"/>, after making all twenty when none is made yet.</summary>
    private static GuiStyle Made(ref GuiStyle? field)
    {
        if (field is null)
            Build();
        return field!;
    }

    /// <summary>A style written before any was read: the other nineteen are made first, so the build keeps it.</summary>
    private static GuiStyle Set(GuiStyle value)
    {
        if (benchPanel is null)
            Build();
        return value;
    }

    private static void Build()
    {
        var skin = GuiControls.Skin;
        var grays = new Dictionary<float, Texture2D>();
        Texture2D Gray(float level)
        {
            if (!grays.TryGetValue(level, out var texture))
                grays[level] = texture = TextureMaker.Gray(level);
            return texture;
        }

        void Paint(GuiStyleState state, float background, float? text = null)
        {
            state.Background = Gray(background);
            if (text is { } level)
                state.TextColor = new Color(level, level, level, 1f);
        }

        var panel = new GuiStyle(skin.Window) { Padding = Offset(0, 0, 0, 0) };
        Paint(panel.Normal, 0.114f);

        var title = new GuiStyle(skin.Box) { Border = Offset(0, 0, 0, 0), Margin = Offset(0, 0, 0, 10) };
        title.Padding = Offset(0, 0, 5, 5);
        Paint(title.Normal, 0.215f);

        var titleLabel = new GuiStyle(skin.Label)
        {
            Alignment = TextAnchor.MiddleCenter,
            FontStyle = FontStyle.Bold,
            FontSize = 16,
            Border = Offset(0, 0, 0, 0),
            Margin = Offset(0, 0, 0, 0),
            Padding = Offset(0, 0, 2, 0),
        };

        var tabbar = new GuiStyle(skin.Button);
        PaintButton(tabbar, 0.6f);
        Paint(tabbar.OnNormal, 0.44f, 0.95f);
        Paint(tabbar.OnHover, 0.44f, 0.95f);
        Paint(tabbar.OnActive, 0.44f, 0.95f);

        var button = new GuiStyle(skin.Button);
        PaintButton(button, 0.95f);

        var toggle = new GuiStyle(skin.Button);
        PaintButton(toggle, 0.6f);
        Paint(toggle.OnNormal, 0.8f, 0.45f);
        Paint(toggle.OnHover, 0.9f, 0.45f);
        Paint(toggle.OnActive, 1f, 0.45f);

        var slider = new GuiStyle(skin.HorizontalSlider);
        Paint(slider.Normal, 0.33f);

        var thumb = new GuiStyle(skin.HorizontalSliderThumb);
        Paint(thumb.Normal, 0.77f);
        Paint(thumb.Hover, 0.87f);
        Paint(thumb.Active, 0.97f);

        var close = new GuiStyle(skin.Button) { FixedHeight = 22, FixedWidth = 22 };
        PaintButton(close, 0.95f);

        var anchor = new GuiStyle(skin.Button)
        {
            Border = Offset(0, 0, 0, 0),
            Margin = Offset(5, 5, 0, 0),
            Padding = Offset(0, 0, 0, 0),
            FixedWidth = 16,
            FixedHeight = 16,
        };
        Paint(anchor.Normal, 0.15f);
        Paint(anchor.Hover, 0.25f);
        Paint(anchor.Active, 0.35f);
        Paint(anchor.OnNormal, 0.4f);
        Paint(anchor.OnHover, 0.5f);
        Paint(anchor.OnActive, 0.6f);

        var pillar = ImageLabel(skin, Offset(2, 2, 0, 0));
        Paint(pillar.Normal, 1f);
        var gaugeBack = ImageLabel(skin, Offset(2, 2, 0, 0));
        Paint(gaugeBack.Normal, 0.25f);
        var gaugeFill = ImageLabel(skin, Offset(0, 0, 0, 0));
        Paint(gaugeFill.Normal, 0.5f);

        var icon = new GuiStyle(skin.Label)
        {
            ImagePosition = ImagePosition.ImageOnly,
            ContentOffset = new Vector2(2f, 2f),
            FixedHeight = 16,
            FixedWidth = 16,
        };

        var even = new GuiStyle { Border = Offset(0, 0, 0, 0) };
        Paint(even.Normal, 0.2f);
        var odd = new GuiStyle { Border = Offset(0, 0, 0, 0) };
        Paint(odd.Normal, 0.1f);

        benchPanel = panel;
        benchTitle = title;
        benchTitleLabel = titleLabel;
        benchTabbar = tabbar;
        benchContent = new GuiStyle(skin.Box);
        benchButton = button;
        benchToggle = toggle;
        benchSlider = slider;
        benchSliderThumb = thumb;
        closeButton = close;
        anchorToolbar = anchor;
        chartPillar = pillar;
        progressBackground = gaugeBack;
        progress = gaugeFill;
        memoryTitleLabel = new GuiStyle(skin.Label) { FontSize = 16, FontStyle = FontStyle.Bold };
        memoryTotalLabel = new GuiStyle(skin.Label) { FontSize = 12, Alignment = TextAnchor.MiddleRight };
        memoryUsedLabel = new GuiStyle(skin.Label) { FontSize = 12 };
        logIcon = icon;
        logItemEvenLine = even;
        logItemOddLine = odd;

        // The three plain states of a button: darker at rest, lighter under the pointer, lightest when pressed.
        void PaintButton(GuiStyle style, float text)
        {
            Paint(style.Normal, 0.27f, text);
            Paint(style.Hover, 0.35f, text);
            Paint(style.Active, 0.55f, text);
        }
    }

    private static GuiStyle ImageLabel(GuiSkin skin, RectOffset margin) => new(skin.Label)
    {
        ImagePosition = ImagePosition.ImageOnly,
        Border = Offset(0, 0, 0, 0),
        Margin = margin,
        Padding = Offset(0, 0, 0, 0),
    };

    private static RectOffset Offset(int left, int right, int top, int bottom) => new(left, right, top, bottom);
}
