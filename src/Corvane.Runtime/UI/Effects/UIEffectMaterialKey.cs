using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// The settings of the shared effect shader that one graphic asks for: blur, overlay texture, inner bevel and grey.
/// Equal keys share one material in <see cref="UIEffectMaterials"/>; the default key switches nothing on.
/// </summary>
public struct UIEffectMaterialKey : IEquatable<UIEffectMaterialKey>
{
    /// <summary>The shader that every effect material draws with.</summary>
    public const string ShaderName = "UI/Effect";

    /// <summary>Squared distance under which two colours or offsets count as the same, as a single-precision 1e-10.</summary>
    private const float CloseEnough = 9.9999994e-11f;

    private const int HashFactor = 397;

    /// <summary>Blur strength; 0 is no blur.</summary>
    public float BlurDistance;

    /// <summary>The overlay texture, compared by identity; none is no overlay.</summary>
    public Texture2D? OverlayTexture;

    public ColorModeEnum OverlayColorMode;

    /// <summary>Overlay scrolling speed; above 0 animates it.</summary>
    public float OverlaySpeed;

    public bool EnableInnerBevel;

    public Color HighlightColor;

    public ColorModeEnum HighlightColorMode;

    public Color ShadowColor;

    public ColorModeEnum ShadowColorMode;

    /// <summary>
    /// Bevel offset in texture coordinates, x along the first and y along the second edge direction that the inner
    /// bevel writes into each quad's tangent.
    /// </summary>
    public Vector2 HighlightOffset;

    /// <summary>0 no grey, 255 full grey, between a partial blend.</summary>
    public byte GrayScale;

    /// <summary>Whether any effect is on, so that the key needs a material at all.</summary>
    public readonly bool SwitchesAnythingOn =>
        BlurDistance != 0f || OverlayTexture is not null || EnableInnerBevel || GrayScale != 0;

    public readonly bool Equals(UIEffectMaterialKey other) =>
        BlurDistance == other.BlurDistance
        && ReferenceEquals(OverlayTexture, other.OverlayTexture)
        && OverlayColorMode == other.OverlayColorMode
        && OverlaySpeed == other.OverlaySpeed
        && EnableInnerBevel == other.EnableInnerBevel
        && Close(HighlightColor, other.HighlightColor)
        && HighlightColorMode == other.HighlightColorMode
        && Close(ShadowColor, other.ShadowColor)
        && ShadowColorMode == other.ShadowColorMode
        && Close(HighlightOffset, other.HighlightOffset)
        && GrayScale == other.GrayScale;

    public override readonly bool Equals(object? obj) => obj is UIEffectMaterialKey other && Equals(other);

    /// <summary>
    /// Mixes every field into one hash. Colours that count as equal within the tolerance may still hash apart: a
    /// holder whose key barely changed keeps its material without asking the tables, so that costs nothing.
    /// </summary>
    public override readonly int GetHashCode()
    {
        unchecked
        {
            var h = Hash(BlurDistance);
            if (OverlayTexture is not null)
                h = h * HashFactor ^ OverlayTexture.GetHashCode();
            h = h * HashFactor ^ (int)OverlayColorMode;
            h = h * HashFactor ^ Hash(OverlaySpeed);
            h = h * HashFactor ^ (EnableInnerBevel ? 1 : 0);
            h = h * HashFactor ^ Hash(HighlightColor);
            h = h * HashFactor ^ (int)HighlightColorMode;
            h = h * HashFactor ^ Hash(ShadowColor);
            h = h * HashFactor ^ (int)ShadowColorMode;
            h = h * HashFactor ^ Hash(HighlightOffset);
            h = h * HashFactor ^ GrayScale;
            return h;
        }
    }

    /// <summary>A new material on the effect shader for this key, or null when the key switches nothing on.</summary>
    public readonly Material? CreateMaterial()
    {
        if (BlurDistance == 0f && OverlayTexture is null && !EnableInnerBevel && GrayScale == 0)
            return null;
        if (Shader.Find(ShaderName) is not { } shader)
        {
            Log.Error($"Can not found shader: '{ShaderName}'");
            return null;
        }

        var material = new Material(shader) { Name = "UI Effect", HideFlags = HideFlags.DontSave };
        if (BlurDistance > 0f)
        {
            material.EnableKeyword("UIEFFECT_BLUR");
            material.SetFloat("_BlurDistance", BlurDistance);
        }

        if (OverlayTexture is not null)
        {
            if (OverlaySpeed > 0f)
            {
                material.EnableKeyword("UIEFFECT_OVERLAY_ANIMATION");
                material.SetFloat("_OverlaySpeed", OverlaySpeed);
            }
            else
            {
                material.EnableKeyword("UIEFFECT_OVERLAY");
            }

            material.SetTexture("_OverlayTex", OverlayTexture);
            material.SetInt("_OverlayColorMode", (int)OverlayColorMode);
        }

        if (EnableInnerBevel)
        {
            material.EnableKeyword("UIEFFECT_INNER_BEVEL");
            material.SetColor("_HighlightColor", HighlightColor);
            material.SetInt("_HighlightColorMode", (int)HighlightColorMode);
            material.SetColor("_ShadowColor", ShadowColor);
            material.SetInt("_ShadowColorMode", (int)ShadowColorMode);
            material.SetVector("_HighlightOffset", new Vector4(HighlightOffset.X, HighlightOffset.Y, 0f, 0f));
        }

        if (GrayScale == byte.MaxValue)
        {
            material.EnableKeyword("UIEFFECT_GRAYSCALE");
        }
        else if (GrayScale != 0)
        {
            material.EnableKeyword("UIEFFECT_GRAYSCALE_LERP");
            material.SetFloat("_GrayLerp", 1f - GrayScale / 255f);
        }

        return material;
    }

    private static bool Close(Color a, Color b)
    {
        var (r, g, bl, al) = (a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        return r * r + g * g + bl * bl + al * al < CloseEnough;
    }

    private static bool Close(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < CloseEnough;

    // Both zeros hash to 0, every other float to its bits.
    private static int Hash(float value) => value == 0f ? 0 : BitConverter.SingleToInt32Bits(value);

    private static int Hash(Color c) => Hash(c.R) ^ (Hash(c.G) << 2) ^ (Hash(c.B) >> 2) ^ (Hash(c.A) >> 1);

    private static int Hash(Vector2 v) => Hash(v.X) ^ (Hash(v.Y) << 2);
}
