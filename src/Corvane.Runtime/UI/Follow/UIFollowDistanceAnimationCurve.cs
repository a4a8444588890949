using Corvane.Engine.Assets;

namespace Corvane.Runtime.UI.Follow;

/// <summary>
/// The scale curve that distance labels share: from the near distance (time 0) to the far one (time 1), the label's
/// size. By default a smooth fall from full size to nothing.
/// </summary>
[Script("Game")]
public sealed class UIFollowDistanceAnimationCurve : DataAsset
{
    [Stored] private Curve curve = DefaultCurve();

    [Script]
    public UIFollowDistanceAnimationCurve()
    {
    }

    /// <summary>The curve; a script that sets none puts the default back, since every label of the asset reads it.</summary>
    [Script] public Curve Curve { get => curve; set => curve = value ?? DefaultCurve(); }

    /// <summary>Value 1 at time 0 and 0 at time 1, both keys flat.</summary>
    public static Curve DefaultCurve() => new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));
}
