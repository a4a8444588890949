using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Containers;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>
/// A text that borrows its two generators from one pool shared by every such text, rather than owning two, and that
/// leaves its empty glyphs out of the mesh: it lays out a quad per character, then drops each quad whose corners
/// all lie on one point (spaces, line breaks, tags) and the last one, which stands for the end of the text. Its
/// glyphs land on whole screen pixels as any text's do.
/// </summary>
[Script("Game")]
public sealed class PixelSnapText : Text
{
    private const int QuadCorners = 4;

    /// <summary>Squared distances below this count as one point: the single-precision value just under 1e-10.</summary>
    private const float Coincident = 9.9999994e-11f;

    /// <summary>Generators of every pixel-snapped text; one coming back forgets its last layout.</summary>
    private static readonly ObjectPool<TextGenerator> textGeneratorPool = new(static generator => generator.Invalidate());

    private readonly UIVertex[] tempVerts = new UIVertex[QuadCorners];
    private TextGenerator? textCache;
    private TextGenerator? textCacheForLayout;

    /// <summary>The generator of what is shown, taken from the pool on first use.</summary>
    public override TextGenerator CachedTextGenerator => textCache ??= textGeneratorPool.Get();

    /// <summary>The generator that preferred sizes are measured with, taken from the pool on first use.</summary>
    public override TextGenerator CachedTextGeneratorForLayout => textCacheForLayout ??= textGeneratorPool.Get();

    protected override TextQuadMode QuadMode => TextQuadMode.PerCharacter;

    /// <summary>Lays the text out and adds a quad for each glyph that covers anything, snapped to whole pixels.</summary>
    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        vertices.Clear();
        var settings = GetGenerationSettings(GetPixelAdjustedRect().Size);
        if (settings.Font is not { IsMissing: false })
            return;
        var glyphs = ListPool<GlyphVertex>.Get();
        using (FontUpdateTracker.Suspend(this))
        {
            var layout = CachedTextGenerator;
            layout.PopulateWithErrors(Content, settings, this);
            for (var i = 0; i < layout.VertexCount; i++)
                glyphs.Add(layout.Vertices[i]);
        }

        if (glyphs.Count > 0)
            AddQuads(vertices, glyphs);
        ListPool<GlyphVertex>.Release(glyphs);
    }

    /// <summary>Hands its generators back to the pool; only those it took, since one it never used is none.</summary>
    protected override void OnDisable()
    {
        FontUpdateTracker.Untrack(this);
        if (textCache is not null)
            textGeneratorPool.Release(textCache);
        if (textCacheForLayout is not null)
            textGeneratorPool.Release(textCacheForLayout);
        textCache = null;
        textCacheForLayout = null;
        base.OnDisable();
    }

    /// <summary>
    /// Every quad but the last, which ends the text. A quad is added when its fourth corner lies apart from its first;
    /// one whose corners all meet adds nothing. Corners meeting the first on the way are taken as they are, so a
    /// quad folded into a triangle still draws that triangle.
    /// </summary>
    private void AddQuads(VertexHelper vertices, List<GlyphVertex> glyphs)
    {
        var unitsPerPixel = 1f / PixelsPerUnit;
        var offset = SnapOffset(glyphs[0].Position * unitsPerPixel);
        var snaps = offset.LengthSquared() >= Coincident;
        for (var i = 0; i < glyphs.Count - QuadCorners; i += QuadCorners)
        {
            var first = glyphs[i].Position;
            if (Vector3.DistanceSquared(glyphs[i + QuadCorners - 1].Position, first) < Coincident)
                continue;
            for (var corner = 0; corner < QuadCorners; corner++)
            {
                var glyph = glyphs[i + corner];
                var position = glyph.Position * unitsPerPixel;
                if (snaps)
                {
                    position.X += offset.X;
                    position.Y += offset.Y;
                }

                tempVerts[corner] = new UIVertex
                {
                    Position = position,
                    Color = glyph.Color,
                    Uv0 = new Vector4(glyph.Uv, 0f, 0f),
                };
            }

            vertices.AddUIVertexQuad(tempVerts);
        }
    }
}
