namespace Corvane.Packer;

/// <summary>A reference in JSON content to an asset of the sources, <c>{"asset": path}</c>, and where it stands.</summary>
/// <param name="Target">The path as written: a source's path, with or without its extension.</param>
public sealed record ContentReference(string Target, int Line, int Column, string Path);
