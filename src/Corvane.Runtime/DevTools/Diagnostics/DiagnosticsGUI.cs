using System.Globalization;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Gui;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// The rows that the bench's tabs are built of: a labelled slider, an ON/OFF bar, a dock-anchor bar, a selection bar,
/// the close button, a chart bar and a gauge. Each lays out one row in the open layout group of the running GUI pass.
/// Their textures are painted on first use and kept for the process.
/// </summary>
public static class DiagnosticsGUI
{
    private const float LabelWidth = 200f;
    private const float BarWidth = 200f;
    private const float ValueGap = 10f;
    private const int IconSize = 16;

    /// <summary>The captions of <see cref="Toggle"/>'s two halves.</summary>
    public static readonly string[] ToggleTab = ["ON", "OFF"];

    private static Texture2D? closeTexture;
    private static Texture2D[]? anchorTab;
    private static Texture2D? chartBarTexture;

    /// <summary>The last value each slider row showed and its text, so a still slider formats nothing.</summary>
    private static readonly Dictionary<string, (float Value, string Text)> shownValues = new(StringComparer.Ordinal);

    private static readonly Color white = Color.White;
    private static readonly Color clear = new(0f, 0f, 0f, 0f);

    /// <summary>A white cross on transparent, 22 pixels square.</summary>
    public static Texture2D CloseTexture => closeTexture ??= TextureMaker.Cross(22, 4, white, clear);

    /// <summary>The dock-anchor bar's icons, by <see cref="DiagnosticsDockAnchor"/> value: none, then the four corners.</summary>
    public static Texture2D[] AnchorTab => anchorTab ??=
    [
        TextureMaker.Monochromatic(IconSize, clear),
        TextureMaker.CornerTopLeft(IconSize, white, clear),
        TextureMaker.CornerTopRight(IconSize, white, clear),
        TextureMaker.CornerBottomLeft(IconSize, white, clear),
        TextureMaker.CornerBottomRight(IconSize, white, clear),
    ];

    /// <summary>One white pixel.</summary>
    public static Texture2D ChartBarTexture => chartBarTexture ??= TextureMaker.Gray(1f);

    /// <summary>
    /// The label at a width of 200, a slider over the range, and the value with two decimals. A value outside the range
    /// comes back unchanged until the slider is moved. Callers that hold integers convert the result toward zero.
    /// </summary>
    public static float SliderLabel(float sliderValue, string label, float sliderMinValue, float sliderMaxValue)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(label, GuiLayout.Width(LabelWidth));
        var value = GuiLayout.HorizontalSlider(sliderValue, sliderMinValue, sliderMaxValue, DiagnosticsSkin.BenchSlider,
            DiagnosticsSkin.BenchSliderThumb);
        GuiLayout.Space(ValueGap);
        GuiLayout.Label(ValueText(label, value), GuiLayout.ExpandWidth(false));
        GuiLayout.EndHorizontal();
        return value;
    }

    /// <summary>The label and a 200-wide bar of "ON" and "OFF"; true while "ON" is selected.</summary>
    public static bool Toggle(bool toggle, string label)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(label);
        var selected = GuiLayout.Toolbar(toggle ? 0 : 1, ToggleTab, DiagnosticsSkin.BenchToggle, GuiLayout.Width(BarWidth));
        GuiLayout.EndHorizontal();
        return selected == 0;
    }

    /// <summary>The label and a bar of the five anchor icons; returns the selected corner.</summary>
    public static DiagnosticsDockAnchor Anchor(DiagnosticsDockAnchor anchor, string label)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(label);
        var selected = GuiLayout.Toolbar((int)anchor, AnchorTab, DiagnosticsSkin.AnchorToolbar);
        GuiLayout.EndHorizontal();
        return (DiagnosticsDockAnchor)selected;
    }

    /// <summary>The label and a bar of the options; returns the selected index.</summary>
    public static int Selection(int index, string label, string[] options)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(label);
        var selected = GuiLayout.Toolbar(index, options, DiagnosticsSkin.BenchTabbar);
        GuiLayout.EndHorizontal();
        return selected;
    }

    /// <summary>The title row's cross; true in the pass in which it is pressed.</summary>
    public static bool CloseButton() =>
        GuiLayout.Button(CloseTexture, DiagnosticsSkin.CloseButton, GuiLayout.ExpandWidth(false));

    /// <summary>
    /// A bar <paramref name="length"/> high standing on the bottom of a column <paramref name="maxLength"/> high, tinted
    /// by the GUI colour. The bars of a row share its width.
    /// </summary>
    public static void ChartPillar(float length, float maxLength)
    {
        GuiLayout.BeginVertical(GuiLayout.Height(maxLength));
        GuiLayout.Space(maxLength - length);
        GuiLayout.Label(GuiContent.None, DiagnosticsSkin.ChartPillar, GuiLayout.Height(length), GuiLayout.ExpandWidth(true));
        GuiLayout.EndVertical();
    }

    /// <summary>
    /// A gauge <paramref name="maxLength"/> wide and <paramref name="height"/> high, filled for <paramref name="length"/>.
    /// </summary>
    public static void Progress(float length, float maxLength, float height)
    {
        GuiLayout.BeginHorizontal(DiagnosticsSkin.ProgressBackground, GuiLayout.Width(maxLength), GuiLayout.Height(height));
        GuiLayout.Label(GuiContent.None, DiagnosticsSkin.Progress, GuiLayout.Width(length), GuiLayout.Height(height));
        GuiLayout.Space(maxLength - length);
        GuiLayout.EndHorizontal();
    }

    /// <summary>A tab's section: its caption, then a group in the skin's text-area look that <see cref="EndSection"/> closes.</summary>
    public static void BeginSection(string caption)
    {
        GuiLayout.Label(caption);
        GuiLayout.BeginVertical(GuiControls.Skin.TextArea);
    }

    public static void EndSection() => GuiLayout.EndVertical();

    private static string ValueText(string label, float value)
    {
        if (shownValues.TryGetValue(label, out var shown) && shown.Value.Equals(value))
            return shown.Text;
        var text = value.ToString("F2", CultureInfo.InvariantCulture);
        shownValues[label] = (value, text);
        return text;
    }
}
