using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Spreads a text's glyphs by a fixed step: glyph g moves g steps to the right, the first staying put. It asks its
/// text for a quad per character, so line breaks and spaces take their places in the count and glyphs of later lines
/// move by their place in the whole text.
/// </summary>
[Script("Game")]
public sealed class TextSpacing : BaseMeshEffect, ICharacterQuadModifier
{
    private const int QuadCorners = 4;

    /// <summary>The extra step per glyph, in the graphic's local units.</summary>
    [Stored("_textSpacing")] private float textSpacing = 1f;

    public float Spacing { get => textSpacing; set => this.Change(ref textSpacing, value); }

    bool ICharacterQuadModifier.WantsQuadPerCharacter => true;

    public override void ModifyMesh(VertexHelper vertices)
    {
        if (!IsActiveAndEnabled || vertices.CurrentVertCount == 0)
            return;

        // Each glyph is one quad of four corners, so corner v belongs to glyph v / 4.
        for (var v = QuadCorners; v < vertices.CurrentVertCount; v++)
        {
            var vertex = vertices.GetVertex(v);
            var position = vertex.Position;
            position.X += textSpacing * (v / QuadCorners);
            vertex.Position = position;
            vertices.SetVertex(vertex, v);
        }
    }
}
