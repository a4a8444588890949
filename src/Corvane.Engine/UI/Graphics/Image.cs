using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Layout;

namespace Corvane.Engine.UI.Graphics;

/// <summary>How an <see cref="Image"/> lays its sprite over its rectangle. The numbers are stored in content.</summary>
public enum ImageType
{
    /// <summary>Stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine pieces: the corners keep their size, the edges and middle stretch.</summary>
    Sliced = 1,

    /// <summary>Borders as sliced, the middle repeated at the sprite's size.</summary>
    Tiled = 2,

    /// <summary>Part of it shown, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled = 3,
}

/// <summary>How a filled image grows. The numbers are stored in content.</summary>
public enum FillMethod
{
    /// <summary>From the left (origin 0) or the right (1).</summary>
    Horizontal = 0,

    /// <summary>From the bottom (origin 0) or the top (1).</summary>
    Vertical = 1,

    /// <summary>A quarter turn about a corner: origin 0 bottom left, 1 top left, 2 top right, 3 bottom right.</summary>
    Radial90 = 2,

    /// <summary>A half turn about the middle of an edge: origin 0 bottom, 1 left, 2 top, 3 right.</summary>
    Radial180 = 3,

    /// <summary>A whole turn about the centre, starting at origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360 = 4,
}

/// <summary>
/// A sprite drawn simple, sliced, tiled or filled. Its quads' corners run bottom left, top left, top right, bottom
/// right. With no sprite it is a plain rectangle of its colour. It tells layout its sprite's size in canvas units
/// as its preferred size: the whole sprite when simple or filled, the borders alone when sliced or tiled.
/// </summary>
[Script]
public class Image : Graphic, ILayoutElement
{
    [Stored] private Sprite? sprite;
    [Stored] private ImageType type;
    [Stored] private bool preserveAspect;
    [Stored] private bool fillCenter = true;
    [Stored] private FillMethod fillMethod = FillMethod.Radial360;
    [Stored] private float fillAmount = 1f;
    [Stored] private bool fillClockwise = true;
    [Stored] private int fillOrigin;

    /// <summary>Scales the sprite's pixels per unit, so that a border can look thicker or thinner.</summary>
    [Stored] private float pixelsPerUnitMultiplier = 1f;

    private Sprite? overrideSprite;

    [Script]
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value)
                return;
            sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>Shown in place of <see cref="Sprite"/> while set, as a button's pressed state does.</summary>
    [Script]
    public Sprite? OverrideSprite
    {
        get => overrideSprite is { IsDestroyed: false } o ? o : sprite;
        set
        {
            overrideSprite = value;
            SetAllDirty();
        }
    }

    [Script]
    public ImageType Type
    {
        get => type;
        set
        {
            if (type == value)
                return;
            type = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    [Script] public bool PreserveAspect { get => preserveAspect; set => Change(ref preserveAspect, value); }

    [Script] public bool FillCenter { get => fillCenter; set => Change(ref fillCenter, value); }

    [Script] public FillMethod FillMethod { get => fillMethod; set => Change(ref fillMethod, value); }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    [Script] public float FillAmount { get => fillAmount; set => Change(ref fillAmount, Math.Clamp(value, 0f, 1f)); }

    [Script] public bool FillClockwise { get => fillClockwise; set => Change(ref fillClockwise, value); }

    [Script] public int FillOrigin { get => fillOrigin; set => Change(ref fillOrigin, value); }

    [Script]
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set
        {
            var clamped = Math.Max(value, 0.01f);
            if (pixelsPerUnitMultiplier == clamped)
                return;
            pixelsPerUnitMultiplier = clamped;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>Sprite pixels per canvas unit: the sprite's density over the canvas's reference one.</summary>
    [Script]
    public float PixelsPerUnit
    {
        get
        {
            var spritePixels = OverrideSprite?.PixelsPerUnit ?? 100f;
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePixels / Math.Max(reference, 1e-3f) * pixelsPerUnitMultiplier;
        }
    }

    [Script] public bool HasBorder => OverrideSprite is { } s && s.Border != Vector4.Zero;

    [Script] public virtual float MinWidth => 0f;

    /// <summary>The sprite's width in canvas units (its borders' when sliced or tiled); 0 without a sprite.</summary>
    [Script] public virtual float PreferredWidth => NativeSize.X;

    [Script] public virtual float FlexibleWidth => -1f;

    [Script] public virtual float MinHeight => 0f;

    /// <summary>The sprite's height in canvas units (its borders' when sliced or tiled); 0 without a sprite.</summary>
    [Script] public virtual float PreferredHeight => NativeSize.Y;

    [Script] public virtual float FlexibleHeight => -1f;

    [Script] public virtual int LayoutPriority => 0;

    public override Texture MainTexture => OverrideSprite?.Texture is { IsDestroyed: false } t ? t : Texture2D.White;

    /// <summary>Sizes it to the sprite's pixels over <see cref="PixelsPerUnit"/>.</summary>
    public override void SetNativeSize()
    {
        if (OverrideSprite is not { } s)
            return;
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = s.Rect.Size / PixelsPerUnit;
        SetAllDirty();
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        vertices.Clear();
        var r = GetPixelAdjustedRect();
        var s = OverrideSprite;

        // With no sprite the image shows its colour over the whole white texture, filled too.
        var outer = s?.OuterUv ?? new Vector4(0f, 0f, 1f, 1f);
        var color = (Color32)Color;
        switch (type)
        {
            case ImageType.Sliced when s is not null && HasBorder:
                ImageMesh.Sliced(vertices, r, outer, s.InnerUv, Borders(s, r), color, fillCenter);
                break;
            case ImageType.Tiled when s is not null:
                ImageMesh.Tiled(vertices, r, outer, s.InnerUv, Borders(s, r), TileSize(s), color, fillCenter);
                break;
            case ImageType.Filled:
                ImageMesh.Filled(vertices, Aspect(r, s), outer, color, fillMethod, fillAmount, fillOrigin,
                    fillClockwise);
                break;
            default:
                ImageMesh.Quad(vertices, Aspect(r, s), outer, color);
                break;
        }
    }

    /// <summary>
    /// The size the sprite asks of layout, in canvas units: a sliced or tiled image needs only room for its borders,
    /// since its middle stretches or repeats.
    /// </summary>
    private Vector2 NativeSize
    {
        get
        {
            if (OverrideSprite is not { } s)
                return Vector2.Zero;
            var size = type is ImageType.Sliced or ImageType.Tiled
                ? new Vector2(s.Border.X + s.Border.Z, s.Border.Y + s.Border.W)
                : s.Rect.Size;
            return size / PixelsPerUnit;
        }
    }

    /// <summary>The border in canvas units, shrunk alike on an axis where the two would not fit.</summary>
    private Vector4 Borders(Sprite s, Rect r)
    {
        var b = s.Border / PixelsPerUnit;
        var width = b.X + b.Z;
        if (width > r.Width && width > 0f)
        {
            b.X *= r.Width / width;
            b.Z *= r.Width / width;
        }

        var height = b.Y + b.W;
        if (height > r.Height && height > 0f)
        {
            b.Y *= r.Height / height;
            b.W *= r.Height / height;
        }

        return b;
    }

    /// <summary>The size of one middle tile in canvas units: the sprite inside its border.</summary>
    private Vector2 TileSize(Sprite s)
    {
        var b = s.Border;
        var inner = s.Rect.Size - new Vector2(b.X + b.Z, b.Y + b.W);
        return Vector2.Max(inner / PixelsPerUnit, new Vector2(1e-2f));
    }

    /// <summary>With <see cref="PreserveAspect"/>, the largest rectangle of the sprite's shape inside, about the pivot.</summary>
    private Rect Aspect(Rect r, Sprite? s)
    {
        if (!preserveAspect || s is null || s.Rect.Width <= 0f || s.Rect.Height <= 0f)
            return r;
        var ratio = s.Rect.Width / s.Rect.Height;
        var pivot = RectTransform.Pivot;
        if (r.Width / r.Height > ratio)
        {
            var width = r.Height * ratio;
            return new Rect(r.X + (r.Width - width) * pivot.X, r.Y, width, r.Height);
        }

        var height = r.Width / ratio;
        return new Rect(r.X, r.Y + (r.Height - height) * pivot.Y, r.Width, height);
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }
}
