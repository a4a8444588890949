namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>
/// Flies an object to a target at a speed shaped by a curve over time, raised by a jump curve, and calls back on
/// arrival; it calls back again every frame it stays there, until the scripts disable it or give it a new flight.
/// </summary>
[Script("Corvane")]
public sealed class FollowTarget : Component
{
    /// <summary>Below this distance the direction to the target counts as none.</summary>
    private const float Arrived = 0.00001f;

    private Transform? target;

    /// <summary>Seconds of flight to a factor of <see cref="speed"/>.</summary>
    [Stored] private Curve speedCurve = Curve.Constant(0f, 1f, 1f);

    /// <summary>Units a second.</summary>
    [Stored] private float speed = 1f;

    /// <summary>Seconds of flight to a factor of <see cref="jumpHeight"/>.</summary>
    [Stored] private Curve jumpCurve = Curve.Constant(0f, 1f, 0f);

    [Stored] private float jumpHeight = 1f;

    private Action? complete;
    private Vector3 normalPosition;
    private float time;

    [Script]
    public void Follow(Transform? target, Action? complete)
    {
        this.target = target;
        this.complete = complete;
        time = 0f;
        normalPosition = Transform.Position;
    }

    protected override void OnEnable() => time = 0f;

    protected override void OnDisable() => complete = null;

    protected override void OnUpdate()
    {
        if (target.IsMissing)
            return;
        var delta = Time.Delta;
        time += delta;
        var jump = jumpCurve.Evaluate(time);
        var pace = speedCurve.Evaluate(time);
        var toTarget = target!.Position - Transform.Position;
        var distance = toTarget.Length();
        var direction = distance <= Arrived ? Vector3.Zero : toTarget / distance;
        var step = direction * speed * pace * delta;
        if (toTarget.LengthSquared() > step.LengthSquared())
        {
            normalPosition += step;
            Transform.Position = normalPosition + Vector3.UnitY * (jumpHeight * jump);
            return;
        }

        Transform.Position = target.Position;
        complete?.Invoke();
    }
}
