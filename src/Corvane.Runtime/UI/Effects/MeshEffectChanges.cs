using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// How a mesh effect's property setter takes a value: it stores it, and marks the graphic's vertices dirty, only when
/// it differs; numbers, enumerations and flags exactly, colours and vectors by the sum of their squared component
/// differences against <see cref="EffectValues.Tolerance"/>.
/// </summary>
internal static class MeshEffectChanges
{
    public static void Change<T>(this BaseMeshEffect effect, ref T field, T value)
        where T : struct
    {
        if (Store(ref field, value))
            effect.Graphic?.SetVerticesDirty();
    }

    public static void Change(this BaseMeshEffect effect, ref Vector2 field, Vector2 value)
    {
        if (Store(ref field, value))
            effect.Graphic?.SetVerticesDirty();
    }

    public static void Change(this BaseMeshEffect effect, ref Color field, Color value)
    {
        if (Store(ref field, value))
            effect.Graphic?.SetVerticesDirty();
    }

    /// <summary>
    /// Stores <paramref name="value"/> when it differs, for a setter that does more on a change than mark the
    /// vertices; true when it stored.
    /// </summary>
    public static bool Store<T>(ref T field, T value)
        where T : struct =>
        SetPropertyUtility.SetStruct(ref field, value);

    /// <inheritdoc cref="Store{T}(ref T, T)"/>
    public static bool Store(ref Vector2 field, Vector2 value)
    {
        if (!EffectValues.Differs(field, value))
            return false;
        field = value;
        return true;
    }

    /// <inheritdoc cref="Store{T}(ref T, T)"/>
    public static bool Store(ref Color field, Color value)
    {
        if (!EffectValues.Differs(field, value))
            return false;
        field = value;
        return true;
    }
}
