using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.ScreenAreas;

/// <summary>
/// The shared start of the screen-area adapters: each takes its own rectangle and stretches it over its parent, so
/// that its insets are the rectangle's lower-left and upper-right offsets, in the canvas's reference units.
/// </summary>
public abstract class ScreenAreaAdapter : Component
{
    protected RectTransform? RectTransform { get; private set; }

    /// <summary>Stretches the rectangle, then lets the kind take its reference and lay itself out.</summary>
    protected override void OnCreate()
    {
        RectTransform = SceneObject.GetOrAdd<RectTransform>();
        RectTransform.AnchorMin = Vector2.Zero;
        RectTransform.AnchorMax = Vector2.One;
        OnStretched();
    }

    protected abstract void OnStretched();

    /// <summary>The nearest canvas scaler at or above the object.</summary>
    protected CanvasScaler? FindScaler() => GetInParent<CanvasScaler>(includeInactive: true);

    protected void SetInsets(Vector2 lowerLeft, Vector2 upperRight)
    {
        if (RectTransform is null)
            return;
        RectTransform.OffsetMin = lowerLeft;
        RectTransform.OffsetMax = upperRight;
    }

    /// <summary>Component-wise approximate equality of two sizes.</summary>
    protected static bool Same(Vector2 a, Vector2 b) => Scalar.Approximately(a.X, b.X) && Scalar.Approximately(a.Y, b.Y);

    /// <summary>
    /// The reference size that the first adapter of a kind took, and the one it laid out for, shared by the kind's
    /// adapters of one engine.
    /// </summary>
    /// <typeparam name="TKind">The adapter's class, so that each kind has its own.</typeparam>
    protected sealed class SharedReference<TKind> where TKind : ScreenAreaAdapter
    {
        public Vector2 Resolution;
        public Vector2 LastApplied;

        public static SharedReference<TKind> Current => EngineModules.Current.Get<SharedReference<TKind>>();
    }
}
