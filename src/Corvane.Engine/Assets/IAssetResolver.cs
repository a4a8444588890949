namespace Corvane.Engine.Assets;

/// <summary>
/// Finds the assets that content refers to by path, such as a material or another template. The bundle layer answers
/// for loaded packages; the packer answers with its checks.
/// </summary>
public interface IAssetResolver
{
    /// <summary>
    /// The asset at <paramref name="path"/>, as the package names it, preferably of <paramref name="type"/>; null when
    /// it is missing, which content tolerates. A template is answered with its root object.
    /// </summary>
    EngineObject? Resolve(string path, Type type);

    /// <summary>The path that content names an asset by, or null when it came from no file.</summary>
    string? PathOf(EngineObject asset) => null;
}
