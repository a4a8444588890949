/*
 * Checks that the stored field names which content relies on are still known for a list of runtime
 * types. Each case gives a type and the names it must offer; the test looks the type up in
 * StoredTypes and compares against its field names. A rename in code that loses the stored name
 * fails here.
 */
using Corvane.Engine.Assets.Stored;
using Corvane.Runtime.Render.PostProcessing.Layer;
using Corvane.Runtime.Render.PostProcessing.Parameters;
using Corvane.Runtime.Render.PostProcessing.Utilities;
using Corvane.Runtime.Render.Reflections;
using Corvane.Runtime.Render.Scenery;
using Corvane.Runtime.UI.Chat;
using Corvane.Runtime.UI.Effects;
using Corvane.Runtime.UI.ScreenAreas;
using Corvane.Runtime.World.Actors.Attach;

namespace Corvane.Runtime.Tests.Content;

/// <summary>Stored fields renamed in code to follow the naming rules, under the names that content already uses.</summary>
public sealed class StoredNameTests
{
    /// <summary>
    /// The strings must stay letter for letter, odd spellings such as m_StretchedLenghScale and
    /// IsnAutoInOrderGroup included, because they are the names in the content and not those in the
    /// code.
    /// </summary>
    [Theory]
    [InlineData(typeof(Mirror), "m_ClipPlaneOffset", "m_DisablePixelLights", "m_IsFlatMirror", "m_ReflectLayers",
        "m_TextureSize")]
    [InlineData(typeof(PlanarReflection), "m_ReflectLayers")]
    [InlineData(typeof(QvPostProcessLayer), "m_Resources")]
    [InlineData(typeof(QvSpline), "m_Loop", "m_Range", "m_ZeroValue")]
    [InlineData(typeof(QvBloomDebug), "m_intensity")]
    [InlineData(typeof(EmojiTextShadow), "m_EffectColor", "m_EffectDistance", "m_UseGraphicAlpha")]
    [InlineData(typeof(EmojiText), "_autoPadding", "_bigIconScale", "_buttonScale", "_iconScale", "_lineMode",
        "_lineOffset", "_lineScale", "_minRowWidth", "_padding", "_titleIconScale", "_workingRowWidth")]
    [InlineData(typeof(UIRootAreaAdpater), "_baseSize")]
    [InlineData(typeof(DynamicUIAreaAdpater), "_baseSize")]
    [InlineData(typeof(DrawColorBoxColider), "Color", "_layer")]
    [InlineData(typeof(AttachObjectExtent), "IsnAutoInOrderGroup")]
    [InlineData(typeof(Moteglow), "m_IgnoreTimescale", "m_ParticleSystem", "m_ParticleSystemRenderer", "m_RenderMode",
        "m_StretchedLenghScale", "m_StretchedSpeedScale", "m_SupportClip")]
    public void Content_reads_them_by_their_old_names(Type type, params string[] names)
    {
        // The set compares ordinally, so a name that differs only in case counts as missing. A
        // type that StoredTypes does not find fails here with a null reference.
        var stored = StoredTypes.Find(type)!.Fields.Select(f => f.Name).ToHashSet(StringComparer.Ordinal);

        // Only the listed names are required; a type may store further fields without failing.
        Assert.All(names, name => Assert.Contains(name, stored));
    }
}
