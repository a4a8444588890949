using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.UI.Masks;

/// <summary>
/// Copies of materials with stencil settings, one per base material and setting: equal requests share one copy.
/// A copy keeps its base's shader, values and keywords, so the step works on any material an effect made.
/// </summary>
public static class StencilMaterials
{
    private static readonly Dictionary<Key, Material> copies = [];
    private static readonly List<Key> stale = [];

    /// <summary>
    /// The copy of <paramref name="baseMaterial"/> with this stencil state; <paramref name="colorMask"/> is RGBA bits,
    /// 15 all.
    /// </summary>
    public static Material Get(Material baseMaterial, int reference, StencilOperation operation,
        CompareFunction compare, int colorMask, int readMask = 255, int writeMask = 255)
    {
        var key = new Key(baseMaterial, reference, operation, compare, colorMask, readMask, writeMask);
        if (copies.TryGetValue(key, out var copy) && !copy.IsDestroyed)
            return copy;
        DropStale();
        copy = new Material(baseMaterial)
        {
            Name = $"Stencil {reference} {operation} {compare} ({baseMaterial.Name})",
            HideFlags = HideFlags.DontSave,
        };
        copy.SetFloat("_Stencil", reference);
        copy.SetFloat("_StencilOp", (float)operation);
        copy.SetFloat("_StencilComp", (float)compare);
        copy.SetFloat("_StencilReadMask", readMask);
        copy.SetFloat("_StencilWriteMask", writeMask);
        copy.SetFloat("_ColorMask", colorMask);
        copies[key] = copy;
        return copy;
    }

    /// <summary>How many copies are kept, for checks that equal requests share.</summary>
    public static int Count => copies.Count;

    private static void DropStale()
    {
        foreach (var (key, copy) in copies)
        {
            if (key.Base.IsDestroyed || copy.IsDestroyed)
                stale.Add(key);
        }

        foreach (var key in stale)
        {
            if (copies.Remove(key, out var copy))
                EngineObject.Destroy(copy);
        }

        stale.Clear();
    }

    private readonly record struct Key(Material Base, int Reference, StencilOperation Operation,
        CompareFunction Compare, int ColorMask, int ReadMask, int WriteMask);
}
