namespace Corvane.Runtime.World.Props;

/// <summary>
/// Moves an object's local position along three curves, one an axis, and scales it along a fourth, over a given
/// time, then calls back. The curves give, at each point of normalised time, the share of each axis's distance.
/// </summary>
[Script("Corvane")]
public sealed class CurveMove : Component
{
    [Stored] private Curve elasticX = Curve.Linear(0f, 0f, 1f, 1f);
    [Stored] private Curve elasticY = Curve.Linear(0f, 0f, 1f, 1f);
    [Stored] private Curve elasticZ = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The uniform local scale at each point of normalised time.</summary>
    [Stored] private Curve scale = Curve.Linear(0f, 0f, 1f, 1f);

    private Vector3 startPos;
    private Vector3 distanceUnit;
    private float elapseTime;
    private float totalTime;
    private Action? moveEndCallback;

    /// <summary>Moves from where the object is by up to <paramref name="distance_unit"/> a axis, replacing a move.</summary>
    [Script]
    public void Move(Vector3 distance_unit, float total_time, Action? move_end_callback)
    {
        startPos = Transform.LocalPosition;
        distanceUnit = distance_unit;
        elapseTime = 0f;
        totalTime = total_time;
        moveEndCallback = move_end_callback;
    }

    /// <summary>A move over the distances to a local position, unsigned: the curves decide the direction.</summary>
    [Script]
    public void MoveTo(Vector3 target_local_pos, float total_time, Action? move_end_callback) =>
        Move(Vector3.Abs(target_local_pos - Transform.LocalPosition), total_time, move_end_callback);

    [Script] public bool IsMoveing() => totalTime > 0f;

    /// <summary>Stops where the object is, without the callback.</summary>
    [Script] public void StopMove() => totalTime = 0f;

    protected override void OnUpdate()
    {
        if (totalTime <= 0f)
            return;
        elapseTime += Time.Delta;
        var u = elapseTime / totalTime;
        Transform.LocalPosition = startPos + new Vector3(
            distanceUnit.X * elasticX.Evaluate(u),
            distanceUnit.Y * elasticY.Evaluate(u),
            distanceUnit.Z * elasticZ.Evaluate(u));
        if (elapseTime >= totalTime)
        {
            elapseTime = 0f;
            totalTime = 0f;
            moveEndCallback?.Invoke();
        }

        var size = scale.Evaluate(u);
        Transform.LocalScale = new Vector3(size, size, size);
    }
}
