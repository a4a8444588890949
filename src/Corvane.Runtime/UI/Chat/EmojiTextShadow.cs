using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Containers;

namespace Corvane.Runtime.UI.Chat;

/// <summary>
/// A drop shadow under every glyph of an <see cref="EmojiText"/> but its emoji: the shadows are drawn first, shifted
/// and in the effect colour, and the glyphs over them.
/// </summary>
[Script("Corvane")]
public sealed class EmojiTextShadow : BaseMeshEffect
{
    [Stored("m_EffectColor")] private Color effectColor = new(0f, 0f, 0f, 0.5f);
    [Stored("m_EffectDistance")] private Vector2 effectDistance = new(1f, -1f);
    [Stored("m_UseGraphicAlpha")] private bool useGraphicAlpha = true;

    private EmojiText? emojiText;

    [Script(Name = "effectColor")]
    public Color EffectColor
    {
        get => effectColor;
        set
        {
            effectColor = value;
            Graphic?.SetVerticesDirty();
        }
    }

    [Script(Name = "effectDistance")]
    public Vector2 EffectDistance
    {
        get => effectDistance;
        set
        {
            value = Vector2.Clamp(value, new Vector2(-600f), new Vector2(600f));
            if ((value - effectDistance).LengthSquared() < 1e-10f)
                return;
            effectDistance = value;
            Graphic?.SetVerticesDirty();
        }
    }

    [Script(Name = "useGraphicAlpha")]
    public bool UseGraphicAlpha
    {
        get => useGraphicAlpha;
        set
        {
            useGraphicAlpha = value;
            Graphic?.SetVerticesDirty();
        }
    }

    public override void ModifyMesh(VertexHelper vertices)
    {
        if (!IsActiveAndEnabled)
            return;
        var stream = ListPool<UIVertex>.Get();
        try
        {
            vertices.GetUIVertexStream(stream);
            ApplyShadow(stream, (Color32)effectColor, 0, stream.Count, effectDistance.X, effectDistance.Y);
            vertices.ReplaceWithStream(stream);
        }
        finally
        {
            ListPool<UIVertex>.Release(stream);
        }
    }

    /// <summary>
    /// Appends a copy of each vertex in [<paramref name="start"/>, <paramref name="end"/>) that is not an emoji's and
    /// turns the vertex itself into its shadow, so the shadows come first.
    /// </summary>
    public void ApplyShadow(List<UIVertex> stream, Color32 color, int start, int end, float x, float y)
    {
        emojiText ??= Get<EmojiText>();
        if (emojiText is null)
            return;
        stream.EnsureCapacity(stream.Count * 2);

        // Six vertices a quad; the text says at which quads of its mesh it drew emoji.
        var emoji = emojiText.EmojiQuads;
        for (var i = start; i < end; i++)
        {
            if (emoji.Contains(i / 6))
                continue;
            var vertex = stream[i];
            stream.Add(vertex);
            var shadow = color;
            if (useGraphicAlpha)
                shadow.A = (byte)(shadow.A * vertex.Color.A / 255);
            vertex.Position += new Vector3(x, y, 0f);
            vertex.Color = shadow;
            stream[i] = vertex;
        }
    }

    protected override void OnStart() => emojiText = Get<EmojiText>();
}
