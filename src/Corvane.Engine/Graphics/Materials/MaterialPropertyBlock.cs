using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Materials;

/// <summary>
/// Values that one renderer's draws take over its materials' own, without copying the materials. A renderer copies
/// the block it is given, so the caller may change and reuse it.
/// </summary>
[Script]
public sealed class MaterialPropertyBlock
{
    internal PropertySheet Sheet { get; } = new();

    [Script] public bool IsEmpty => Sheet.Count == 0;

    [Script] public void Clear() => Sheet.Clear();

    [Script] public void SetFloat(string name, float value) => Sheet.SetFloat(ShaderProperty.ToId(name), value);

    public void SetFloat(int id, float value) => Sheet.SetFloat(id, value);

    [Script] public void SetColor(string name, Color value) => Sheet.SetVector(ShaderProperty.ToId(name), value);

    [Script] public void SetVector(string name, Vector4 value) => Sheet.SetVector(ShaderProperty.ToId(name), value);

    public void SetVector(int id, Vector4 value) => Sheet.SetVector(id, value);

    [Script] public void SetMatrix(string name, Matrix4x4 value) => Sheet.SetMatrix(ShaderProperty.ToId(name), value);

    [Script] public void SetTexture(string name, Texture? value) => Sheet.SetTexture(ShaderProperty.ToId(name), value);

    public void SetTexture(int id, Texture? value) => Sheet.SetTexture(id, value);

    public void SetVectorArray(string name, Vector4[] values) =>
        Sheet.SetVectorArray(ShaderProperty.ToId(name), [.. values]);

    /// <summary>
    /// Sets a vector array from a span, writing into the block's own array when it is as long: setting the same
    /// length each time allocates once.
    /// </summary>
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values) => Sheet.SetVectorArray(id, values);

    [Script] public float GetFloat(string name) => Sheet.GetFloat(ShaderProperty.ToId(name));

    [Script] public Vector4 GetVector(string name) => Sheet.GetVector(ShaderProperty.ToId(name));

    [Script] public Texture? GetTexture(string name) => Sheet.GetTexture(ShaderProperty.ToId(name));

    internal void CopyFrom(MaterialPropertyBlock other) => Sheet.CopyFrom(other.Sheet);
}
