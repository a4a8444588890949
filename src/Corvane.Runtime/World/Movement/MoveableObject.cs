using Corvane.Engine.Physics;
using Corvane.Runtime.Render;

namespace Corvane.Runtime.World.Movement;

/// <summary>
/// Moves an actor over the world as the scripts command: straight moves and turns that end in a result, placement
/// on the ground that rays find below, two ways of flying, and in leap mode the hand-over of jumps and drops to
/// <see cref="ActorQingGong"/>. Moves and turns run on unscaled time, so they keep their pace while the game is slowed
/// or paused.
/// </summary>
/// <remarks>Move results: 1 arrived, 2 stopped by a step up too high, 0 stopped or left the ground.</remarks>
[Script("Corvane")]
public sealed class MoveableObject : Component
{
    /// <summary>Ground rays start this far above the point they sample.</summary>
    private const float RayHeight = 10000f;

    /// <summary>A move closer than this, horizontally, has arrived.</summary>
    private const float ArrivalDistance = 1e-5f;

    /// <summary>A turn closer than this to its goal, in degrees, has arrived.</summary>
    private const float ArrivalDegrees = 0.01f;

    private static readonly RaycastHit[] hits = new RaycastHit[8];

    /// <summary>
    /// The largest height step a move takes in leap mode, up or down: the running engine's, 1 until scripts set it.
    /// </summary>
    [Script(Name = "heightDifference")]
    public static float HeightDifference
    {
        get => Steps.Largest;
        set => Steps.Largest = value;
    }

    private static LeapSteps Steps => EngineModules.Current.Get<LeapSteps>();

    [Stored] private bool checkWater;

    /// <summary>Depth of water above the ground beyond which the actor stands on the water.</summary>
    [Stored] private float waterHeight;

    [Stored] private float min_fly_height = 2f;
    [Stored] private float max_fly_height = 120f;
    [Stored] private float jumpHorizonSpeed = 5f;

    /// <summary>Moves keep the current height: no ground, no offsets.</summary>
    [Script] public bool isWalkFree;

    /// <summary>Leap mode: heights come from the nearer level, steps hand over to the leap, jumps are taken.</summary>
    [Script] public bool enableQingGong;

    /// <summary>Outside leap mode, ground sampling also finds buildings.</summary>
    [Script] public bool checkBuilding;

    private bool rotating;
    private Quaternion rotateTarget = Quaternion.Identity;
    private float rotateSpeed;
    private Action<int>? rotateCallback;
    private bool moving;
    private Vector3 moveTarget;
    private float moveSpeed;
    private Action<int>? moveCallback;
    private Vector3 offset;
    private bool isInWater;
    private Action<bool>? enterWaterCallBack;
    private bool isFly;
    private Vector3 flyOffset;
    private float flyHeight;
    private bool isKunFly;
    private float kunFlyHeight;
    private float walkHeight;
    private bool isSimpleJump;
    private bool isOnGround = true;
    private ActorQingGong? qingGong;
    private Action<QingGongState>? stateCallBack;
    private bool isKeepGroundH;

    [Script]
    public bool CheckWater
    {
        get => checkWater;
        set
        {
            if (value == checkWater)
                return;
            checkWater = value;
            Replace();
        }
    }

    [Script]
    public float WaterHeight
    {
        get => waterHeight;
        set
        {
            if (value == waterHeight)
                return;
            waterHeight = value;
            if (checkWater)
                Replace();
        }
    }

    [Script] public bool IsInWater => isInWater;

    [Script]
    public bool IsFly
    {
        get => isFly;
        set
        {
            if (value)
            {
                flyHeight = Height(GameLayers.Walkable, Vector3.Zero) + min_fly_height;
            }
            else
            {
                flyHeight = 0f;
                SetFlyOffset(Vector3.Zero);
            }

            isFly = value;
        }
    }

    /// <summary>The world height kept while flying.</summary>
    [Script] public float SetFlyHeight { get => flyHeight; set => flyHeight = value; }

    [Script] public float MinFlyHeight { get => min_fly_height; set => min_fly_height = value; }

    [Script] public float MaxFlyHeight { get => max_fly_height; set => max_fly_height = value; }

    [Script]
    public bool IsKunFly
    {
        get => isKunFly;
        set
        {
            kunFlyHeight = 0f;
            walkHeight = 0f;
            if (!value)
                SetFlyOffset(Vector3.Zero);
            isKunFly = value;
        }
    }

    /// <summary>The lift above the last ground found, while kun-flying.</summary>
    [Script] public float SetKunFlyHeight { get => kunFlyHeight; set => kunFlyHeight = value; }

    /// <summary>Kun-flying counts as standing on the ground.</summary>
    [Script] public bool IsOnGround => isOnGround || isKunFly;

    [Script]
    public float JumpHorizonSpeed
    {
        get => jumpHorizonSpeed;
        set
        {
            jumpHorizonSpeed = value;
            if (enableQingGong)
                QingGong.ForwardSpeed = value;
        }
    }

    /// <summary>The leap controller, added on first use, switched off.</summary>
    public ActorQingGong QingGong
    {
        get
        {
            if (qingGong is { IsMissing: false } existing)
                return existing;
            var added = SceneObject.Add<ActorQingGong>();
            added.Enabled = false;
            added.SetStateChangeCallBack(QingGongStateChanged);
            qingGong = added;
            return added;
        }
    }

    [Script]
    public void SetPosition(Vector3 position)
    {
        if (isOnGround)
            Transform.Position = FixToGround(position) + offset + flyOffset;
    }

    [Script] public void SetPosition(float x, float y, float z) => SetPosition(new Vector3(x, y, z));

    /// <summary>The position with its height replaced by the ground's.</summary>
    [Script]
    public Vector3 FixToGround(Vector3 position)
    {
        var ground = enableQingGong ? GetNearestHeight(position) : HeightByMask(GroundMask(), position);
        if (checkWater)
            ground = StandOnWater(position, ground);
        if (float.IsNegativeInfinity(ground))
            ground = isKeepGroundH && !enableQingGong ? Transform.Position.Y : position.Y;
        return new Vector3(position.X, ground, position.Z);
    }

    /// <summary>The highest ground on one layer, or negative infinity; the zero vector stands for this object.</summary>
    [Script] public float Height(int layer, Vector3 position) => HeightByMask(layer >= 0 ? 1 << layer : 0, position);

    [Script]
    public void SetOffset(Vector3 value)
    {
        offset = value;
        if (isOnGround)
            Replace();
    }

    [Script] public Vector3 GetOffset() => offset;

    [Script] public float GetOffsetY() => offset.Y;

    [Script]
    public void SetFlyOffset(Vector3 value)
    {
        flyOffset = value;
        Replace();
    }

    [Script] public void SetIsKeepGroundH(bool isKeep) => isKeepGroundH = isKeep;

    /// <summary>Back to the state of a pooled actor; walk-free, fly heights, water depth and jump speed stay.</summary>
    [Script]
    public void Reset()
    {
        moving = false;
        rotating = false;
        enableQingGong = false;
        checkBuilding = false;
        isFly = false;
        isSimpleJump = false;
        isKunFly = false;
        isOnGround = true;
        CheckWater = false;
        isInWater = false;
        offset = Vector3.Zero;
        flyOffset = Vector3.Zero;
        moveCallback = null;
        rotateCallback = null;
        enterWaterCallBack = null;
        stateCallBack = null;
        isKeepGroundH = false;
        if (qingGong is { IsMissing: false } leap)
            DestroyImmediate(leap);
        qingGong = null;
    }

    [Script]
    public void SetRotation(float x, float y, float z) =>
        Transform.Rotation = Quaternion.FromEuler(x, y, z);

    [Script] public void SetRotation(Quaternion rotation) => Transform.Rotation = rotation;

    [Script]
    public void SetRotationOffset(float x, float y, float z) =>
        SetRotationOffset(new Vector3(x, y, z));

    [Script]
    public void SetRotationOffset(Vector3 degrees) =>
        Transform.Rotation = Quaternion.FromEuler(Transform.Rotation.EulerAngles + degrees);

    [Script]
    public void SetRotationX(float x) =>
        Transform.Rotation = Quaternion.FromEuler(x, Transform.Rotation.EulerAngles.Y, 0f);

    /// <summary>Turns about the vertical toward the point, at a rate of approach; a point straight above is ignored.</summary>
    [Script]
    public void RotateTo(Vector3 target, float speed)
    {
        if (!isOnGround)
            return;
        var position = Transform.Position;
        var direction = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        if (direction.LengthSquared() <= float.Epsilon)
            return;
        rotateTarget = Quaternion.LookRotation(direction, Vector3.Up);
        rotateSpeed = speed;
        rotating = true;
    }

    [Script] public void RotateTo(float x, float y, float z, float speed) => RotateTo(new Vector3(x, y, z), speed);

    [Script]
    public void StopRotate()
    {
        rotating = false;
        rotateCallback?.Invoke(0);
    }

    [Script] public bool GetIsRotating() => rotating;

    [Script] public void SetRotateCallback(Action<int>? listener) => rotateCallback = listener;

    /// <summary>Moves straight toward the point at <paramref name="speed"/> units a second; a running move is replaced.</summary>
    [Script]
    public void MoveTo(Vector3 target, float speed)
    {
        if (!isOnGround)
            return;
        moveTarget = target;
        moveSpeed = speed;
        moving = true;
    }

    [Script] public void MoveTo(float x, float y, float z, float speed) => MoveTo(new Vector3(x, y, z), speed);

    [Script]
    public void StopMove()
    {
        moving = false;
        moveCallback?.Invoke(0);
    }

    [Script] public void SetMoveCallback(Action<int>? listener) => moveCallback = listener;

    /// <summary>Keeps the listener and tells it at once whether the actor is in water.</summary>
    [Script]
    public void SetEnterWaterCallBack(Action<bool>? listener)
    {
        enterWaterCallBack = listener;
        listener?.Invoke(isInWater);
    }

    [Script]
    public void Jump(ActorQingGongObject qinggongObject)
    {
        if (!enableQingGong)
            return;
        isSimpleJump = false;
        var leap = StartLeap();
        leap.AutoJump = false;
        leap.AddJumpForce(qinggongObject, 0f);
    }

    /// <summary>A jump that steers toward <paramref name="target"/>.</summary>
    [Script]
    public void SimpleJump(ActorQingGongObject qinggongObject, Vector3 target, bool autoJump)
    {
        if (!enableQingGong)
            return;
        moveTarget = target;
        isSimpleJump = true;
        var leap = StartLeap();
        leap.AutoJump = autoJump;
        leap.AddJumpForce(qinggongObject, 0f);
    }

    /// <summary>Takes up a jump in the air at <paramref name="height"/>, <paramref name="progress"/> of it done.</summary>
    [Script]
    public void JumpFormAir(float height, Vector3 target, ActorQingGongObject qinggongObject, float progress)
    {
        if (!enableQingGong)
            return;
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, height, position.Z);
        var aim = new Vector3(target.X, height, target.Z);
        var facing = new Vector3(aim.X - position.X, 0f, aim.Z - position.Z);
        if (facing.LengthSquared() > float.Epsilon)
            Transform.Rotation = Quaternion.LookRotation(facing, Vector3.Up);
        moveTarget = aim;
        isSimpleJump = true;
        StartLeap().AddJumpForce(qinggongObject, progress);
        LeaveGround();
    }

    [Script]
    public void ForceLanding()
    {
        if (enableQingGong && qingGong is { IsMissing: false, Enabled: true } leap)
            leap.ForceLanding();
    }

    [Script]
    public void StopQinggong()
    {
        if (qingGong is { IsMissing: false, Enabled: true } leap)
            leap.StopQinggong();
    }

    [Script]
    public void AdjustMoveMent(float fx, float fy)
    {
        if (enableQingGong && !isOnGround && !isKunFly)
            QingGong.AdjustMoveMent(fx, fy);
    }

    [Script]
    public void SetQingGongTarget(Vector3 target)
    {
        if (enableQingGong && isSimpleJump)
            moveTarget = target;
    }

    [Script]
    public void SetGravityMultiplier(float multiplier)
    {
        if (enableQingGong)
            QingGong.GravityMultiplier = multiplier;
    }

    [Script]
    public void SetDrag(float drag)
    {
        if (enableQingGong)
            QingGong.Drag = drag;
    }

    [Script] public void SetStateChangeCallBack(Action<QingGongState>? listener) => stateCallBack = listener;

    /// <summary>Makes the grid the one that every actor's leap consults.</summary>
    [Script] public static void SetGridFindWay(GridFindWay? gridFindWay) => ActorQingGong.Grid = gridFindWay;

    [Script]
    public static void SetLogicMap(int origin_x, int origin_y, int width, int height) =>
        ActorQingGong.SetLogicMap(origin_x, origin_y, width, height);

    public bool IsTunnelArea(Vector3 position) => enableQingGong && ActorQingGong.IsTunnelArea(position);

    /// <summary>
    /// The ground in leap mode: the higher of walkable ground and buildings, except in a tunnel cell, where the actor
    /// keeps to the level nearer its own height, so that it walks on under a building.
    /// </summary>
    public float GetNearestHeight(Vector3 position)
    {
        var current = Transform.Position.Y;
        var walkable = HeightByMask(LayerBit(GameLayers.Walkable), position);
        if (float.IsNegativeInfinity(walkable))
            walkable = current;
        var building = HeightByMask(BuildingMask(), position);
        if (float.IsNegativeInfinity(building))
            building = walkable;
        if (!ActorQingGong.IsTunnelArea(position))
            return MathF.Max(walkable, building);
        return MathF.Abs(building - current) <= MathF.Abs(walkable - current) ? building : walkable;
    }

    /// <summary>The highest hit of a ray straight down through the point, or negative infinity.</summary>
    public float HeightByMask(int layerMask, Vector3 position)
    {
        if (position.LengthSquared() < 1e-10f)
            position = Transform.Position;
        var count = PhysicsSystem.RaycastNonAlloc(position + new Vector3(0f, RayHeight, 0f), Vector3.Down, hits,
            float.PositiveInfinity, layerMask);
        var highest = float.NegativeInfinity;
        for (var i = 0; i < count; i++)
        {
            if (hits[i].Point.Y > highest)
            {
                highest = hits[i].Point.Y;
                walkHeight = highest;
            }
        }

        // The shared buffer must not keep the colliders it met, nor their maps once those are gone.
        Array.Clear(hits, 0, count);
        return float.IsNegativeInfinity(highest) && isKunFly ? walkHeight : highest;
    }

    protected override void OnUpdate()
    {
        if (!isOnGround || (!moving && !rotating))
            return;
        if (moving && rotating)
        {
            var position = DoPosition(Transform.Position);
            var rotation = DoRotation(Transform.Rotation);
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
        else if (moving)
        {
            Transform.Position = DoPosition(Transform.Position);
        }
        else
        {
            Transform.Rotation = DoRotation(Transform.Rotation);
        }
    }

    protected override void OnLateUpdate()
    {
        if (isFly && flyHeight > 0f)
        {
            var ground = Height(GameLayers.Walkable, Vector3.Zero);
            if (float.IsNegativeInfinity(ground))
                return;
            flyHeight = MathF.Max(flyHeight, ground + min_fly_height);
            SetFlyOffset(new Vector3(0f, flyHeight - ground, 0f));
        }
        else if (isKunFly && kunFlyHeight > 0f)
        {
            SetFlyOffset(new Vector3(0f, kunFlyHeight, 0f));
        }
    }

    /// <summary>Simple and mid-air jumps steer toward their target at each physics step.</summary>
    protected override void OnFixedUpdate()
    {
        if (isOnGround || isKunFly || !isSimpleJump)
            return;
        var position = Transform.Position;
        var toward = new Vector3(moveTarget.X - position.X, 0f, moveTarget.Z - position.Z);
        var direction = toward.Length() > ArrivalDistance ? Vector3.Normalize(toward) : Vector3.Zero;
        QingGong.AdjustMoveMent(direction.X, direction.Z);
    }

    private Vector3 DoPosition(Vector3 current)
    {
        var remaining = new Vector3(moveTarget.X - current.X, 0f, moveTarget.Z - current.Z);
        var length = remaining.Length();
        Vector3 p;

        // A target nearer than the least direction that can be worked out has arrived; it would never be reached.
        var direction = length > ArrivalDistance ? remaining / length : Vector3.Zero;
        var step = direction * (Time.UnscaledDelta * moveSpeed);
        if (length <= ArrivalDistance || step.LengthSquared() >= remaining.LengthSquared())
        {
            p = moveTarget;
            moving = false;
            moveCallback?.Invoke(1);
        }
        else
        {
            p = current + step;
        }

        if (enableQingGong)
        {
            var ground = GetNearestHeight(p);
            var heightDifference = HeightDifference;
            if (current.Y - ground > heightDifference)
            {
                LeaveGround();
                QingGong.Enabled = true;
                p.Y = current.Y;
            }
            else if (ground - current.Y > heightDifference)
            {
                p = current;
                moving = false;
                moveCallback?.Invoke(2);
            }
            else
            {
                p.Y = ground;
            }
        }
        else if (isWalkFree)
        {
            p.Y = current.Y;
            return p;
        }
        else
        {
            p = FixToGround(p);
        }

        return p + offset + flyOffset;
    }

    private Quaternion DoRotation(Quaternion current)
    {
        var turned = Quaternion.SlerpClamped(current, rotateTarget, Time.UnscaledDelta * rotateSpeed);
        var dot = MathF.Abs(Quaternion.Dot(turned, rotateTarget));
        var degrees = dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * 57.29578f;
        if (degrees >= ArrivalDegrees)
            return turned;
        rotating = false;
        rotateCallback?.Invoke(1);
        return rotateTarget;
    }

    private float StandOnWater(Vector3 position, float ground)
    {
        var water = HeightByMask(LayerBit(GameLayers.Water), position);
        var inWater = float.IsNegativeInfinity(ground)
            ? !float.IsNegativeInfinity(water)
            : water - ground > waterHeight;
        if (enterWaterCallBack is not null && inWater != isInWater)
            enterWaterCallBack(inWater);
        isInWater = inWater;
        return inWater ? water : ground;
    }

    private void Replace() => Transform.Position = FixToGround(Transform.Position) + offset + flyOffset;

    private void LeaveGround()
    {
        if (!isOnGround)
            return;
        isOnGround = false;
        moving = false;
        moveCallback?.Invoke(0);
        rotating = false;
        rotateCallback?.Invoke(0);
    }

    /// <summary>The leap is switched on before its settings, since switching it on resets them.</summary>
    private ActorQingGong StartLeap()
    {
        var leap = QingGong;
        leap.Enabled = true;
        leap.ForwardSpeed = jumpHorizonSpeed;
        return leap;
    }

    private void QingGongStateChanged(QingGongState state)
    {
        if (state is QingGongState.OnGround or QingGongState.Stop)
        {
            isOnGround = true;
            QingGong.Enabled = false;
        }
        else
        {
            LeaveGround();
        }

        stateCallBack?.Invoke(state);
    }

    private int GroundMask() => checkBuilding ? LayerBit(GameLayers.Walkable) | BuildingMask() : LayerBit(GameLayers.Walkable);

    private static int BuildingMask() => LayerBit(GameLayers.SmallBuilding) | LayerBit(GameLayers.BigBuilding);

    private static int LayerBit(int layer) => layer >= 0 ? 1 << layer : 0;

    /// <summary>What the leap mode's moves take of one engine's scripts.</summary>
    private sealed class LeapSteps
    {
        public float Largest = 1f;
    }
}
