using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Recolours a text or an image with a two-colour gradient, <see cref="Color1"/> at the top or left and
/// <see cref="Color2"/> at the bottom or right: on every quad by itself, or blended once over the rectangle or the box
/// around the vertices. The gradient colour replaces, adds to or multiplies the vertex colour.
/// </summary>
[Script("Corvane")]
public sealed class UIGradient : UIListMeshEffect
{
    [Stored] private GradientModeEnum gradientMode = GradientModeEnum.Local;
    [Stored] private GradientDirectionEnum gradientDirection = GradientDirectionEnum.Vertical;
    [Stored] private ColorModeEnum colorMode = ColorModeEnum.Override;
    [Stored] private Color vertex1 = Color.White;
    [Stored] private Color vertex2 = Color.Black;
    [Stored] private bool useGraphicAlpha = true;

    /// <summary>How the gradient colour meets the vertex colour.</summary>
    public enum ColorModeEnum
    {
        Override = 0,
        Additive = 1,
        Multiply = 2,
    }

    [Script] public GradientModeEnum GradientMode { get => gradientMode; set => this.Change(ref gradientMode, value); }

    [Script]
    public GradientDirectionEnum GradientDirection
    {
        get => gradientDirection;
        set => this.Change(ref gradientDirection, value);
    }

    [Script] public ColorModeEnum ColorMode { get => colorMode; set => this.Change(ref colorMode, value); }

    /// <summary>The colour at the top, or at the left.</summary>
    [Script] public Color Color1 { get => vertex1; set => this.Change(ref vertex1, value); }

    /// <summary>The colour at the bottom, or at the right.</summary>
    [Script] public Color Color2 { get => vertex2; set => this.Change(ref vertex2, value); }

    /// <summary>Whether the result's alpha is scaled by the vertex's own.</summary>
    [Script] public bool UseGraphicAlpha { get => useGraphicAlpha; set => this.Change(ref useGraphicAlpha, value); }

    /// <summary>Recolours the graphic's mesh now, as a rebuild does.</summary>
    [Script]
    public override void ModifyMesh(VertexHelper vertices) => base.ModifyMesh(vertices);

    public override List<UIVertex> Modify(List<UIVertex> verts)
    {
        if (gradientMode == GradientModeEnum.Local)
            ModifyLocal(verts);
        else
            ModifyGlobal(verts);
        return verts;
    }

    /// <summary>One gradient over the rectangle or the vertices' box; an area of no size gives the first colour.</summary>
    public void ModifyGlobal(List<UIVertex> verts)
    {
        if (verts.Count == 0)
            return;
        var area = gradientMode == GradientModeEnum.GlobalFullRect ? Rectangle : VertexBounds(verts);
        var horizontal = gradientDirection == GradientDirectionEnum.Horizontal;
        for (var i = 0; i < verts.Count; i++)
        {
            var p = verts[i].Position;
            var t = horizontal
                ? EffectValues.Ratio(p.X - area.XMin, area.Width)
                : EffectValues.Ratio(area.YMax - p.Y, area.Height);
            var color = Color.Lerp(vertex1, vertex2, Math.Clamp(t, 0f, 1f));
            verts[i] = Paint(verts[i], color);
        }
    }

    /// <summary>Each quad gets both colours, by the corner order of a glyph or of an image.</summary>
    public void ModifyLocal(List<UIVertex> verts)
    {
        if (Graphic is Text)
            ModifyLocalText(verts);
        else
            ModifyLocalImage(verts);
    }

    /// <summary>Glyph quads run top left, top right, bottom right, bottom right, bottom left, top left.</summary>
    public void ModifyLocalText(List<UIVertex> verts)
    {
        var horizontal = gradientDirection == GradientDirectionEnum.Horizontal;
        for (var i = 0; i < verts.Count; i++)
        {
            var k = i % 6;
            var first = horizontal ? k is 0 or 4 or 5 : k is 0 or 1 or 5;
            verts[i] = Paint(verts[i], first ? vertex1 : vertex2);
        }
    }

    /// <summary>Image quads run bottom left, top left, top right, top right, bottom right, bottom left.</summary>
    public void ModifyLocalImage(List<UIVertex> verts)
    {
        var horizontal = gradientDirection == GradientDirectionEnum.Horizontal;
        for (var i = 0; i < verts.Count; i++)
        {
            var k = i % 6;
            var first = horizontal ? k is 0 or 1 or 5 : k is 1 or 2 or 3;
            verts[i] = Paint(verts[i], first ? vertex1 : vertex2);
        }
    }

    /// <summary>The gradient colour <paramref name="newColor"/> met with <paramref name="initialColor"/> by the mode.</summary>
    public static Color CalculateColor(Color initialColor, Color newColor, ColorModeEnum colorMode) => colorMode switch
    {
        ColorModeEnum.Multiply => initialColor * newColor,
        ColorModeEnum.Additive => initialColor + newColor,
        _ => newColor,
    };

    private UIVertex Paint(UIVertex vertex, Color gradient)
    {
        var own = vertex.Color;
        var result = (Color32)CalculateColor(own, gradient, colorMode);
        if (useGraphicAlpha)
            result.A = (byte)(result.A * own.A / 255);
        vertex.Color = result;
        return vertex;
    }
}
