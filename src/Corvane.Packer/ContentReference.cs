namespace Corvane.Packer;

/// <summary>
/// A reference in JSON content to an asset of the sources, <c>{"asset": path}</c>, or to a shader by its name, a
/// material's <c>"shader"</c> or a stored field's <c>{"shader": name}</c>, and where it stands.
/// </summary>
/// <param name="Target">The path as written: a source's path, with or without its extension; or the shader's name.</param>
/// <param name="IsShaderName">A shader's name, which makes the referring bundle need the bundle of a shader of the
/// sources by that name; any other name is the runtime's to find.</param>
public sealed record ContentReference(string Target, int Line, int Column, string Path, bool IsShaderName = false);
