using System.Globalization;

namespace Corvane.Engine.Graphics.Shaders;

/// <summary>
/// One variant of a pass as a draw hands it to the driver: the version line, the stage's define, a define for each
/// keyword and scene feature that is on, the engine's declarations and the pass's GLSL, whose lines keep the numbers
/// they have in the shader file. Tools compile these ahead of a run.
/// </summary>
/// <param name="Keywords">The shader's keywords that are on, separated by spaces; empty for none.</param>
/// <param name="Instanced">The variant that takes each copy's matrix from the instance stream.</param>
/// <param name="PointLights">The variant for a scene with point lights.</param>
/// <param name="Fog">The variant for a scene with fog.</param>
public sealed record ShaderVariantSource(
    ShaderPass Pass,
    string Keywords,
    bool Instanced,
    bool PointLights,
    bool Fog,
    string Vertex,
    string Fragment)
{
    /// <summary>The variant for a scene whose directional light maps its shadows.</summary>
    public bool Shadows { get; init; }

    /// <summary>The variant for a scene whose point lights map their shadows.</summary>
    public bool PointShadows { get; init; }

    /// <summary>The variant for a scene whose directional light's shadows are soft.</summary>
    public bool SoftShadows { get; init; }

    /// <summary>The variant for a draw whose main texture is not the stock white.</summary>
    public bool MainTexture { get; init; }

    /// <summary>The variant for a mesh with a colour at each corner.</summary>
    public bool VertexColors { get; init; }

    /// <summary>
    /// Every set of keywords is compiled while a shader has at most this many keywords (256 sets); past it, the sets
    /// that tell each keyword's and each pair's code apart: none, each alone, each pair, all but one, and all.
    /// </summary>
    public const int EveryKeywordSetUpTo = 8;

    /// <summary>
    /// What every variant is composed around, the version line and the engine's declarations, so that a tool can tell
    /// when its checks are out of date.
    /// </summary>
    public static string Prelude => ShaderPrelude.Compose("STAGE", "", "", 1);

    /// <summary>The pass and the variant, as a message names them.</summary>
    public string Describe()
    {
        var name = Pass.Name.Length > 0 ? $" \"{Pass.Name}\"" : "";
        var text = string.Create(CultureInfo.InvariantCulture, $"pass {Pass.Index}{name}, keywords ");
        text += Keywords.Length > 0 ? Keywords : "none";
        if (Instanced)
            text += ", instanced";
        if (PointLights)
            text += ", point lights";
        if (Fog)
            text += ", fog";
        if (Shadows)
            text += ", shadows";
        if (PointShadows)
            text += ", point shadows";
        if (SoftShadows)
            text += ", soft shadows";
        if (MainTexture)
            text += ", main texture";
        if (VertexColors)
            text += ", vertex colours";
        return text;
    }

    /// <summary>Every variant of every pass of <paramref name="shader"/>, in pass, keyword and feature order.</summary>
    public static IEnumerable<ShaderVariantSource> Of(Shader shader)
    {
        var sets = KeywordSets(shader.Keywords.Count);
        foreach (var pass in shader.Passes)
        {
            foreach (var keywords in sets)
            {
                for (var instanced = 0; instanced < (shader.SupportsInstancing ? 2 : 1); instanced++)
                {
                    for (var features = SceneFeatures.None; features <= SceneFeatures.All; features++)
                    {
                        // Point shadows without point lights, and soft shadows without shadows, compose the same
                        // text as none: no draw asks for them.
                        if (Asked(features))
                            yield return Make(shader, pass, keywords, instanced == 1, features);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Whether a draw can ask for a set of features: point shadows come only with point lights, and soft shadows
    /// only with the directional light's.
    /// </summary>
    private static bool Asked(SceneFeatures features) =>
        ((features & SceneFeatures.PointShadows) == 0 || (features & SceneFeatures.PointLights) != 0)
        && ((features & SceneFeatures.SoftShadows) == 0 || (features & SceneFeatures.Shadows) != 0);

    /// <summary>The keyword sets that are compiled, as bit masks over <paramref name="count"/> keywords.</summary>
    internal static IReadOnlyList<ulong> KeywordSets(int count)
    {
        if (count <= EveryKeywordSetUpTo)
            return [.. Enumerable.Range(0, 1 << count).Select(static set => (ulong)set)];

        var all = count == 64 ? ulong.MaxValue : (1UL << count) - 1;
        var sets = new SortedSet<ulong> { 0, all };
        for (var i = 0; i < count; i++)
        {
            sets.Add(1UL << i);
            sets.Add(all & ~(1UL << i));
            for (var j = i + 1; j < count; j++)
                sets.Add((1UL << i) | (1UL << j));
        }

        return [.. sets];
    }

    private static ShaderVariantSource Make(Shader shader, ShaderPass pass, ulong keywords, bool instanced,
        SceneFeatures features)
    {
        var defines = ShaderPrelude.Defines(shader, keywords, instanced, features);
        return new ShaderVariantSource(pass, ShaderPrelude.KeywordNames(shader, keywords), instanced,
            (features & SceneFeatures.PointLights) != 0, (features & SceneFeatures.Fog) != 0,
            ShaderPrelude.Compose("VERTEX", defines, pass.Source, pass.SourceLine),
            ShaderPrelude.Compose("FRAGMENT", defines, pass.Source, pass.SourceLine))
        {
            Shadows = (features & SceneFeatures.Shadows) != 0,
            PointShadows = (features & SceneFeatures.PointShadows) != 0,
            SoftShadows = (features & SceneFeatures.SoftShadows) != 0,
            MainTexture = (features & SceneFeatures.MainTexture) != 0,
            VertexColors = (features & SceneFeatures.VertexColors) != 0,
        };
    }
}
