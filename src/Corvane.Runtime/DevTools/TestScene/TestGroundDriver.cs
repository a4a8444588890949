using System.Globalization;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Engine.Input.Gestures;
using Corvane.Engine.Physics;
using Corvane.Engine.Tweens;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Render;
using Corvane.Runtime.Render.Optimisation;
using Corvane.Runtime.Render.Shadows;
using Corvane.Runtime.World.Actors.Looks;
using Corvane.Runtime.World.Cameras;
using Corvane.Runtime.World.Movement;

namespace Corvane.Runtime.DevTools.TestScene;

/// <summary>
/// Turns a loaded map scene into a walkable test ground: it spawns a role actor with a follow camera rig and a
/// projector shadow, walks the actor by the W, A, S and D keys, taps and an on-screen speed slider, turns and zooms the
/// camera by swipes and pinches, and takes the actor into flight, up, down and back to the ground from a small panel.
/// </summary>
/// <remarks>
/// The two drivers differ only in where their templates come from and which actor they choose. The flight states
/// follow from three flags: walking (none), taking off (<see cref="isFly"/> and <see cref="isFlyUp"/>), flying
/// (<see cref="isFly"/> alone) and landing (<see cref="isFly"/> and <see cref="isFlyDown"/>). Main thread only.
/// </remarks>
public abstract class TestGroundDriver : Component
{
    public const string CameraRigBundle = "scenes_prefab";
    public const string CameraRigAsset = "CameraFollow.prefab";
    public const string ProjectorBundle = "misc/projector_prefab";
    public const string ProjectorAsset = "HardShadowProjector.prefab";

    /// <summary>Where the test animator controllers lie among the packaged resources.</summary>
    public const string ControllerFolder = "TestController/Role/";

    /// <summary>The controller variant the set-up loads.</summary>
    public const string ControllerVariant = "2";

    /// <summary>The animator's integer parameter: 1 while a move order runs, 0 once it ends.</summary>
    public const string StatusParameter = "status";

    public const string LandingRefused = "不能在不可行走区域停止飞行！";
    public const string NoGroundToFly = "[SceneDriver] 出生点下没有可行走地面，不能飞行";

    public const float WalkSpeed = 5f;
    public const float FlySpeed = 15f;
    public const float MinSliderSpeed = 5f;
    public const float MaxSliderSpeed = 20f;

    /// <summary>The turn rate of every turn order.</summary>
    private const float TurnRate = 10f;

    /// <summary>How far ahead of the actor a stick order aims, in units.</summary>
    private const float StickReach = 8f;

    private const float TakeOffSeconds = 1f;
    private const float LandingSeconds = 1f;
    private const float HeightStepSeconds = 0.2f;

    /// <summary>How far one press of rise or descend moves the fly height, and the room it needs.</summary>
    private const float HeightStep = 2f;
    private const float HeightRoom = 1f;

    private const float PanelSide = 100f;

    [Stored] private AssetID actorAsset;

    /// <summary>The follow camera rig found above the main camera.</summary>
    [Stored] private CameraFollow? cameraFollow;

    /// <summary>Descend works only while the fly height minus 1 stays above the ground under the actor plus this.</summary>
    [Stored] private float minFlyOffset = 2f;

    /// <summary>Rise works only while the fly height plus 1 stays below this.</summary>
    [Stored] private float maxFlyHeight = 120f;

    /// <summary>The walking speed of every move order, in units a second; <see cref="FlySpeed"/> in flight.</summary>
    [Stored] private float moveSpeed = WalkSpeed;

    /// <summary>A wing that the flying actor wears; landing destroys it.</summary>
    [Stored] private SceneObject? wing;

    private SceneObject? player;
    private Animator? animator;
    private MoveableObject? moveable;
    private float curFlyHeight;
    private bool isFly;
    private bool isFlyUp;
    private bool isFlyDown;

    private readonly Action<Gesture> onSwipe;
    private readonly Action<Gesture> onPinch;
    private readonly Action<Gesture> onTap;
    private readonly Action onTakenOff;
    private readonly Action onLanded;
    private readonly Action<float> onRiseStep;
    private readonly Action<float> onDescendStep;
    private bool subscribed;
    private IDisposable? guiPass;
    private float shownSpeed = float.NaN;
    private string speedText = "";

    protected TestGroundDriver()
    {
        onSwipe = OnSwipe;
        onPinch = OnPinch;
        onTap = OnSimpleTap;
        onTakenOff = TakenOff;
        onLanded = Landed;
        onRiseStep = RiseStep;
        onDescendStep = DescendStep;
    }

    public AssetID ActorAsset { get => actorAsset; set => actorAsset = value; }

    public CameraFollow? CameraFollow => cameraFollow;

    /// <summary>The spawned actor, or null before the set-up reached it.</summary>
    protected SceneObject? PlayerObject { get => player; set => player = value; }

    public MoveableObject? Moveable => moveable;

    public Animator? Animator => animator;

    public float MoveSpeed { get => moveSpeed; set => moveSpeed = value; }

    /// <summary>
    /// The height that take-off aims for and rise and descend change: at set-up the walkable ground under the spawn
    /// point, negative infinity where there is none.
    /// </summary>
    public float CurFlyHeight => curFlyHeight;

    public bool IsFly => isFly;

    public bool IsFlyUp => isFlyUp;

    public bool IsFlyDown => isFlyDown;

    public SceneObject? Wing { get => wing; set => wing = value; }

    /// <summary>One walk order from a stick direction: x right, y forward, each -1..1, relative to the camera.</summary>
    public void OnJoystickUpdate(float fx, float fy)
    {
        if (isFlyUp || isFlyDown || moveable.IsMissing || player.IsMissing)
            return;
        var dir = ActuallyMoveDir(fx, fy);
        var d = dir.Length() > 0.00001f ? Vector2.Normalize(dir) : Vector2.Zero;
        var position = player!.Transform.Position;
        var target = new Vector3(position.X + StickReach * d.X, position.Y, position.Z + StickReach * d.Y);
        moveable!.RotateTo(target, TurnRate);
        if (float.IsNegativeInfinity(moveable.Height(GameLayers.Walkable, target)))
            return;
        moveable.MoveTo(target, moveSpeed);
        animator?.SetInteger(StatusParameter, 1);
    }

    /// <summary>
    /// The stick direction as a world direction on the ground (x, z), turned by the main camera's heading: (0, 1) is
    /// the camera's forward laid flat, and (0, -1) its reverse. The turn is taken to pitch and yaw alone, so that the
    /// half turn of a stick pulled straight back is about the vertical.
    /// </summary>
    public Vector2 ActuallyMoveDir(float fx, float fy)
    {
        var q = Quaternion.FromToRotation(Vector3.Forward, new Vector3(fx, 0f, fy));
        var euler = q.EulerAngles;
        var q2 = Quaternion.FromEuler(Degrees360(euler.X), Degrees360(euler.Y), 0f);
        var forward = Camera.Main is { } camera ? camera.Transform.Forward : Vector3.Forward;
        forward.Y = 0f;
        var turned = Vector3.Transform(forward, q2);
        return new Vector2(turned.X, turned.Z);
    }

    /// <summary>
    /// The packaged resource path of a test controller: "TestController/Role/", the actor asset's number over 1000,
    /// "_ Controller" and the variant; null when the name is not a decimal number before ".prefab".
    /// </summary>
    public static string? GetAnimatorOCPath(string asset, string single)
    {
        var number = asset.EndsWith(".prefab", StringComparison.Ordinal) ? asset[..^".prefab".Length] : asset;
        if (!long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return null;
        return string.Create(CultureInfo.InvariantCulture, $"{ControllerFolder}{id / 1000}_ Controller{single}");
    }

    /// <summary>Destroys the wing, when there is one, and takes the animator's second layer's weight away.</summary>
    public void RemoveWing()
    {
        if (!wing.IsMissing)
            Destroy(wing);
        wing = null;
        animator?.SetLayerWeight(1, 0f);
    }

    /// <summary>Gives the movement component the driver's fly height; the argument is not used.</summary>
    public void UpdateFlyHeight(float height)
    {
        if (!moveable.IsMissing)
            moveable!.SetFlyHeight = curFlyHeight;
    }

    /// <summary>Spawns the actor with its movement and controller, points the camera rig at it and hears gestures.</summary>
    public bool InitActor()
    {
        if (Spawn(CameraRigBundle, CameraRigAsset) is null)
            return false;
        actorAsset = ChooseActor(actorAsset);
        if (Spawn(actorAsset.BundleName ?? "", actorAsset.AssetName ?? "") is not { } actor)
            return false;
        player = actor;
        actor.GetInChildren<ActorRender>()?.SetIsCastShadow(true);
        animator = actor.GetInChildren<Animator>();
        moveable = actor.GetOrAdd<MoveableObject>();
        moveable.SetPosition(Transform.Position);
        curFlyHeight = moveable.Height(GameLayers.Walkable, Vector3.Zero);
        moveable.SetMoveCallback(_ => animator?.SetInteger(StatusParameter, 0));

        if (!LoadController(actorAsset.AssetName ?? ""))
            return false;
        FollowWithCamera(actor);
        if (NeedsGestureHost())
            new SceneObject("Gestures").Add<GestureHost>();
        GestureEvents.Swipe += onSwipe;
        GestureEvents.Pinch += onPinch;
        GestureEvents.Tap += onTap;
        subscribed = true;
        return true;
    }

    /// <summary>The shadow projector, aimed at the actor.</summary>
    public bool InitShadowProjector()
    {
        if (Spawn(ProjectorBundle, ProjectorAsset) is not { } shadow)
            return false;
        if (shadow.GetInChildren<ShadowProjector>() is { } projector)
            projector.SetTarget(player?.Transform);
        return true;
    }

    /// <summary>The flight panel: take-off and landing at the bottom left, height at the bottom right.</summary>
    public void DrawFly()
    {
        var height = Screen.Height;
        var left = new Rect(0f, height - PanelSide, PanelSide, PanelSide);
        GuiControls.Box(left, "");
        GuiLayout.BeginArea(left);
        GuiLayout.Label("飞行切换：");
        if (GuiLayout.Button("关闭此面板"))
            SceneObject.SetActive(false);
        if (GuiLayout.Button("飞行") && !isFly)
            TakeOff();
        if (GuiLayout.Button("降落") && isFly)
            Land();
        GuiLayout.EndArea();

        if (!isFly || isFlyUp)
            return;
        var right = new Rect(Screen.Width - PanelSide, height - PanelSide, PanelSide, PanelSide);
        GuiControls.Box(right, "");
        GuiLayout.BeginArea(right);
        GuiLayout.Label("飞行高度：");
        if (GuiLayout.Button("上升"))
            Rise();
        if (GuiLayout.Button("下降"))
            Descend();
        GuiLayout.EndArea();
    }

    /// <summary>What "飞行" does: the actor's height eases to the fly height, then it flies at the flying speed.</summary>
    public void TakeOff()
    {
        if (isFly || moveable.IsMissing || player.IsMissing || !HasGroundToFly())
            return;
        moveable!.StopMove();
        isFly = isFlyUp = true;
        player!.Transform.TweenHeight(curFlyHeight, TakeOffSeconds).OnDone(onTakenOff);
    }

    /// <summary>What "降落" does: over walkable ground the actor eases down to it; elsewhere it is refused and logged.</summary>
    public void Land()
    {
        if (!isFly || moveable.IsMissing || player.IsMissing)
            return;
        var ground = moveable!.Height(GameLayers.Walkable, Vector3.Zero);
        if (float.IsNegativeInfinity(ground))
        {
            Log.Error(LandingRefused);
            return;
        }

        moveable.StopMove();
        isFlyDown = true;
        player!.Transform.TweenHeight(ground, LandingSeconds).OnDone(onLanded);
    }

    /// <summary>What "上升" does: the fly height grows by 2 over 0.2 s while it stays below the highest.</summary>
    public void Rise()
    {
        if (!HasGroundToFly() || curFlyHeight + HeightRoom >= maxFlyHeight)
            return;
        Tweening.FromTo(curFlyHeight, curFlyHeight + HeightStep, HeightStepSeconds, onRiseStep, this);
    }

    /// <summary>What "下降" does: the fly height drops by 2 over 0.2 s while it keeps clear of the ground.</summary>
    public void Descend()
    {
        if (!HasGroundToFly() || moveable.IsMissing)
            return;
        var ground = moveable!.Height(GameLayers.Walkable, Vector3.Zero);
        if (curFlyHeight - HeightRoom <= ground + minFlyOffset)
            return;
        Tweening.FromTo(curFlyHeight, curFlyHeight - HeightStep, HeightStepSeconds, onDescendStep, this);
    }

    /// <summary>Walks to where a tap meets the walkable ground, only while walking.</summary>
    public void OnSimpleTap(Gesture gesture)
    {
        if (isFly || isFlyDown || isFlyUp || gesture.TapCount != 1 || moveable.IsMissing
            || Camera.Main is not { } camera)
            return;
        var ray = camera.ScreenPointToRay(new Vector3(gesture.Position, 0f));
        var hits = PhysicsSystem.RaycastAll(ray, float.PositiveInfinity, 1 << GameLayers.Walkable);
        if (hits.Length == 0)
            return;
        var point = hits[0].Point;
        moveable!.RotateTo(point, TurnRate);
        moveable.MoveTo(point, moveSpeed);
        animator?.SetInteger(StatusParameter, 1);
    }

    public void OnSwipe(Gesture gesture)
    {
        if (!cameraFollow.IsMissing)
            cameraFollow!.Swipe(gesture.SwipeVector.X, gesture.SwipeVector.Y);
    }

    public void OnPinch(Gesture gesture)
    {
        if (!cameraFollow.IsMissing)
            cameraFollow!.Pinch(gesture.PinchDelta);
    }

    /// <summary>The actor to spawn, given the one the driver holds.</summary>
    protected abstract AssetID ChooseActor(AssetID held);

    /// <summary>An instance of a template, or null with the loader's error logged.</summary>
    protected abstract SceneObject? Spawn(string bundleName, string assetName);

    /// <summary>Whether the set-up makes a scene object of its own for the gesture events.</summary>
    protected abstract bool NeedsGestureHost();

    /// <summary>The whole set-up; each step that fails stops it there, with its error logged.</summary>
    protected void SetUp()
    {
        SceneOptimizeMgr.StaticBatch();
        if (!InitActor() || !InitShadowProjector())
            return;
        SceneOptimizeMgr.SetCenterPoint(player!.Transform);
    }

    protected override void OnEnable() => guiPass ??= GuiPasses.Add(OnGui);

    protected override void OnDisable()
    {
        guiPass?.Dispose();
        guiPass = null;
    }

    [PerFrame]
    protected override void OnUpdate()
    {
        if (moveable.IsMissing)
            return;
        if (Keyboard.IsDown(Key.W))
            OnJoystickUpdate(0f, 1f);
        if (Keyboard.IsDown(Key.S))
            OnJoystickUpdate(0f, -1f);
        if (Keyboard.IsDown(Key.A))
            OnJoystickUpdate(-1f, 0f);
        if (Keyboard.IsDown(Key.D))
            OnJoystickUpdate(1f, 0f);
    }

    protected override void OnDestroy()
    {
        if (!subscribed)
            return;
        GestureEvents.Swipe -= onSwipe;
        GestureEvents.Pinch -= onPinch;
        GestureEvents.Tap -= onTap;
        subscribed = false;
    }

    [PerFrame]
    private void OnGui()
    {
        GuiControls.Label(new Rect(5f, 5f, 100f, 25f), "Speed:");
        moveSpeed = GuiControls.HorizontalSlider(new Rect(50f, 10f, 100f, 100f), moveSpeed, MinSliderSpeed, MaxSliderSpeed);
        GuiControls.Label(new Rect(5f, 25f, 100f, 25f), SpeedText());
        DrawFly();
    }

    /// <summary>The speed in the default number format, made again only when the speed changed.</summary>
    [PerFrame]
    private string SpeedText()
    {
        if (moveSpeed.Equals(shownSpeed))
            return speedText;
        shownSpeed = moveSpeed;
        speedText = FormatSpeed(moveSpeed);
        return speedText;
    }

    private static string FormatSpeed(float speed) => speed.ToString(CultureInfo.InvariantCulture);

    /// <summary>Without walkable ground under the spawn point there is no height to fly at; refused and logged.</summary>
    private bool HasGroundToFly()
    {
        if (!float.IsNegativeInfinity(curFlyHeight))
            return true;
        Log.Error(NoGroundToFly);
        return false;
    }

    private bool LoadController(string assetName)
    {
        if (GetAnimatorOCPath(assetName, ControllerVariant) is not { } path)
        {
            Log.Error($"[SceneDriver] the actor asset \"{assetName}\" is no decimal number before \".prefab\"");
            return false;
        }

        if (!animator.IsMissing)
            animator!.RuntimeAnimatorController = Resources.Load<RuntimeAnimatorController>(path);
        return true;
    }

    private void FollowWithCamera(SceneObject actor)
    {
        if (Camera.Main?.SceneObject.GetInParent<CameraFollow>(includeInactive: true) is not { } follow)
            return;
        follow.Target = actor.Transform;
        follow.SyncImmediate();
        cameraFollow = follow;
    }

    private void TakenOff()
    {
        if (moveable.IsMissing)
            return;
        moveable!.IsFly = true;
        isFlyUp = false;
        moveSpeed = FlySpeed;
    }

    private void Landed()
    {
        isFlyDown = false;
        isFly = false;
        if (!moveable.IsMissing && !player.IsMissing)
        {
            moveable!.IsFly = false;
            moveable.SetOffset(Vector3.Zero);
            moveable.SetPosition(player!.Transform.Position);
        }

        RemoveWing();
        moveSpeed = WalkSpeed;
    }

    private void RiseStep(float value)
    {
        Log.Error("=====" + value.ToString(CultureInfo.InvariantCulture));
        SetFlyHeight(value);
    }

    private void DescendStep(float value) => SetFlyHeight(value);

    private void SetFlyHeight(float value)
    {
        curFlyHeight = value;
        if (!moveable.IsMissing)
            moveable!.SetFlyHeight = value;
    }

    private static float Degrees360(float degrees)
    {
        var wrapped = degrees % 360f;
        return wrapped < 0f ? wrapped + 360f : wrapped;
    }
}
