using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// A texture as it is, any kind, render textures too, upright: row 0 at the bottom. <see cref="UvRect"/> picks the
/// part shown, and may run past 0 to 1 to repeat it.
/// </summary>
[Script]
public class RawImage : Graphic
{
    [Stored] private Texture? texture;
    [Stored] private Rect uvRect = new(0f, 0f, 1f, 1f);

    [Script]
    public Texture? Texture
    {
        get => texture;
        set
        {
            if (texture == value)
                return;
            texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    [Script]
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            if (uvRect == value)
                return;
            uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture MainTexture => texture is { IsDestroyed: false } t ? t : Texture2D.White;

    /// <summary>Sizes it to the texture's pixels times the part shown.</summary>
    public override void SetNativeSize()
    {
        if (texture is not { IsDestroyed: false } t)
            return;
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(t.Width * uvRect.Width, t.Height * uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        var r = GetPixelAdjustedRect();
        var c = (Color32)Color;
        var uv = uvRect;
        vertices.Clear();
        vertices.AddVert(new Vector3(r.XMin, r.YMin, 0f), c, new Vector4(uv.XMin, uv.YMin, 0f, 0f));
        vertices.AddVert(new Vector3(r.XMin, r.YMax, 0f), c, new Vector4(uv.XMin, uv.YMax, 0f, 0f));
        vertices.AddVert(new Vector3(r.XMax, r.YMax, 0f), c, new Vector4(uv.XMax, uv.YMax, 0f, 0f));
        vertices.AddVert(new Vector3(r.XMax, r.YMin, 0f), c, new Vector4(uv.XMax, uv.YMin, 0f, 0f));
        vertices.AddTriangle(0, 1, 2);
        vertices.AddTriangle(2, 3, 0);
    }
}
