using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Render.PostProcessing.Utilities;

/// <summary>
/// The shader set a post-processing layer draws with: seven shaders with the passes, keywords and properties that
/// the stack's renderers drive. Content names one; <see cref="Shipped"/> is the set that ships with the runtime.
/// </summary>
[Script("QvPostProcessing")]
public sealed class QvPostProcessResources : DataAsset
{
    private const string NamePrefix = "Hidden/Corvane/Post/";

    private static QvPostProcessResources? shipped;

    [Stored] public Shaders shaders = new();

    /// <summary>The runtime's own shader set, loaded on first use and kept for the process.</summary>
    [Script]
    public static QvPostProcessResources Shipped
    {
        get
        {
            if (shipped is { IsDestroyed: false })
                return shipped;
            shipped = Create<QvPostProcessResources>();
            shipped.Name = "Post-processing shaders";
            shipped.HideFlags = HideFlags.DontSave | HideFlags.DontUnloadUnusedAsset;
            shipped.shaders = new Shaders
            {
                bloom = Load("Bloom"),
                copyStd = Load("Copy"),
                uber = Load("Uber"),
                lut2DBaker = Load("LutBaker"),
                wave = Load("Wave"),
                finalPass = Load("FinalPass"),
                depthOfField = Load("DepthOfField"),
            };
            return shipped;
        }
    }

    /// <summary>A shader of the stack that ships with the runtime, by the last part of its name.</summary>
    private static Shader? Load(string name) => Shader.Find(NamePrefix + name);

    /// <summary>The seven shaders, in the order content stores them.</summary>
    public sealed class Shaders
    {
        [Stored] public Shader? bloom;
        [Stored] public Shader? copyStd;
        [Stored] public Shader? uber;
        [Stored] public Shader? lut2DBaker;
        [Stored] public Shader? wave;
        [Stored] public Shader? finalPass;
        [Stored] public Shader? depthOfField;
    }
}
