using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// A bevel inside the graphic's own shape: the shared effect shader lights the edges that face
/// <see cref="BevelDirectionAndDepth"/> and shades the opposite ones. As a front it writes the bevel into the object's
/// effect key while enabled; as a mesh effect it stores in each quad's tangent the two texture directions of the
/// quad's edges, along which the shader takes the offset, so the bevel turns and scales with the graphic.
/// </summary>
[Script("Corvane")]
public sealed class UIInnerBevel : UIListMeshEffect, IUIEffectFront
{
    /// <summary>The key's offset is in texture coordinates: the direction and depth in graphic units over this.</summary>
    private const float UnitsPerTextureSpan = 500f;

    /// <summary>Below this length a texture edge has no direction.</summary>
    private const float NoLength = 1e-5f;

    [Stored] private Color highlightColor = Color.White;
    [Stored] private ColorModeEnum highlightColorMode = ColorModeEnum.Blend;
    [Stored] private Color shadowColor = Color.Black;
    [Stored] private ColorModeEnum shadowColorMode = ColorModeEnum.Blend;

    /// <summary>Direction and depth of the bevel, in the graphic's units.</summary>
    [Stored] private Vector2 bevelDirectionAndDepth = Vector2.One;

    /// <summary>The object's effect component, found or added on the first refresh.</summary>
    [Stored] private UIMaterialEffect? materialEffect;

    [Script]
    public Color HighlightColor
    {
        get => highlightColor;
        set => RefreshIf(MeshEffectChanges.Store(ref highlightColor, value));
    }

    [Script]
    public ColorModeEnum HighlightColorMode
    {
        get => highlightColorMode;
        set => RefreshIf(MeshEffectChanges.Store(ref highlightColorMode, value));
    }

    [Script]
    public Color ShadowColor
    {
        get => shadowColor;
        set => RefreshIf(MeshEffectChanges.Store(ref shadowColor, value));
    }

    [Script]
    public ColorModeEnum ShadowColorMode
    {
        get => shadowColorMode;
        set => RefreshIf(MeshEffectChanges.Store(ref shadowColorMode, value));
    }

    [Script]
    public Vector2 BevelDirectionAndDepth
    {
        get => bevelDirectionAndDepth;
        set => RefreshIf(MeshEffectChanges.Store(ref bevelDirectionAndDepth, value));
    }

    /// <summary>Pushes the bevel into the key: on while the component is enabled, with its colours and offset.</summary>
    [Script]
    public void Refresh() => UIEffectFronts.Refresh(this, ref materialEffect);

    void IUIEffectFront.WriteKey(ref UIEffectMaterialKey key)
    {
        key.EnableInnerBevel = Enabled;
        key.HighlightColor = highlightColor;
        key.HighlightColorMode = highlightColorMode;
        key.ShadowColor = shadowColor;
        key.ShadowColorMode = shadowColorMode;
        key.HighlightOffset = bevelDirectionAndDepth / UnitsPerTextureSpan;
    }

    /// <summary>
    /// Writes the texture directions of each six-vertex group's first two edges into its tangents, and marks the
    /// group for the shader with a uv1 of (1, 1) where it had none. A trailing group of fewer than six stays as it is.
    /// </summary>
    public override List<UIVertex> Modify(List<UIVertex> verts)
    {
        for (var s = 0; s + 6 <= verts.Count; s += 6)
        {
            var first = verts[s].Uv0;
            var second = verts[s + 1].Uv0;
            var a = Direction(second - first);
            var b = Direction(second - verts[s + 2].Uv0);
            var tangent = new Vector4(a.X, a.Y, b.X, b.Y);
            for (var i = s; i < s + 6; i++)
            {
                var vertex = verts[i];
                vertex.Tangent = tangent;
                if (vertex.Uv1.LengthSquared() < EffectValues.Tolerance)
                    vertex.Uv1 = new Vector4(1f, 1f, 0f, 0f);
                verts[i] = vertex;
            }
        }

        return verts;
    }

    protected override void OnCreate() => Refresh();

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();

        // An object on its way out keeps what it has rather than gain an effect component.
        if (!materialEffect.IsMissing || !SceneObject.IsBeingDestroyed)
            Refresh();
    }

    private static Vector4 Direction(Vector4 edge)
    {
        var length = edge.Length();
        return length <= NoLength ? Vector4.Zero : edge / length;
    }

    private void RefreshIf(bool changed)
    {
        if (changed)
            Refresh();
    }
}
