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

    private RectTransform? rectTransform;

    [Script(Name = "isUI")] public bool IsUI { get => isUI; set => isUI = value; }

    [Script] public Transform? Target { get => target; set => target = value; }

    [Script] public Canvas? Canvas { get => canvas; set => canvas = value; }

    [Script] public Camera? Camera { get => gameCamera; set => gameCamera = value; }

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

    protected override void OnCreate()
    {
        rectTransform = Get<RectTransform>();
        if (gameCamera.IsMissing)
            gameCamera = Camera.Main;
    }

    protected override void OnStart() => SyncPosition();

    [PerFrame]
    protected override void OnLateUpdate()
    {
        if (gameCamera.IsMissing)
            gameCamera = Camera.Main;
        SyncPosition();
        if (isUI && !target.IsMissing)
            Transform.Position = target!.Position;
    }

    private void SyncPosition()
    {
        if (target.IsMissing || canvas.IsMissing || gameCamera.IsMissing || rectTransform.IsMissing)
            return;
        Transform.Position = ScreenPositionOf(target!.Position, gameCamera!, canvas!, rectTransform!);
    }

    /// <summary>The screen position of <see cref="CalculateScreenPosition"/>, for arguments known to be there.</summary>
    private static Vector3 ScreenPositionOf(Vector3 position, Camera camera, Canvas canvas, RectTransform transform)
    {
        var screen = camera.WorldToScreenPoint(position);
        return FollowPlane.ScreenPointToWorld(new Vector2(screen.X, screen.Y), canvas, transform);
    }
}
