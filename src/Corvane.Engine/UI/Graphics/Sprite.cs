using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// A picture cut from a texture: its rectangle in the texture's pixels, the border that slicing keeps unstretched
/// (left, bottom, right, top, in pixels), the pivot as a fraction of it, and how many of its pixels make one unit.
/// A packed sprite shares its texture, an atlas, with others.
/// </summary>
[Script]
public sealed class Sprite : DataAsset
{
    [Stored] private Texture2D? texture;

    /// <summary>In the texture's pixels from its bottom left; empty means the whole texture.</summary>
    [Stored] private Rect rect;

    [Stored] private Vector4 border;
    [Stored] private Vector2 pivot = new(0.5f, 0.5f);
    [Stored] private float pixelsPerUnit = 100f;
    [Stored] private bool packed;

    private SpriteOutline? outline;

    [Script] public Texture2D? Texture => texture;

    [Script]
    public Rect Rect => rect.Width > 0f && rect.Height > 0f || texture is null
        ? rect
        : new Rect(0f, 0f, texture.Width, texture.Height);

    /// <summary>Left, bottom, right and top, in pixels.</summary>
    [Script] public Vector4 Border => border;

    /// <summary>The pivot in pixels from the rectangle's bottom left.</summary>
    [Script] public Vector2 Pivot => pivot * Rect.Size;

    [Script] public float PixelsPerUnit => pixelsPerUnit;

    [Script] public bool Packed => packed;

    /// <summary>The rectangle in the texture's coordinates, 0 to 1: min x, min y, max x, max y.</summary>
    [Script]
    public Vector4 OuterUv
    {
        get
        {
            if (texture is not { Width: > 0, Height: > 0 } t)
                return new Vector4(0f, 0f, 1f, 1f);
            var r = Rect;
            return new Vector4(r.XMin / t.Width, r.YMin / t.Height, r.XMax / t.Width, r.YMax / t.Height);
        }
    }

    /// <summary>The rectangle inside the border in the texture's coordinates: min x, min y, max x, max y.</summary>
    [Script]
    public Vector4 InnerUv
    {
        get
        {
            if (texture is not { Width: > 0, Height: > 0 } t)
                return new Vector4(0f, 0f, 1f, 1f);
            var r = Rect;
            return new Vector4((r.XMin + border.X) / t.Width, (r.YMin + border.Y) / t.Height,
                (r.XMax - border.Z) / t.Width, (r.YMax - border.W) / t.Height);
        }
    }

    /// <summary>
    /// The outline the sprite is drawn with as a mesh, in units around the pivot: it hugs the visible pixels (at
    /// least to the rectangle they fill), so that a sprite standing in the world draws little that is clear.
    /// </summary>
    public ReadOnlySpan<Vector2> Vertices => Outline.Vertices;

    /// <summary>Three indices into <see cref="Vertices"/> a triangle, wound counter-clockwise.</summary>
    public ReadOnlySpan<ushort> Triangles => Outline.Triangles;

    /// <summary>The texture coordinates of <see cref="Vertices"/>, 0 to 1 over the whole texture.</summary>
    public ReadOnlySpan<Vector2> Uv => Outline.Uv;

    /// <summary>Made on first use: the picture's pixels are read once.</summary>
    private SpriteOutline Outline => outline ??= SpriteOutline.Of(this);

    /// <summary>A sprite of part of a texture; <paramref name="pivot"/> is a fraction of the rectangle.</summary>
    [Script]
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f,
        Vector4 border = default, bool packed = false)
    {
        var sprite = Create<Sprite>();
        sprite.Name = texture.Name;
        sprite.texture = texture;
        sprite.rect = rect;
        sprite.pivot = pivot;
        sprite.pixelsPerUnit = Math.Max(pixelsPerUnit, 1e-3f);
        sprite.border = border;
        sprite.packed = packed;
        return sprite;
    }
}
