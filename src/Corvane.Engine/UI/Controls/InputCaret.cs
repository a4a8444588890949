using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.UI.Controls;

/// <summary>
/// The caret or the selection of an input field: plain rectangles that the field gives it, drawn just behind the
/// field's text. It takes no hits, so pointer events reach the field.
/// </summary>
[Script]
public sealed class InputCaret : Graphic
{
    private readonly List<Rect> rects = [];

    public InputCaret() => RaycastTarget = false;

    /// <summary>The rectangles it shows, in its own space.</summary>
    public IReadOnlyList<Rect> Rects => rects;

    /// <summary>Shows these rectangles in this colour, re-meshing only when either changed.</summary>
    internal void Show(List<Rect> shown, Color color)
    {
        if (color == Color && SameAs(shown))
            return;
        rects.Clear();
        rects.AddRange(shown);
        Color = color;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        vertices.Clear();
        var c = (Color32)Color;
        foreach (var r in rects)
        {
            var first = vertices.CurrentVertCount;
            vertices.AddVert(new Vector3(r.XMin, r.YMin, 0f), c, Vector4.Zero);
            vertices.AddVert(new Vector3(r.XMin, r.YMax, 0f), c, Vector4.Zero);
            vertices.AddVert(new Vector3(r.XMax, r.YMax, 0f), c, Vector4.Zero);
            vertices.AddVert(new Vector3(r.XMax, r.YMin, 0f), c, Vector4.Zero);
            vertices.AddTriangle(first, first + 1, first + 2);
            vertices.AddTriangle(first + 2, first + 3, first);
        }
    }

    private bool SameAs(List<Rect> shown)
    {
        if (shown.Count != rects.Count)
            return false;
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i] != rects[i])
                return false;
        }

        return true;
    }
}
