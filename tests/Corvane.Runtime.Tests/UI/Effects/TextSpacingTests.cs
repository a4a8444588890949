/*
 * Measures how far the spacing effect shifts each glyph by capturing the same text twice, with a
 * step of 0 and then of 2, and comparing the two vertex streams.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>The fixed glyph step, by how far it moves each glyph of a per-character layout.</summary>
public sealed class TextSpacingTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas canvas = UiParts.Overlay();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData("abc", new[] { 0f, 2f, 4f })]
    [InlineData("a", new[] { 0f })]
    [InlineData("ab\ncd", new[] { 0f, 2f, 4f, 6f, 8f })]
    public void Glyph_g_moves_g_steps_counting_across_line_breaks(string content, float[] moves)
    {
        var text = UiParts.Add<Text>(canvas, 0, 0, 300, 80, "Label");
        text.FontSize = 20;
        text.Content = content;
        var spacing = text.SceneObject.Add<TextSpacing>();
        // The baseline keeps the effect in place with a step of zero, so the differences come from
        // the step alone.
        spacing.Spacing = 0f;
        var before = MeshCapture.Of(text);
        spacing.Spacing = 2f;
        var after = MeshCapture.Of(text);

        Assert.Equal(before.Count, after.Count);
        // Six vertices for each character, the line break included. This is why c in "ab\ncd" is
        // glyph 3 and moves 6.
        Assert.Equal(6 * content.Length, after.Count);
        var moved = Enumerable.Range(0, after.Count)
            .Select(i => MathF.Round(after[i].Position.X - before[i].Position.X, 3)).ToArray();
        Assert.Equal(moves, Enumerable.Range(0, content.Length).Select(g => moved[6 * g]).ToArray());
        // All six vertices of a glyph must move alike, or the quad would be stretched rather than
        // shifted.
        Assert.All(Enumerable.Range(0, after.Count), i => Assert.Equal(moves[i / 6], moved[i]));
    }
}
