using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Spreads a one-line text's letters evenly so that it fills <c>fitWidth</c>, or its rectangle's width, with the
/// gaps that <c>skips</c> names left as they are. A text already wider is left alone. It asks its text for a quad per
/// character, so glyph g is stream vertices 6g to 6g + 5.
/// </summary>
[Script("Corvane")]
public sealed class UITextExpand : UIListMeshEffect, ICharacterQuadModifier
{
    /// <summary>Stream vertices per glyph.</summary>
    public const int N = TextQuads.StreamVertices;

    /// <summary>The width to fill, in canvas units; 0 or less is the rectangle's width.</summary>
    [Stored] private float fitWidth = -1f;

    /// <summary>Gaps that get no extra space: gap s follows character s, and a negative s counts from the end.</summary>
    [Stored] private int[]? skips;

    private Text? text;
    private float step;

    bool ICharacterQuadModifier.WantsQuadPerCharacter => true;

    public override void ModifyMesh(VertexHelper vertices)
    {
        if (!IsActiveAndEnabled || vertices.CurrentVertCount == 0)
            return;
        var found = Get<Text>();
        if (found is null)
        {
            Log.Warning("LetterSpacing: Missing Text component", this);
            return;
        }

        if (Transform is not RectTransform rect)
        {
            Log.Warning("LetterSpacing: Missing RectTransform component", this);
            return;
        }

        var width = fitWidth > 0f ? fitWidth : rect.Rect.Width;
        var extra = width - found.PreferredWidth;
        var gaps = found.Characters.Length - 1 - (skips?.Length ?? 0);
        if (extra < 0f || gaps <= 0)
            return;

        // At font size 0 there is nothing to spread by.
        step = found.FontSize != 0 ? extra / gaps / found.FontSize : 0f;
        text = found;
        base.ModifyMesh(vertices);
        text = null;
    }

    public override List<UIVertex>? Modify(List<UIVertex> verts) => text is null ? null : Modify(verts, text, step);

    /// <summary>Whether the gap after character <paramref name="index"/> of a line of <paramref name="length"/> is skipped.</summary>
    public bool IsSkip(int index, int length)
    {
        if (skips is null)
            return false;
        foreach (var s in skips)
        {
            if ((s >= 0 ? s : s + length - 1) == index)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Moves each glyph of each line by the gaps before it times the step, less its line's share; null, leaving the
    /// mesh as it was, when the quads run out.
    /// </summary>
    public List<UIVertex>? Modify(List<UIVertex> verts, Text text, float spacing)
    {
        var content = text.Characters;
        var b = TextQuads.AlignmentFactor(text.Alignment);
        var stepWidth = text.FontSize * spacing;
        var g = 0;
        var start = 0;
        while (start <= content.Length)
        {
            var end = start < content.Length ? content[start..].IndexOf('\n') : -1;
            end = end < 0 ? content.Length : start + end;
            var length = end - start;
            var f = 0;
            for (var j = 0; j < length; j++)
            {
                if (!TextQuads.Has(verts, g))
                    return null;
                TextQuads.MoveRight(verts, g, stepWidth * f - b * stepWidth * (length - 1));
                if (!IsSkip(j, length))
                    f++;
                g++;
            }

            // The line break's own quad.
            g++;
            start = end + 1;
        }

        return verts;
    }
}
