using Corvane.Engine.Assets;

namespace Corvane.Runtime.World.Movement;

/// <summary>
/// A jump as content: how fast the actor rises or sinks, and how fast it goes forward along its facing, over the
/// seconds of the jump. Either curve may be switched off.
/// </summary>
[Script("Corvane")]
public sealed class ActorQingGongObject : DataAsset
{
    /// <summary>Seconds to vertical speed, in units a second.</summary>
    [Stored] private Curve verticalCurve = new();

    /// <summary>Seconds to forward speed, in units a second.</summary>
    [Stored] private Curve horizonCurve = new();

    [Stored] private bool enableVerticalCurve;
    [Stored] private bool enableHorizonCurve;

    /// <summary>Seconds; 0 until worked out.</summary>
    [Stored] private float time;

    /// <summary>An empty jump, for scripts that fill in its curves.</summary>
    [Script]
    public ActorQingGongObject()
    {
    }

    [Script] public Curve VerticalCurve { get => verticalCurve; set => verticalCurve = value; }

    [Script] public Curve HorizonCurve { get => horizonCurve; set => horizonCurve = value; }

    [Script]
    public bool EnableVerticalCurve
    {
        get => enableVerticalCurve;
        set => enableVerticalCurve = value;
    }

    [Script]
    public bool EnableHorizonCurve
    {
        get => enableHorizonCurve;
        set => enableHorizonCurve = value;
    }

    /// <summary>The length of the jump: the later of the enabled curves' last keys, worked out once it is not 0.</summary>
    [Script]
    public float Time
    {
        get
        {
            if (time == 0f)
                time = MathF.Max(LastKey(enableVerticalCurve, verticalCurve), LastKey(enableHorizonCurve, horizonCurve));
            return time;
        }
    }

    private static float LastKey(bool enabled, Curve curve) =>
        enabled && curve.Count > 0 ? curve[curve.Count - 1].Time : 0f;
}
