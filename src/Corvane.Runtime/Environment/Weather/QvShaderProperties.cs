using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// Where the light manager writes its vectors and vector arrays. The shared <see cref="Global"/> instance, the only
/// one in use, writes shader globals.
/// </summary>
public sealed class QvShaderProperties
{
    // Before the shared instance, which binds them as it is made.
    private static readonly Action<int, Vector4> setVectorGlobal = SetVectorGlobal;
    private static readonly Action<int, Vector4[]> setVectorArrayGlobal = SetVectorArrayGlobal;

    public static readonly QvShaderProperties Global = new(null);

    private Action<int, Vector4> setVector;
    private Action<int, Vector4[]> setVectorArray;

    /// <param name="material">Not consulted: every instance writes globals.</param>
    public QvShaderProperties(Material? material)
    {
        setVector = setVectorGlobal;
        setVectorArray = setVectorArrayGlobal;
    }

    public static void SetVectorGlobal(int id, Vector4 value) => Shader.SetGlobalVector(id, value);

    /// <summary>Sets every entry of the array, in place of the global's own storage; nothing is kept of it.</summary>
    public static void SetVectorArrayGlobal(int id, Vector4[] values) =>
        Shader.SetGlobalVectorArray(id, (ReadOnlySpan<Vector4>)values);

    public void SetVector(int id, Vector4 value) => setVector(id, value);

    /// <summary>Sets the array; an absent one sets nothing.</summary>
    public void SetVectorArray(int id, Vector4[]? values)
    {
        if (values is not null)
            setVectorArray(id, values);
    }

    /// <param name="material">Not consulted: the setters go back to the globals.</param>
    public void Update(Material? material)
    {
        setVector = setVectorGlobal;
        setVectorArray = setVectorArrayGlobal;
    }
}
