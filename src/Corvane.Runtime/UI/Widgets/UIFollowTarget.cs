using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI;
using Corvane.Runtime.UI.Follow;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>
/// Keeps a UI element over the screen point of a world object, for names and markers above actors. It moves after the
/// frame's updates, so it sees where the object went that frame; an object behind the camera sends the element far
/// off the screen rather than to a mirrored point in front.
/// </summary>
[Script("Corvane")]
public sealed class UIFollowTarget : Component
{
    /// <summary>A screen point beyond any screen, where an element over something behind the camera goes.</summary>
    private static readonly Vector2 offScreen = new(10000f, 10000f);

    /// <summary>The world object followed; without one the element stays where it is.</summary>
    [Stored] private Transform? target;

    /// <summary>The camera that sees the target; the main camera when unset.</summary>
    [Stored] private Camera? gameCamera;

    /// <summary>The canvas the element is drawn on.</summary>
    [Stored] private Canvas? canvas;

    private RectTransform? rectTransform;

    [Script] public Transform? Target { get => target; set => target = value; }

    [Script] public Canvas? Canvas { get => canvas; set => canvas = value; }

    [Script] public Camera? Camera { get => gameCamera; set => gameCamera = value; }

    /// <summary>
    /// The world point at which an element on <paramref name="canvas"/>, in the plane of <paramref name="transform"/>,
    /// is drawn over the world <paramref name="position"/> as <paramref name="camera"/> sees it; the origin when the
    /// ray misses the plane or the canvas is of no known kind.
    /// </summary>
    [Script]
    public static Vector3 CalculateScreenPosition(Vector3 position, Camera? camera, Canvas? canvas,
        RectTransform? transform)
    {
        if (FollowPlane.LacksArguments(camera, canvas, transform))
            return Vector3.Zero;
        var screen = camera!.WorldToScreenPoint(position);
        var point = screen.Z < 0f ? offScreen : new Vector2(screen.X, screen.Y);
        return FollowPlane.ScreenPointToWorld(point, canvas!, transform!);
    }

    /// <summary>Puts the element over the target once, when the target, canvas, camera and rectangle are all there.</summary>
    public void SyncPosition()
    {
        if (target.IsMissing || canvas.IsMissing || gameCamera.IsMissing || rectTransform.IsMissing)
            return;
        Transform.Position = CalculateScreenPosition(target!.Position, gameCamera, canvas, rectTransform);
    }

    protected override void OnCreate()
    {
        rectTransform = Transform as RectTransform;
        if (gameCamera.IsMissing)
            gameCamera = Camera.Main;
    }

    protected override void OnStart() => SyncPosition();

    protected override void OnLateUpdate()
    {
        if (gameCamera.IsMissing)
            gameCamera = Camera.Main;
        SyncPosition();
    }
}
