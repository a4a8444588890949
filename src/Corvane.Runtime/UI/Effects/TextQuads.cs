using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// What the effects that move a text's glyphs share: with a quad for every character, glyph g is the stream's six
/// vertices 6g to 6g + 5, and the lines keep their alignment by a share of what the glyphs moved.
/// </summary>
internal static class TextQuads
{
    /// <summary>Stream vertices per glyph: two triangles.</summary>
    public const int StreamVertices = 6;

    /// <summary>0 for left alignments, 0.5 for centred ones, 1 for right ones.</summary>
    public static float AlignmentFactor(TextAnchor alignment) => ((int)alignment % 3) * 0.5f;

    /// <summary>Whether glyph <paramref name="glyph"/>'s six vertices are all in the stream.</summary>
    public static bool Has(List<UIVertex> verts, int glyph) => StreamVertices * glyph + 5 < verts.Count;

    /// <summary>Moves glyph <paramref name="glyph"/>'s six vertices right by <paramref name="dx"/>.</summary>
    public static void MoveRight(List<UIVertex> verts, int glyph, float dx)
    {
        var first = StreamVertices * glyph;
        for (var i = first; i < first + StreamVertices; i++)
        {
            var vertex = verts[i];
            var position = vertex.Position;
            position.X += dx;
            vertex.Position = position;
            verts[i] = vertex;
        }
    }
}
