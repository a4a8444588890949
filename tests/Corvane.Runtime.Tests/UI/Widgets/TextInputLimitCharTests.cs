/*
 * Covers the two limits of TextInputLimitChar: a plain character cap while typing and a weighed
 * trim when editing ends. Trim is tested alone as a static method, then through a real InputField
 * fed with text, and last on an object that has no field. The field needs its label, the limiter
 * and one frame before its cap can be read.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Widgets;

namespace Corvane.Runtime.Tests.UI.Widgets;

/// <summary>A name field limited by weight: an ASCII character weighs 0.65, any other UTF-16 unit 1.</summary>
public sealed class TextInputLimitCharTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Nine ASCII letters weigh 5.85 and fit in six, ten weigh 6.5 and do not; four wide characters
    /// and three letters make 5.95. With the emoji, its first UTF-16 unit would reach exactly 6 and
    /// its second 7, and the pair is dropped whole.
    /// </summary>
    [Theory]
    [InlineData("abcdefghi", "abcdefghi")]
    [InlineData("abcdefghij", "abcdefghi")]
    [InlineData("一二三四五六", "一二三四五六")]
    [InlineData("一二三四五六七", "一二三四五六")]
    [InlineData("一二三四abc", "一二三四abc")]
    [InlineData("一二三四五😀", "一二三四五")]
    [InlineData("", "")]
    public void Text_is_cut_at_the_first_unit_past_a_weight_of_six(string typed, string kept) =>
        Assert.Equal(kept, TextInputLimitChar.Trim(typed, 6));

    [Fact]
    public void Typing_stops_at_twice_the_limit_and_the_weighed_trim_waits_for_the_end_of_the_edit()
    {
        var canvas = UiParts.Overlay(events: true);
        var field = UiParts.Image(canvas, Color.White, 0, 0, 300, 40, "Name").SceneObject.Add<InputField>();
        var label = UiParts.Add<Text>(field, 0, 0, 300, 40, "Label");
        label.Font = Font.GetBuiltin("Arial");
        field.TextComponent = label;
        field.SceneObject.Add<TextInputLimitChar>();
        engine.Frame();
        Assert.Equal(12, field.CharacterLimit);

        field.ActivateInputField();
        engine.Frame();
        engine.Feed(input => input.OnText("abcdefghijklmnop"));
        engine.Frame();
        // Sixteen letters were fed and twelve stay. They weigh 7.8, over the limit of six, which
        // shows that weight is not applied while editing.
        Assert.Equal("abcdefghijkl", field.Text);

        field.DeactivateInputField();
        Assert.Equal("abcdefghi", field.Text);
    }

    [Fact]
    public void Without_an_input_field_it_logs_its_object_once_and_stays_idle()
    {
        using var log = new LogCapture();
        var limit = new SceneObject("Lonely").Add<TextInputLimitChar>();
        limit.OnEditEnd();
        limit.OnValueChange("abcdefghijklmnop");
        engine.Frame();

        // Both handlers and a frame ran without a field, yet a single error is expected.
        Assert.Contains("Lonely", Assert.Single(log.OfKind(LogKind.Error)).Text);
    }
}
