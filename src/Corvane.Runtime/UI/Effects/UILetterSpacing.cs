using System.Text.RegularExpressions;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Spreads its text's letters by <see cref="Spacing"/> font sizes each, line by line as the text was laid out, so
/// wrapping holds and centred or right-aligned lines stay where they were. Rich-text tags take no letter position.
/// It asks its text for a quad per character, so glyph g is stream vertices 6g to 6g + 5.
/// </summary>
[Script("Corvane")]
public sealed partial class UILetterSpacing : UIListMeshEffect, ICharacterQuadModifier
{
    /// <summary>The rich-text tags that take no letter position.</summary>
    public const string RegexTags =
        "<b>|</b>|<i>|</i>|<size=.*?>|</size>|<color=.*?>|</color>|<material=.*?>|</material>";

    /// <summary>Stream vertices per glyph.</summary>
    public const int N = TextQuads.StreamVertices;

    /// <summary>Extra space per letter, in font sizes.</summary>
    [Stored] private float spacing;

    private Text? text;

    [Script] public float Spacing { get => spacing; set => this.Change(ref spacing, value); }

    bool ICharacterQuadModifier.WantsQuadPerCharacter => true;

    public override void ModifyMesh(VertexHelper vertices)
    {
        if (!IsActiveAndEnabled || vertices.CurrentVertCount == 0)
            return;
        text = Get<Text>();
        if (text is null)
        {
            Log.Warning("LetterSpacing: Missing Text component", this);
            return;
        }

        base.ModifyMesh(vertices);
        text = null;
    }

    public override List<UIVertex>? Modify(List<UIVertex> verts) => text is null ? null : Modify(verts, text, spacing);

    /// <summary>The tags in <paramref name="text"/>, in order; <paramref name="lengthWithoutTags"/> is what is left.</summary>
    public static MatchCollection GetRegexMatchedTags(string text, ref int lengthWithoutTags)
    {
        var matches = Tags().Matches(text);
        lengthWithoutTags = text.Length;
        foreach (Match match in matches)
            lengthWithoutTags -= match.Length;
        return matches;
    }

    /// <summary>Moves each glyph of each laid-out line by its letter position times the spacing, less its line's share.</summary>
    public List<UIVertex> Modify(List<UIVertex> verts, Text text, float spacing)
    {
        var content = text.Characters;
        var generator = text.CachedTextGenerator;
        var lines = generator.Lines;
        var visible = generator.CharacterCountVisible;
        var rich = text.SupportRichText;
        var a = TextQuads.AlignmentFactor(text.Alignment);
        var letterOffset = text.FontSize * spacing;
        var g = 0;
        for (var l = 0; l < lines.Count; l++)
        {
            var start = Math.Min(lines[l].StartCharIdx, content.Length);
            var end = l + 1 < lines.Count ? Math.Min(lines[l + 1].StartCharIdx, content.Length) : content.Length;
            var laidOut = content.Slice(start, Math.Max(end - start, 0));

            // A line that runs past the visible characters is cut there, with one space standing for the rest.
            var line = laidOut;
            var added = 0;
            if (line.Length > visible - g)
            {
                line = line[..Math.Max(visible - g, 0)];
                added = 1;
            }

            var lw = line.Length + added;
            if (rich)
            {
                foreach (var tag in Tags().EnumerateMatches(line))
                    lw -= tag.Length;
            }

            // A space or a break that ends the line as laid out takes no part in centring it.
            var trailing = laidOut.Length > 0 && laidOut[^1] is ' ' or '\n' ? 1 : 0;
            var lineOffset = -a * letterOffset * (lw - 1 - trailing);
            if (!MoveLine(verts, line, line.Length + added, rich, lineOffset, letterOffset, ref g))
                return verts;
        }

        return verts;
    }

    /// <summary>
    /// Moves the glyphs of one line from glyph <paramref name="g"/> on; a tag's quads stay but its last, which moves
    /// with the letter before it. False when the stream ran out of glyphs.
    /// </summary>
    private static bool MoveLine(List<UIVertex> verts, ReadOnlySpan<char> line, int length, bool rich,
        float lineOffset, float letterOffset, ref int g)
    {
        var tags = Tags().EnumerateMatches(line);
        var hasTag = rich && tags.MoveNext();
        var p = 0;
        for (var j = 0; j < length; j++)
        {
            if (hasTag && tags.Current.Index == j)
            {
                var skipped = tags.Current.Length - 1;
                j += skipped;
                g += skipped;
                p -= 1;
                hasTag = tags.MoveNext();
            }

            if (!TextQuads.Has(verts, g))
                return false;
            TextQuads.MoveRight(verts, g, lineOffset + letterOffset * p);
            g++;
            p++;
        }

        return true;
    }

    [GeneratedRegex(RegexTags, RegexOptions.CultureInvariant)]
    private static partial Regex Tags();
}
