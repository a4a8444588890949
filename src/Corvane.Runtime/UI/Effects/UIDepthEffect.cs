using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Extensions;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Extrudes a text: four copies beneath it in <see cref="EffectColor"/>, at a quarter, a half, three quarters and the
/// whole of <see cref="DirectionAndDepth"/>, optionally drawn towards the middle of the text by
/// <see cref="DepthPerspectiveStrength"/>. With <see cref="OnlyInitialCharactersGenerateDepth"/> only the glyphs
/// themselves are extruded, not what earlier effects such as a shadow added; the text then gives a quad per character,
/// so that its visible characters are the stream's last quads.
/// </summary>
[Script("Corvane")]
public sealed class UIDepthEffect : UIListMeshEffect, ICharacterQuadModifier
{
    private const int Layers = 4;

    [Stored] private Color effectColor = Color.Black;
    [Stored] private Vector2 directionAndDepth = new(-1f, 1f);
    [Stored] private Vector2 depthPerspectiveStrength;
    [Stored] private bool onlyInitialCharactersGenerateDepth = true;
    [Stored] private bool useGraphicAlpha = true;

    // Working values, measured again whenever the perspective pulls: the copied area's size, its top left and its
    // bottom right.
    [Stored] private Vector2 overallTextSize;
    [Stored] private Vector2 topLeftPos;
    [Stored] private Vector2 bottomRightPos;

    /// <summary>The glyphs and their layers when only the glyphs get depth; kept, so a rebuild allocates nothing.</summary>
    private readonly List<UIVertex> glyphs = [];

    [Script] public Color EffectColor { get => effectColor; set => this.Change(ref effectColor, value); }

    /// <summary>The offset of the farthest copy, in the graphic's units.</summary>
    [Script]
    public Vector2 DirectionAndDepth
    {
        get => directionAndDepth;
        set => this.Change(ref directionAndDepth, value);
    }

    /// <summary>How far each axis of the copies is drawn towards the middle of the text; 0 is not at all.</summary>
    [Script]
    public Vector2 DepthPerspectiveStrength
    {
        get => depthPerspectiveStrength;
        set => this.Change(ref depthPerspectiveStrength, value);
    }

    [Script]
    public bool OnlyInitialCharactersGenerateDepth
    {
        get => onlyInitialCharactersGenerateDepth;
        set => this.Change(ref onlyInitialCharactersGenerateDepth, value);
    }

    [Script] public bool UseGraphicAlpha { get => useGraphicAlpha; set => this.Change(ref useGraphicAlpha, value); }

    bool ICharacterQuadModifier.WantsQuadPerCharacter => onlyInitialCharactersGenerateDepth;

    /// <summary>
    /// The depth layers, then what the graphic drew: with the glyph switch, the layers of the last quads (one per
    /// visible character) under the whole stream as it was; without it, the layers of the whole stream under it.
    /// </summary>
    public override List<UIVertex>? Modify(List<UIVertex> verts)
    {
        var n = verts.Count;
        var text = Get<Text>();
        var onlyGlyphs = onlyInitialCharactersGenerateDepth && text is not null;
        var work = verts;
        if (onlyGlyphs)
        {
            var count = 6 * Math.Min(text!.CachedTextGenerator.CharacterCountVisible, n / 6);
            glyphs.Clear();
            for (var i = n - count; i < n; i++)
                glyphs.Add(verts[i]);
            work = glyphs;
        }

        var k = work.Count;
        if (k == 0)
            return null;
        if (depthPerspectiveStrength != Vector2.Zero)
            Measure(work);
        var color = (Color32)effectColor;
        for (var layer = 0; layer < Layers; layer++)
        {
            var factor = (layer + 1f) / Layers;
            ApplyShadowZeroAlloc(work, color, layer * k, (layer + 1) * k, directionAndDepth.X, directionAndDepth.Y,
                factor);
        }

        if (onlyGlyphs)
        {
            // The untouched glyphs leave; the whole stream follows the layers, so earlier effects stay above them.
            work.RemoveRange(Layers * k, k);
            work.AddRange(verts);
        }

        if (this.HasComponent<UIMaterialEffect>())
            UIOuterBevel.ClearUv1(work, work.Count - n);
        return work;
    }

    /// <summary>
    /// Turns the vertices from <paramref name="start"/> up to <paramref name="end"/> into a copy moved by
    /// <paramref name="factor"/> of (<paramref name="x"/>, <paramref name="y"/>) and pulled by the perspective,
    /// appending them unchanged first, so the next layer finds them at the end.
    /// </summary>
    public void ApplyShadowZeroAlloc(List<UIVertex> verts, Color32 color, int start, int end, float x, float y,
        float factor)
    {
        for (var i = start; i < end; i++)
        {
            var vertex = verts[i];
            verts.Add(vertex);
            var p = vertex.Position;
            var px = p.X + x * factor;
            var py = p.Y + y * factor;
            if (depthPerspectiveStrength.X != 0f)
                px -= depthPerspectiveStrength.X * factor
                      * (EffectValues.Ratio(px - topLeftPos.X, overallTextSize.X) - 0.5f);
            if (depthPerspectiveStrength.Y != 0f)
                py += depthPerspectiveStrength.Y * factor
                      * (EffectValues.Ratio(topLeftPos.Y - py, overallTextSize.Y) - 0.5f);
            vertex.Position = new Vector3(px, py, p.Z);
            vertex.Color = UIOuterBevel.Tinted(color, vertex.Color.A, useGraphicAlpha);
            verts[i] = vertex;
        }
    }

    private void Measure(List<UIVertex> work)
    {
        var box = VertexBounds(work);
        topLeftPos = new Vector2(box.XMin, box.YMax);
        bottomRightPos = new Vector2(box.XMax, box.YMin);
        overallTextSize = new Vector2(box.Width, box.Height);
    }
}
