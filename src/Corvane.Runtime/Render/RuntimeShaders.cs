using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Render;

/// <summary>
/// The shaders that ship with the runtime: the post-processing stack's, the image effects', the skies' and the
/// weather's. They are found by name, as the engine's stock shaders are, from the first look-up of any process that
/// holds the runtime, so that content materials and stored shader fields reach them too.
/// </summary>
internal static class RuntimeShaders
{
    /// <summary>The resource prefixes that the project file gives the folders of shader files.</summary>
    private static readonly string[] folders =
    [
        "Corvane.Runtime.PostProcessing.", "Corvane.Runtime.ImageEffects.", "Corvane.Runtime.Environment.",
        "Corvane.Runtime.Weather.",
    ];

#pragma warning disable CA2255 // Content may name a runtime shader before any runtime code has run.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToShipped()
    {
        foreach (var prefix in folders)
            Shader.AddShipped(typeof(RuntimeShaders).Assembly, prefix);
    }
}
