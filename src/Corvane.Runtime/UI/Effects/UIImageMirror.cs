using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Draws half (or a quarter) of a symmetric picture whole: it squeezes a simple image's quad into one half (or the
/// top-left quadrant) of the rectangle and adds copies mirrored into the rest. As a layout element it asks for twice
/// the image's preferred size along the mirrored axes, so layout makes room for the mirror. Images that are not
/// simple are drawn as they are, though their size is still doubled.
/// </summary>
[Script("Corvane")]
public sealed class UIImageMirror : UIListMeshEffect, ILayoutElement
{
    /// <summary>Along which axes the picture is mirrored. The numbers are stored in content.</summary>
    public enum MirrorModeType
    {
        /// <summary>The left half, mirrored into the right.</summary>
        Horizontal = 0,

        /// <summary>The top half, mirrored into the bottom.</summary>
        Vertical = 1,

        /// <summary>The top-left quadrant, mirrored into the other three.</summary>
        Quad = 2,
    }

    /// <summary>The mirror type.</summary>
    [Stored] private MirrorModeType mirrorMode = MirrorModeType.Horizontal;

    /// <summary>The image on the same object, found on first need.</summary>
    [Stored] private Image? image;

    /// <summary>The rectangle's size (w, h) that the mirroring offsets use, taken at each rebuild.</summary>
    [Stored] private Vector2 xy;

    [Script]
    public MirrorModeType MirrorMode
    {
        get => mirrorMode;
        set
        {
            if (mirrorMode == value)
                return;
            mirrorMode = value;
            if (Graphic is { } graphic)
            {
                graphic.SetVerticesDirty();
                graphic.SetLayoutDirty();
            }
        }
    }

    [Script(Name = "minWidth")] public float MinWidth => 0f;

    /// <summary>The image's preferred width, doubled when mirrored left to right; 0 without an image.</summary>
    [Script(Name = "preferredWidth")]
    public float PreferredWidth =>
        GetImage() is { } found ? found.PreferredWidth * (mirrorMode == MirrorModeType.Vertical ? 1f : 2f) : 0f;

    [Script(Name = "flexibleWidth")] public float FlexibleWidth => -1f;

    [Script(Name = "minHeight")] public float MinHeight => 0f;

    /// <summary>The image's preferred height, doubled when mirrored upside down; 0 without an image.</summary>
    [Script(Name = "preferredHeight")]
    public float PreferredHeight =>
        GetImage() is { } found ? found.PreferredHeight * (mirrorMode == MirrorModeType.Horizontal ? 1f : 2f) : 0f;

    [Script(Name = "flexibleHeight")] public float FlexibleHeight => -1f;

    [Script(Name = "layoutPriority")] public int LayoutPriority => 0;

    [Script]
    public void CalculateLayoutInputHorizontal()
    {
    }

    [Script]
    public void CalculateLayoutInputVertical()
    {
    }

    [Script]
    public override void ModifyMesh(VertexHelper vertices)
    {
        if (!IsActiveAndEnabled || vertices.CurrentVertCount == 0)
            return;
        xy = ((RectTransform)Transform).Rect.Size;
        base.ModifyMesh(vertices);
    }

    /// <summary>The image it mirrors, looked up on the object while unset.</summary>
    public Image? GetImage()
    {
        if (image.IsMissing)
            image = Get<Image>();
        return image;
    }

    /// <summary>A simple image mirrored; any other kept as it is; none left alone.</summary>
    public override List<UIVertex>? Modify(List<UIVertex> verts)
    {
        if (GetImage() is not { } found)
            return null;
        return found.Type == ImageType.Simple ? ModifySimple(verts) : verts;
    }

    /// <summary>The stream's quads squeezed into one half or quadrant, with their mirrored copies after them.</summary>
    public List<UIVertex> ModifySimple(List<UIVertex> verts)
    {
        var n = verts.Count;
        var (w, h) = (xy.X, xy.Y);
        switch (mirrorMode)
        {
            case MirrorModeType.Horizontal:
                ApplyMirrorDouble(verts, 0, n, 0f, 0f, -w / 2f, 0f, false);
                ApplyMirrorDouble(verts, n, 2 * n, w, 0f, -w / 2f, 0f, true);
                break;
            case MirrorModeType.Vertical:
                ApplyMirrorDouble(verts, 0, n, 0f, 0f, 0f, h / 2f, false);
                ApplyMirrorDouble(verts, n, 2 * n, 0f, -h, 0f, h / 2f, true);
                break;
            default:
                ApplyMirrorDouble(verts, 0, n, 0f, 0f, -w / 2f, h / 2f, false);
                ApplyMirrorDouble(verts, n, 2 * n, w, 0f, -w / 2f, h / 2f, false);
                ApplyMirrorDouble(verts, 2 * n, 3 * n, 0f, -h, -w / 2f, h / 2f, false);
                ApplyMirrorDouble(verts, 3 * n, 4 * n, w, -h, -w / 2f, h / 2f, true);
                break;
        }

        return verts;
    }

    /// <summary>
    /// Moves the corners of the quads from <paramref name="start"/> to <paramref name="end"/>, in a simple image's
    /// stream order (bottom left, top left, top right, top right, bottom right, bottom left): the left ones by
    /// <paramref name="x1"/>, the right ones by <paramref name="x2"/>, the top ones by <paramref name="y1"/> and the
    /// bottom ones by <paramref name="y2"/>. Unless <paramref name="self"/>, an untouched copy of each goes to the end
    /// first, for the next call to move. The texture coordinates stay on their corners, which flips a copy moved past
    /// its opposite edge.
    /// </summary>
    public void ApplyMirrorDouble(List<UIVertex> verts, int start, int end, float x1, float y1, float x2, float y2,
        bool self)
    {
        if (verts.Capacity < verts.Count * 2)
            verts.Capacity = verts.Count * 2;
        for (var i = start; i < end; i++)
        {
            var vertex = verts[i];
            if (!self)
                verts.Add(vertex);
            var k = i % 6;
            var position = vertex.Position;
            position.X += k is 2 or 3 or 4 ? x2 : x1;
            position.Y += k is 1 or 2 or 3 ? y1 : y2;
            vertex.Position = position;
            verts[i] = vertex;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        xy = ((RectTransform)Transform).SizeDelta;
        if (Graphic is { } graphic)
        {
            graphic.SetVerticesDirty();
            graphic.SetLayoutDirty();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Graphic?.SetLayoutDirty();
    }
}
