using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// How a mesh effect's property setter takes a value: it stores it and marks the graphic's vertices dirty only when
/// it differs, vectors by the sum of their squared differences against a tolerance.
/// </summary>
internal static class MeshEffectChanges
{
    /// <summary>The least sum of squared component differences by which two vectors count as different.</summary>
    public const float VectorTolerance = 9.9999994e-11f;

    public static void Change<T>(this BaseMeshEffect effect, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        effect.Graphic?.SetVerticesDirty();
    }

    public static void Change(this BaseMeshEffect effect, ref Vector2 field, Vector2 value)
    {
        if (Vector2.DistanceSquared(field, value) < VectorTolerance)
            return;
        field = value;
        effect.Graphic?.SetVerticesDirty();
    }
}
