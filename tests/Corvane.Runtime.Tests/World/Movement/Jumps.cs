using Corvane.Engine.Assets;
using Corvane.Runtime.World.Movement;

namespace Corvane.Runtime.Tests.World.Movement;

/// <summary>Jump descriptions for tests.</summary>
internal static class Jumps
{
    /// <summary>Rises at <paramref name="speed"/> units a second, slowing evenly to rest after the seconds given.</summary>
    public static ActorQingGongObject Rising(float speed, float seconds, float forward = 0f)
    {
        var jump = DataAsset.Create<ActorQingGongObject>();
        jump.VerticalCurve = Curve.Linear(0f, speed, seconds, 0f);
        jump.EnableVerticalCurve = true;
        if (forward > 0f)
        {
            jump.HorizonCurve = Curve.Constant(0f, seconds, forward);
            jump.EnableHorizonCurve = true;
        }

        return jump;
    }
}
