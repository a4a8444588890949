using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Lighting;

/// <summary>One baked lightmap: the light that fell on the surfaces it covers, as a colour texture.</summary>
[Script]
public sealed class LightmapData
{
    [Script]
    public LightmapData()
    {
    }

    [Script] public Texture2D? LightmapColor { get; set; }
}

/// <summary>
/// The scene's table of baked lightmaps. A renderer whose <see cref="Renderer.LightmapIndex"/> names an entry with a
/// texture draws with the keyword "LIGHTMAP_ON", and its second UV set, scaled and offset by its
/// <see cref="Renderer.LightmapScaleOffset"/>, reads that texture in place of the scene's lights.
/// </summary>
[Script]
public static class LightmapSettings
{
    /// <summary>The keyword that a lightmapped draw turns on.</summary>
    public const string Keyword = "LIGHTMAP_ON";

    private static readonly HashSet<string> lightmapped = new(StringComparer.Ordinal) { Keyword };
    private static readonly int lightmapId = ShaderProperty.ToId("corvane_Lightmap");
    private static readonly int scaleOffsetId = ShaderProperty.ToId("corvane_LightmapST");

    /// <summary>A copy of the table; setting it copies the array given (null empties it).</summary>
    [Script]
    public static LightmapData[] Lightmaps
    {
        get => [.. Table.Entries];
        set => Table.Entries = value is null ? [] : [.. value];
    }

    /// <summary>The set that a lightmapped draw adds, for renderers that add keywords of their own beside it.</summary>
    internal static HashSet<string> LightmappedKeywords => lightmapped;

    /// <summary>
    /// Sets the lightmap globals for a renderer's draw and gives the keywords that the renderer draws with: those of
    /// its lightmap and its own (<see cref="Renderer.DrawKeywords"/>), or null for none.
    /// </summary>
    /// <param name="placeInMesh">The mesh's second UV set already holds the place in the lightmap, as a combined one does.</param>
    internal static HashSet<string>? BindFor(Renderer renderer, bool placeInMesh = false)
    {
        var index = renderer.LightmapIndex;
        var lightmaps = Table.Entries;
        if ((uint)index >= (uint)lightmaps.Length || lightmaps[index]?.LightmapColor is not { IsDestroyed: false } map)
            return renderer.DrawKeywords(lightmapped: false);
        Shader.SetGlobalTexture(lightmapId, map);
        Shader.SetGlobalVector(scaleOffsetId, placeInMesh ? new Vector4(1f, 1f, 0f, 0f) : renderer.LightmapScaleOffset);
        return renderer.DrawKeywords(lightmapped: true);
    }

    private static Baked Table => EngineModules.Current.Get<Baked>();

    /// <summary>The running engine's table.</summary>
    private sealed class Baked
    {
        public LightmapData[] Entries = [];
    }
}
