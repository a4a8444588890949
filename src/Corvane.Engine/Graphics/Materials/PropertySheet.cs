using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Materials;

/// <summary>The kind of value a property holds.</summary>
public enum PropertyKind : byte
{
    Float,
    Vector,
    Matrix,
    Texture,
    FloatArray,
    VectorArray,
    MatrixArray,
}

/// <summary>One property's value. Colours are vectors; a texture may be null, which draws as white.</summary>
internal readonly record struct PropertyValue(PropertyKind Kind, Vector4 Vector, Matrix4x4 Matrix, object? Reference)
{
    public Texture? Texture => Reference as Texture;
}

/// <summary>
/// Values by property id, as materials, property blocks and the globals hold them. Setting a value of another kind
/// replaces it; nothing converts colour space.
/// </summary>
internal sealed class PropertySheet
{
    private readonly Dictionary<int, PropertyValue> values = [];

    /// <summary>Whether a lasting copy may share this sheet's arrays.</summary>
    private bool lent;

    public int Count => values.Count;

    public IEnumerable<int> Ids => values.Keys;

    /// <summary>Counts changes, so that a user can tell whether anything changed since it last looked.</summary>
    public int Version { get; private set; }

    public void SetFloat(int id, float value) =>
        Set(id, new PropertyValue(PropertyKind.Float, new Vector4(value, 0, 0, 0), default, null));

    public void SetVector(int id, Vector4 value) => Set(id, new PropertyValue(PropertyKind.Vector, value, default, null));

    public void SetMatrix(int id, Matrix4x4 value) => Set(id, new PropertyValue(PropertyKind.Matrix, default, value, null));

    public void SetTexture(int id, Texture? value) => Set(id, new PropertyValue(PropertyKind.Texture, default, default, value));

    public void SetFloatArray(int id, float[] value) => Set(id, new PropertyValue(PropertyKind.FloatArray, default, default, value));

    public void SetVectorArray(int id, Vector4[] value) =>
        Set(id, new PropertyValue(PropertyKind.VectorArray, default, default, value));

    /// <summary>
    /// Sets an array property from a span: into the array this sheet already holds for it when that is as long and
    /// no lasting copy of the sheet shares it, else into a new array. A holder that sets the same length again and
    /// again, such as a list of per-copy values, allocates once.
    /// </summary>
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> value) => SetArray(id, PropertyKind.VectorArray, value);

    public void SetMatrixArray(int id, Matrix4x4[] value) =>
        Set(id, new PropertyValue(PropertyKind.MatrixArray, default, default, value));

    /// <summary>
    /// Sets a matrix array from a span, in place where it can, as <see cref="SetVectorArray(int, ReadOnlySpan{Vector4})"/>.
    /// </summary>
    public void SetMatrixArray(int id, ReadOnlySpan<Matrix4x4> value) => SetArray(id, PropertyKind.MatrixArray, value);

    private void SetArray<T>(int id, PropertyKind kind, ReadOnlySpan<T> value)
    {
        if (!lent && values.TryGetValue(id, out var held) && held.Kind == kind
            && held.Reference is T[] array && array.Length == value.Length)
        {
            value.CopyTo(array);
            Version++;
            return;
        }

        Set(id, new PropertyValue(kind, default, default, value.ToArray()));
    }

    [PerFrame]
    public bool TryGet(int id, out PropertyValue value) => values.TryGetValue(id, out value);

    public bool Has(int id) => values.ContainsKey(id);

    public float GetFloat(int id) => values.TryGetValue(id, out var value) ? value.Vector.X : 0f;

    public Vector4 GetVector(int id) => values.TryGetValue(id, out var value) ? value.Vector : Vector4.Zero;

    public Matrix4x4 GetMatrix(int id) => values.TryGetValue(id, out var value) ? value.Matrix : Matrix4x4.Identity;

    /// <summary>A copy of a vector array; empty when none is set.</summary>
    public Vector4[] GetVectorArray(int id) =>
        values.TryGetValue(id, out var value) && value.Reference is Vector4[] array ? [.. array] : [];

    /// <summary>A copy of a matrix array; empty when none is set.</summary>
    public Matrix4x4[] GetMatrixArray(int id) =>
        values.TryGetValue(id, out var value) && value.Reference is Matrix4x4[] array ? [.. array] : [];

    public Texture? GetTexture(int id) => values.TryGetValue(id, out var value) ? value.Texture : null;

    public void Remove(int id)
    {
        if (values.Remove(id))
            Version++;
    }

    public void Clear()
    {
        values.Clear();
        lent = false;
        Version++;
    }

    /// <summary>
    /// Takes over another sheet's values; arrays are shared, not copied. A copy that outlives the frame (the default)
    /// leaves both sheets lent, so that neither writes into a shared array again; the frame's queued draws, gone
    /// before the next frame's updates, copy as <paramref name="forFrame"/>.
    /// </summary>
    public void CopyFrom(PropertySheet other, bool forFrame = false)
    {
        values.Clear();
        foreach (var (id, value) in other.values)
            values[id] = value;
        if (!forFrame)
        {
            lent = true;
            other.lent = true;
        }

        Version++;
    }

    public void Set(int id, PropertyValue value)
    {
        values[id] = value;
        Version++;
    }
}
