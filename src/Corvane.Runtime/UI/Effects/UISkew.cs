using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Moves the four corners of its graphic's area by their own offsets and drags every vertex inside along, by the
/// bilinear blend of the four at its place in the area.
/// </summary>
[Script("Corvane")]
public sealed class UISkew : UIListMeshEffect
{
    /// <summary>Which area the corners are those of. The numbers are stored in content.</summary>
    public enum SkewMode
    {
        /// <summary>The object's rectangle.</summary>
        FullRect = 0,

        /// <summary>The box round the vertices.</summary>
        TextArea = 1,
    }

    [Stored] private SkewMode skewMode = SkewMode.FullRect;
    [Stored] private Vector2 lowerLeftOffset;
    [Stored] private Vector2 lowerRightOffset;
    [Stored] private Vector2 upperLeftOffset;
    [Stored] private Vector2 upperRightOffset;

    [Script] public Vector2 LowerLeftOffset { get => lowerLeftOffset; set => this.Change(ref lowerLeftOffset, value); }

    [Script] public Vector2 LowerRightOffset { get => lowerRightOffset; set => this.Change(ref lowerRightOffset, value); }

    [Script] public Vector2 UpperLeftOffset { get => upperLeftOffset; set => this.Change(ref upperLeftOffset, value); }

    [Script] public Vector2 UpperRightOffset { get => upperRightOffset; set => this.Change(ref upperRightOffset, value); }

    public override List<UIVertex>? Modify(List<UIVertex> verts)
    {
        if (verts.Count == 0)
            return verts;
        var area = Area(verts);
        for (var i = 0; i < verts.Count; i++)
        {
            var vertex = verts[i];
            var position = vertex.Position;

            // An area of no width or height puts every vertex at its start on that axis.
            var tx = area.Width != 0f ? (position.X - area.XMin) / area.Width : 0f;
            var ty = area.Height != 0f ? (position.Y - area.YMin) / area.Height : 0f;
            var offset = (1f - tx) * ty * upperLeftOffset + tx * ty * upperRightOffset
                + (1f - tx) * (1f - ty) * lowerLeftOffset + tx * (1f - ty) * lowerRightOffset;
            vertex.Position = position + new Vector3(offset, 0f);
            verts[i] = vertex;
        }

        return verts;
    }

    private Rect Area(List<UIVertex> verts)
    {
        if (skewMode == SkewMode.FullRect)
            return ((RectTransform)Transform).Rect;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < verts.Count; i++)
        {
            var position = new Vector2(verts[i].Position.X, verts[i].Position.Y);
            min = Vector2.Min(min, position);
            max = Vector2.Max(max, position);
        }

        return Rect.FromMinMax(min, max);
    }
}
