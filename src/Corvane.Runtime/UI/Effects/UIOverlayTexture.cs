using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Lays a texture over the graphic, mixed by <see cref="ColorMode"/> and scrolling sideways at <see cref="Speed"/>. As
/// a front it writes the texture into the object's effect key while enabled; as a mesh effect it stores in uv1 where
/// each vertex samples it: every quad the whole texture (<see cref="TextureModeEnum.Local"/>), or one texture over the
/// box around the vertices or over the rectangle.
/// </summary>
[Script("Corvane")]
public sealed class UIOverlayTexture : UIListMeshEffect, IUIEffectFront
{
    // The overlay corner of each vertex of a six-vertex quad, in the stream order of a glyph: top left, top right,
    // bottom right, bottom right, bottom left, top left.
    private static readonly float[] localU = [0f, 1f, 1f, 1f, 0f, 0f];
    private static readonly float[] localV = [1f, 1f, 0f, 0f, 0f, 1f];

    [Stored] private Texture2D? overlayTexture;
    [Stored] private ColorModeEnum colorMode = ColorModeEnum.Blend;
    [Stored] private TextureModeEnum textureMode = TextureModeEnum.Local;

    /// <summary>Turns of the texture a second; above 0 it scrolls.</summary>
    [Stored] private float speed;

    /// <summary>The object's effect component, found or added on the first refresh.</summary>
    [Stored] private UIMaterialEffect? materialEffect;

    /// <summary>How overlay coordinates are laid out.</summary>
    [Script("Corvane")]
    public enum TextureModeEnum
    {
        /// <summary>Every quad, such as each glyph, gets the whole overlay.</summary>
        Local = 0,

        /// <summary>One overlay over the box around the graphic's vertices.</summary>
        GlobalTextArea = 1,

        /// <summary>One overlay over the graphic's rectangle.</summary>
        GlobalFullRect = 2,
    }

    [Script]
    public Texture2D? OverlayTexture
    {
        get => overlayTexture;
        set
        {
            if (ReferenceEquals(overlayTexture, value))
                return;
            overlayTexture = value;
            Refresh();
        }
    }

    [Script]
    public ColorModeEnum ColorMode
    {
        get => colorMode;
        set
        {
            if (colorMode == value)
                return;
            colorMode = value;
            Refresh();
        }
    }

    /// <summary>A different layout rebuilds the mesh; the key stays.</summary>
    [Script]
    public TextureModeEnum TextureMode
    {
        get => textureMode;
        set => this.Change(ref textureMode, value);
    }

    [Script]
    public float Speed
    {
        get => speed;
        set
        {
            if (speed == value)
                return;
            speed = value;
            Refresh();
        }
    }

    /// <summary>Pushes the texture, its colour mode and its speed into the key.</summary>
    [Script]
    public void Refresh() => UIEffectFronts.Refresh(this, ref materialEffect);

    void IUIEffectFront.WriteKey(ref UIEffectMaterialKey key)
    {
        key.OverlayTexture = overlayTexture;
        key.OverlayColorMode = colorMode;
        key.OverlaySpeed = speed;
    }

    /// <summary>Writes each vertex's overlay coordinate into uv1 by <see cref="TextureMode"/>.</summary>
    public override List<UIVertex> Modify(List<UIVertex> verts)
    {
        switch (textureMode)
        {
            case TextureModeEnum.GlobalFullRect:
                Global(verts, Rectangle);
                break;
            case TextureModeEnum.GlobalTextArea:
                Global(verts, VertexBounds(verts));
                break;
            default:
                Local(verts);
                break;
        }

        return verts;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    // The texture leaves the key; its colour mode and speed stay.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (materialEffect.IsMissing)
            return;
        var key = materialEffect!.MaterialKey;
        key.OverlayTexture = null;
        materialEffect.MaterialKey = key;
        materialEffect.MarkDirty();
    }

    private static void Local(List<UIVertex> verts)
    {
        for (var i = 0; i < verts.Count; i++)
        {
            var vertex = verts[i];
            var k = i % 6;
            vertex.Uv1 = new Vector4(localU[k], localV[k], 0f, 0f);
            verts[i] = vertex;
        }
    }

    /// <summary>Spreads one overlay over <paramref name="area"/>; along an axis of no size it samples the left or top edge.</summary>
    private static void Global(List<UIVertex> verts, Rect area)
    {
        for (var i = 0; i < verts.Count; i++)
        {
            var vertex = verts[i];
            var p = vertex.Position;
            var u = EffectValues.Ratio(p.X - area.XMin, area.Width);
            var v = 1f - EffectValues.Ratio(area.YMax - p.Y, area.Height);
            vertex.Uv1 = new Vector4(u, v, 0f, 0f);
            verts[i] = vertex;
        }
    }
}
