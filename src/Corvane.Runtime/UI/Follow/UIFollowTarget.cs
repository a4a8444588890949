using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Follow;

/// <summary>
/// Keeps a UI element at the screen position of a world target, after each frame's updates; or, for a target that is
/// itself a UI element, at that element. A target behind the camera is placed where its mirrored screen point falls.
/// </summary>
[Script("Game")]
public sealed class UIFollowTarget : Component
{
    [Stored] private Transform? target;

    /// <summary>The camera that sees the target; the main camera when unset.</summary>
    [Stored] private Camera? gameCamera;

    /// <summary>The canvas of the element, whose plane the point is put on.</summary>
    [Stored] private Canvas? canvas;

    /// <summary>The target is a UI element: the element stands at its world position.</summary>
    [Stored("_isUI")] private bool isUI;

    private static readonly Pass batch = new();

    private RectTransform? rectTransform;

    /// <summary>
    /// The scene's shape (<see cref="SceneShape"/>) in which the road was last found common, with what was found on
    /// it: the element's parent, the element's bit for <see cref="FollowBlock"/>, and whether the target is an element
    /// and whether it is a root. A set of any of the fields that the road is checked by forgets it.
    /// </summary>
    private long roadShape = -1;
    private Transform? roadParent;
    private ulong roadBit;
    private FollowBlock.TargetKind roadTarget;

    [Script(Name = "isUI")] public bool IsUI { get => isUI; set => (isUI, roadShape) = (value, -1); }

    [Script] public Transform? Target { get => target; set => (target, roadShape) = (value, -1); }

    [Script] public Canvas? Canvas { get => canvas; set => (canvas, roadShape) = (value, -1); }

    [Script] public Camera? Camera { get => gameCamera; set => (gameCamera, roadShape) = (value, -1); }

    /// <summary>
    /// A world position's screen point through <paramref name="camera"/>, put on the plane of
    /// <paramref name="transform"/>: straight for an overlay canvas, through the canvas's camera otherwise. (0, 0, 0)
    /// when the plane is not met, for an unknown render mode, and, with an error, for a missing argument.
    /// </summary>
    [Script]
    public static Vector3 CalculateScreenPosition(Vector3 position, Camera? camera, Canvas? canvas,
        RectTransform? transform)
    {
        if (FollowPlane.LacksArguments(camera, canvas, transform))
            return Vector3.Zero;
        return ScreenPositionOf(position, camera!, canvas!, transform!);
    }

    /// <summary>Neighbours in the late-update list follow in one pass, which reads the camera and parent once.</summary>
    protected override LateUpdateBatch? LateBatch => batch;

    protected override void OnCreate()
    {
        rectTransform = Get<RectTransform>();
        if (gameCamera.IsMissing)
            gameCamera = Camera.Main;
    }

    protected override void OnStart()
    {
        var inputs = default(FollowInputs);
        SyncPosition(ref inputs);
    }

    [PerFrame]
    protected override void OnLateUpdate()
    {
        var inputs = default(FollowInputs);
        Follow(ref inputs);
    }

    /// <summary>One late update, with what the followers before it in the same pass have read.</summary>
    [PerFrame]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Follow(ref FollowInputs inputs)
    {
        if (gameCamera.IsMissing)
            gameCamera = Camera.Main;
        SyncPosition(ref inputs);
        if (isUI && !target.IsMissing)
            inputs.Place(Transform, target!.Position);
    }

    [PerFrame]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SyncPosition(ref FollowInputs inputs)
    {
        if (target.IsMissing || canvas.IsMissing || gameCamera.IsMissing || rectTransform.IsMissing)
            return;
        var screen = inputs.WorldToScreenPoint(gameCamera!, target!.Position);
        var world = FollowPlane.ScreenPointToWorld(new Vector2(screen.X, screen.Y), canvas!, rectTransform!);
        inputs.Place(Transform, world);
    }

    /// <summary>
    /// Joins <paramref name="block"/> with this late update when it takes the common road: a world target seen on an
    /// overlay by an unturned element with no children under a parent (<see cref="FollowBlock"/>). False for any
    /// other, which follows by itself.
    /// </summary>
    [PerFrame]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TryJoin(ref FollowBlock block, ref FollowInputs inputs)
    {
        // Found common in this shape of the scene: the links are as they were, and only the element's turn is left
        // to see.
        if (roadShape == SceneShape.Version)
        {
            if (rectTransform!.Rotation != Quaternion.Identity)
                return false;
            block.Add(rectTransform, target!, gameCamera!, roadParent!, roadBit, roadTarget, ref inputs);
            return true;
        }

        if (isUI)
            return false;
        if (!block.Sees(gameCamera, canvas))
        {
            if (gameCamera.IsMissing)
                gameCamera = Camera.Main;
            if (gameCamera.IsMissing || canvas.IsMissing || canvas!.RenderMode != RenderMode.ScreenSpaceOverlay)
                return false;
            block.See(gameCamera!, canvas);
        }

        if (target.IsMissing || rectTransform.IsMissing)
            return false;
        var element = rectTransform!;
        if (element.Parent is not { } parent || element.ChildCount != 0 || element != Transform
            || block.IsCamera(element))
            return false;
        (roadShape, roadParent, roadBit, roadTarget) =
            (SceneShape.Version, parent, FollowBlock.BitOf(element), FollowBlock.KindOf(target!));
        if (element.Rotation != Quaternion.Identity)
            return false;
        block.Add(element, target!, gameCamera!, parent, roadBit, roadTarget, ref inputs);
        return true;
    }

    /// <summary>The screen position of <see cref="CalculateScreenPosition"/>, for arguments known to be there.</summary>
    private static Vector3 ScreenPositionOf(Vector3 position, Camera camera, Canvas canvas, RectTransform transform)
    {
        var screen = camera.WorldToScreenPoint(position);
        return FollowPlane.ScreenPointToWorld(new Vector2(screen.X, screen.Y), canvas, transform);
    }

    /// <summary>
    /// The late updates of neighbouring followers, as their own hooks do them, in one loop that reads the camera's
    /// projection and the elements' parent once (<see cref="FollowInputs"/>) and does the common road's moves eight
    /// at a time (<see cref="FollowBlock"/>).
    /// </summary>
    private sealed class Pass : LateUpdateBatch
    {

        [PerFrame]
        protected override void Run(ref LateUpdateRun run)
        {
            var inputs = default(FollowInputs);
            var block = default(FollowBlock);
            while (run.Next(out var component))
            {
                var follower = (UIFollowTarget)component;
                if (follower.TryJoin(ref block, ref inputs))
                    continue;
                block.Flush(ref inputs);
                follower.Follow(ref inputs);
            }

            block.Flush(ref inputs);
        }
    }
}
