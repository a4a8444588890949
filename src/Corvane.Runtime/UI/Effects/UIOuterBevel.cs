using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Extensions;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Raises the graphic on a bevelled rim: five offset copies beneath it, three in <see cref="ShadowColor"/> and two in
/// <see cref="HighlightColor"/>, spread by <see cref="BevelDirectionAndDepth"/>. On an object with an effect material
/// the copies' uv1 is cleared, so the material's bevel and overlay stay on the graphic and off its rim.
/// </summary>
[Script("Corvane")]
public sealed class UIOuterBevel : UIListMeshEffect
{
    [Stored] private Color highlightColor = Color.White;
    [Stored] private Color shadowColor = Color.Black;
    [Stored] private Vector2 bevelDirectionAndDepth = Vector2.One;
    [Stored] private bool useGraphicAlpha = true;

    [Script] public Color HighlightColor { get => highlightColor; set => this.Change(ref highlightColor, value); }

    [Script] public Color ShadowColor { get => shadowColor; set => this.Change(ref shadowColor, value); }

    /// <summary>The spread of the rim in the graphic's units, x to the right and y up.</summary>
    [Script]
    public Vector2 BevelDirectionAndDepth
    {
        get => bevelDirectionAndDepth;
        set => this.Change(ref bevelDirectionAndDepth, value);
    }

    /// <summary>Whether each copy's alpha is scaled by its vertex's own.</summary>
    [Script] public bool UseGraphicAlpha { get => useGraphicAlpha; set => this.Change(ref useGraphicAlpha, value); }

    /// <summary>
    /// Adds the five rim layers before the graphic's own vertices, which end up last and unchanged. Works in the list
    /// it is given, so it allocates nothing once that list has grown to six times the stream.
    /// </summary>
    public override List<UIVertex> Modify(List<UIVertex> verts)
    {
        var n = verts.Count;
        var (x, y) = (bevelDirectionAndDepth.X, bevelDirectionAndDepth.Y);
        var shadow = (Color32)shadowColor;
        var highlight = (Color32)highlightColor;
        ApplyShadowZeroAlloc(verts, shadow, 0, n, 0.75f * x, -0.75f * y);
        ApplyShadowZeroAlloc(verts, shadow, n, 2 * n, x, 0.5f * y);
        ApplyShadowZeroAlloc(verts, shadow, 2 * n, 3 * n, -0.5f * x, -y);
        ApplyShadowZeroAlloc(verts, highlight, 3 * n, 4 * n, -x, 0.5f * y);
        ApplyShadowZeroAlloc(verts, highlight, 4 * n, 5 * n, -0.5f * x, y);
        if (this.HasComponent<UIMaterialEffect>())
            ClearUv1(verts, 5 * n);
        return verts;
    }

    /// <summary>
    /// Turns the vertices from <paramref name="start"/> up to <paramref name="end"/> into a copy moved by
    /// (<paramref name="x"/>, <paramref name="y"/>) in <paramref name="color"/>, appending them unchanged first, so the
    /// next layer finds them at the end.
    /// </summary>
    public void ApplyShadowZeroAlloc(List<UIVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        for (var i = start; i < end; i++)
        {
            var vertex = verts[i];
            verts.Add(vertex);
            vertex.Position += new Vector3(x, y, 0f);
            vertex.Color = Tinted(color, vertex.Color.A, useGraphicAlpha);
            verts[i] = vertex;
        }
    }

    /// <summary><paramref name="color"/>, its alpha scaled by <paramref name="alpha"/> when <paramref name="scale"/>.</summary>
    internal static Color32 Tinted(Color32 color, byte alpha, bool scale)
    {
        if (scale)
            color.A = (byte)(color.A * alpha / 255);
        return color;
    }

    /// <summary>Clears uv1 of the first <paramref name="count"/> vertices, the copies, so no material effect reaches them.</summary>
    internal static void ClearUv1(List<UIVertex> verts, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var vertex = verts[i];
            vertex.Uv1 = Vector4.Zero;
            verts[i] = vertex;
        }
    }
}
