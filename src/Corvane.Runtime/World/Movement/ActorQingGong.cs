using Corvane.Engine.Animations;
using Corvane.Engine.Hosting;
using Corvane.Engine.Physics;
using Corvane.Runtime.Render;

namespace Corvane.Runtime.World.Movement;

/// <summary>
/// The leap of an actor: while enabled, the actor is a rigid body that a jump's curves lift and carry forward at each
/// physics step, that gravity pulls down once the curves end, and that lands when contact with the ground cuts its
/// fall. It keeps off the grid's border cells, and reports each state to one listener. <see cref="MoveableObject"/>
/// owns it and switches it on for each leap.
/// </summary>
public sealed class ActorQingGong : Component
{
    /// <summary>Below this vertical speed, in units a second, a leap without curves counts as hovering.</summary>
    private const float HoverSpeed = 0.5f;

    /// <summary>Seconds of hovering after which the actor lands where it is.</summary>
    private const float StuckSeconds = 1f;

    /// <summary>Seconds of falling with nothing below after which the actor is put back on valid ground.</summary>
    private const float EndlessFallSeconds = 3f;

    /// <summary>How far below its feet the actor looks for ground while falling, in units.</summary>
    private const float FallRayStart = 2f;

    private const float FallRayLength = 1000f;

    /// <summary>The probe's length before the ground has been seen, in units.</summary>
    private const float FarProbe = 3f;

    private const float ProbeLift = 0.1f;

    /// <summary>Distance between two border samples along the step, in units.</summary>
    private const float SweepSpacing = 0.5f;

    /// <summary>Gravity is this much stronger during a forced landing.</summary>
    private const float ForcedGravity = 4f;

    /// <summary>The least downward speed of a forced landing, in units a second.</summary>
    private const float ForcedFallSpeed = -10f;

    private float forwardSpeed;
    private float gravityMultiplier = 1f;

    /// <summary>Gain of the turn toward the steering direction: degrees per radian of heading error per second.</summary>
    private float turnSpeed = 1000f;

    private float drag;
    private bool autoJump;
    private Rigidbody? rigidbody;
    private Action<QingGongState>? stateCallBack;
    private bool isGrounded = true;
    private float groundCheckDistance = 0.3f;
    private QingGongState curState;
    private Vector3 inputDir;
    private Curve? verticalCurve;
    private Curve? horizonCurve;
    private float stuckTimer;
    private float timer;
    private bool isForceLand;
    private Vector3 lastValidPos;
    private bool recordedValid;
    private float downTimer;
    private float lastFallingSpeed;
    private bool readyToGround;

    public float ForwardSpeed { get => forwardSpeed; set => forwardSpeed = value; }

    public bool AutoJump { get => autoJump; set => autoJump = value; }

    public float GravityMultiplier { get => gravityMultiplier; set => gravityMultiplier = value; }

    public QingGongState State => curState;

    /// <summary>Where an aborted or endless leap puts the actor back.</summary>
    public Vector3 LastValidPosition => lastValidPos;

    public float Drag
    {
        get => drag;
        set
        {
            if (value == drag)
                return;
            drag = value;
            if (rigidbody is { IsMissing: false } body)
                body.Drag = value;
        }
    }

    /// <summary>The actor's rigid body, made on first use: no turning, no gravity of its own, interpolated.</summary>
    public Rigidbody Rigidbody
    {
        get
        {
            if (rigidbody is { IsMissing: false, IsBeingDestroyed: false } body)
                return body;
            body = Get<Rigidbody>() is { IsBeingDestroyed: false } existing ? existing : SceneObject.Add<Rigidbody>();
            body.FreezeRotation = true;
            body.UseGravity = false;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            body.Drag = drag;
            if (GetInChildren<Collider>() is { } collider)
                collider.SharedMaterial = Slippery();
            rigidbody = body;
            return body;
        }
    }

    /// <summary>The grid that tells valid ground, borders and tunnels, for every actor.</summary>
    public static GridFindWay? Grid
    {
        get => Map.Grid;
        set => Map.Grid = value;
    }

    /// <summary>Where the grid's origin lies in the world, and the world size of one cell along x and z.</summary>
    public static void SetLogicMap(int originX, int originY, int cellWidth, int cellHeight)
    {
        Map.OriginX = originX;
        Map.OriginY = originY;
        Map.Width = cellWidth;
        Map.Height = cellHeight;
    }

    /// <summary>The grid coordinates of a world x and z, as fractions.</summary>
    public static Vector2 WorldToLogic(float x, float y) =>
        new((x - Map.OriginX) / Map.Width, (y - Map.OriginY) / Map.Height);

    public static bool IsValidArea(Vector3 position) =>
        Map.Grid is { } grid && Cell(position, out var x, out var y) && !grid.IsBlock(x, y, false, false);

    public static bool IsBorder(Vector3 position) =>
        Map.Grid is { } grid && Cell(position, out var x, out var y) && grid.IsBorder(x, y);

    public static bool IsTunnelArea(Vector3 position) =>
        Map.Grid is { } grid && Cell(position, out var x, out var y) && grid.IsTunnelArea(x, y);

    public void SetStateChangeCallBack(Action<QingGongState>? listener) => stateCallBack = listener;

    /// <summary>Starts a jump, <paramref name="progress"/> (0 to 1) of its length already done.</summary>
    public void AddJumpForce(ActorQingGongObject jump, float progress)
    {
        verticalCurve = jump.EnableVerticalCurve ? jump.VerticalCurve : null;
        if (jump.EnableHorizonCurve)
        {
            inputDir = Vector3.Zero;
            horizonCurve = jump.HorizonCurve;
        }
        else
        {
            horizonCurve = null;
        }

        stuckTimer = 0f;
        lastFallingSpeed = 0f;
        readyToGround = false;
        timer = Time.FixedTime - jump.Time * progress;
        curState = QingGongState.None;
        RecordIfValid();
    }

    public void AdjustMoveMent(float fx, float fy)
    {
        if (isForceLand)
            return;
        inputDir = new Vector3(fx, 0f, fy);
        if (inputDir.LengthSquared() > 1f)
            inputDir = Vector3.Normalize(inputDir);
    }

    /// <summary>Ends the jump by falling straight down, with gravity four times as strong.</summary>
    public void ForceLanding()
    {
        if (isForceLand)
            return;
        isForceLand = true;
        verticalCurve = null;
        horizonCurve = null;
        var body = Rigidbody;
        body.Velocity = new Vector3(0f, MathF.Min(body.Velocity.Y, ForcedFallSpeed), 0f);
    }

    /// <summary>Aborts the leap at once and puts the actor back where it last stood on valid ground.</summary>
    public void StopQinggong()
    {
        verticalCurve = null;
        horizonCurve = null;
        isGrounded = true;
        curState = QingGongState.None;
        if (rigidbody is { IsMissing: false } body)
            body.Velocity = Vector3.Zero;
        Transform.Position = lastValidPos;
        stateCallBack?.Invoke(QingGongState.Stop);
    }

    public void StopForwardMove()
    {
        horizonCurve = null;
        forwardSpeed = 0f;
        var body = Rigidbody;
        body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
    }

    protected override void OnEnable()
    {
        curState = QingGongState.None;
        stuckTimer = 0f;
        isForceLand = false;
        autoJump = false;
        downTimer = 0f;
        lastFallingSpeed = 0f;
        inputDir = Vector3.Zero;
        readyToGround = false;

        // Until a jump has started on valid ground, an abort puts the actor back where this leap began, not at the
        // world's origin.
        if (!recordedValid)
            lastValidPos = Transform.Position;

        // A leap may carry the actor off screen, and its animation must go on there; this is not undone later.
        if (Get<Animator>() is { } animator)
            animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
    }

    protected override void OnDisable()
    {
        // Every leap starts with a fresh body at rest.
        if (rigidbody is { IsMissing: false } body)
            DestroyImmediate(body);
        rigidbody = null;
    }

    protected override void OnFixedUpdate()
    {
        var body = Rigidbody;
        var step = Time.FixedDelta;
        if (HoveredTooLong(body, step) || FellOnto(body, step))
        {
            Land();
            return;
        }

        CheckGroundStatus();
        if (isGrounded && verticalCurve is null && horizonCurve is null)
            return;
        ApplyGravity(body);
        Steer(step);
        ApplyForwardSpeed(body, step);
        ApplyVerticalSpeed(body);
        UpdateState(body.Velocity.Y);
    }

    private bool HoveredTooLong(Rigidbody body, float step)
    {
        if (verticalCurve is not null || horizonCurve is not null || MathF.Abs(body.Velocity.Y) >= HoverSpeed)
            return false;
        stuckTimer += step;
        return stuckTimer >= StuckSeconds;
    }

    /// <summary>True when a fall ends: its speed dropped, as contact with the ground does, or it never met anything.</summary>
    private bool FellOnto(Rigidbody body, float step)
    {
        if (curState != QingGongState.Down)
            return false;
        var vertical = body.Velocity.Y;
        if (vertical > lastFallingSpeed)
            return true;
        lastFallingSpeed = vertical;
        var start = Transform.Position - new Vector3(0f, FallRayStart, 0f);
        if (!PhysicsSystem.Raycast(start, Vector3.Down, FallRayLength))
            downTimer += step;
        if (downTimer <= EndlessFallSeconds)
            return false;
        Transform.Position = lastValidPos;
        return true;
    }

    private void CheckGroundStatus()
    {
        var length = readyToGround ? groundCheckDistance : FarProbe;
        if (curState != QingGongState.Up
            && PhysicsSystem.Raycast(Transform.Position + new Vector3(0f, ProbeLift, 0f), Vector3.Down, length, ProbeMask()))
        {
            if (!readyToGround && verticalCurve is null)
            {
                readyToGround = true;
                stateCallBack?.Invoke(QingGongState.ReadyToGround);
            }

            return;
        }

        isGrounded = false;
    }

    private void ApplyGravity(Rigidbody body)
    {
        if (verticalCurve is not null)
            return;
        var scale = gravityMultiplier * (isForceLand ? ForcedGravity : 1f);
        body.AddForce(PhysicsSystem.Gravity * scale);
    }

    private void Steer(float step)
    {
        if (isForceLand || inputDir.LengthSquared() <= 0.01f)
            return;
        var local = Transform.InverseTransformDirection(inputDir);
        var degrees = step * turnSpeed * MathF.Atan2(local.X, local.Z);
        Transform.Rotation *= Quaternion.AngleAxis(degrees, Vector3.Up);
    }

    private void ApplyForwardSpeed(Rigidbody body, float step)
    {
        if (isForceLand)
            return;
        var facing = Transform.Forward;
        if (curState == QingGongState.Down)
            body.Velocity = new Vector3(facing.X * forwardSpeed, body.Velocity.Y, facing.Z * forwardSpeed);

        var velocity = body.Velocity;
        var sweep = velocity * step;
        if (CrossesBorder(velocity, sweep))
        {
            body.Velocity = new Vector3(0f, velocity.Y, 0f);
            return;
        }

        if (curState != QingGongState.Down && horizonCurve is { } curve)
        {
            var speed = curve.Evaluate(CurveTime(curve, out var ended));
            if (ended)
                horizonCurve = null;
            body.Velocity = new Vector3(facing.X * speed, body.Velocity.Y, facing.Z * speed);
        }

        if (autoJump && IsValidArea(Transform.Position) && !IsValidArea(Transform.Position + sweep))
        {
            StopForwardMove();
            autoJump = false;
        }
    }

    /// <summary>
    /// Whether the step would stop at a border. The samples run along the velocity for as far as the step's squared
    /// length, which is how leaps have always been measured; an automatic jump is not stopped by borders.
    /// </summary>
    private bool CrossesBorder(Vector3 velocity, Vector3 sweep)
    {
        var direction = velocity.Length() > 1e-5f ? Vector3.Normalize(velocity) : Vector3.Zero;
        var reach = sweep.LengthSquared();
        var position = Transform.Position;
        for (var along = 0f; along <= reach; along += SweepSpacing)
        {
            if (IsBorder(position + direction * along))
                return !autoJump;
        }

        return false;
    }

    private void ApplyVerticalSpeed(Rigidbody body)
    {
        if (verticalCurve is not { } curve)
            return;
        var speed = curve.Evaluate(CurveTime(curve, out var ended));
        if (ended)
            verticalCurve = null;
        var velocity = body.Velocity;
        body.Velocity = new Vector3(velocity.X, speed, velocity.Z);
    }

    /// <summary>Seconds into the jump, held at the curve's last key, which ends the curve.</summary>
    private float CurveTime(Curve curve, out bool ended)
    {
        var t = Time.FixedTime - timer;
        var last = curve.Count > 0 ? curve[curve.Count - 1].Time : 0f;
        ended = t >= last;
        return ended ? last : t;
    }

    private void UpdateState(float vertical)
    {
        var state = vertical > 0f ? QingGongState.Up : vertical < 0f ? QingGongState.Down : curState;
        if (state == curState)
            return;
        curState = state;
        stateCallBack?.Invoke(state);
        if (state == QingGongState.Down)
            downTimer = 0f;
    }

    private void Land()
    {
        isGrounded = true;
        if (stateCallBack is null)
            return;
        if (!readyToGround)
        {
            readyToGround = true;
            stateCallBack(QingGongState.ReadyToGround);
        }

        stateCallBack(QingGongState.OnGround);
    }

    private void RecordIfValid()
    {
        if (!IsValidArea(Transform.Position))
            return;
        lastValidPos = Transform.Position;
        recordedValid = true;
    }

    private static bool Cell(Vector3 position, out int x, out int y)
    {
        var cell = WorldToLogic(position.X, position.Z);
        x = Truncate(cell.X);
        y = Truncate(cell.Y);
        return true;
    }

    /// <summary>Toward zero; what no integer can hold becomes the least one, so it lies outside every grid.</summary>
    private static int Truncate(float value) =>
        float.IsFinite(value) && value > int.MinValue && value < int.MaxValue ? (int)value : int.MinValue;

    private static int ProbeMask()
    {
        var mask = PhysicsSystem.AllLayers;
        foreach (var layer in (ReadOnlySpan<int>)[GameLayers.Role, GameLayers.MainRole, GameLayers.Clickable])
        {
            if (layer >= 0)
                mask &= ~(1 << layer);
        }

        return mask;
    }

    /// <summary>Frictionless and unbouncing, so the actor slides along walls.</summary>
    private static PhysicMaterial Slippery() => new("QingGong")
    {
        StaticFriction = 0f,
        DynamicFriction = 0f,
        Bounciness = 0f,
        FrictionCombine = PhysicMaterialCombine.Multiply,
        BounceCombine = PhysicMaterialCombine.Multiply,
    };

    private static LogicMap Map => EngineModules.Current.Get<LogicMap>();

    /// <summary>The running engine's walk grid and where it lies in the world.</summary>
    private sealed class LogicMap
    {
        public GridFindWay? Grid;
        public int OriginX;
        public int OriginY;
        public int Width;
        public int Height;
    }
}
