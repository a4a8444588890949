using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Input;
using Corvane.Engine.Physics;
using Corvane.Runtime.Render;

namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// Turns a tap on the screen into a click on the nearest clickable entity under it, or, when there is none, a tap on
/// the nearest walkable ground, which the ground listeners hear. It sits on the camera that the taps look through.
/// </summary>
[Script("Corvane")]
public sealed class ClickManager : Component
{
    /// <summary>A finger or the pointer that moves further than this, in pixels, between down and up drags instead.</summary>
    private const float TapRadius = 10f;

    private const int MaxHits = 20;

    private static readonly RaycastHit[] clickableHits = new RaycastHit[MaxHits];
    private static readonly RaycastHit[] sceneHits = new RaycastHit[MaxHits];

    private static ClickManager? instance;

    /// <summary>Taps in here, in screen pixels, are ignored.</summary>
    private Rect reserve_rect;

    private Camera? lookCamera;
    private ClickGroundDelegate? clickGroundEvent;
    private Vector2 pressedAt;

    /// <summary>Hears a tap on walkable ground.</summary>
    [Script]
    public delegate void ClickGroundDelegate(RaycastHit hit);

    /// <summary>The live manager, or none.</summary>
    [Script] public static ClickManager? Instance => instance is { IsMissing: false } live ? live : null;

    /// <summary>Adds a ground listener, and gives all of them together.</summary>
    [Script]
    public ClickGroundDelegate? ListenClickGround(ClickGroundDelegate clickDelegate) =>
        clickGroundEvent += clickDelegate;

    [Script] public void UnlistenClickGround(ClickGroundDelegate clickDelegate) => clickGroundEvent -= clickDelegate;

    /// <summary>
    /// Ignores taps in the rectangle, in screen pixels. The scripts give it as a UI rectangle, whose edge offsets from
    /// its anchors are taken once the UI toolkit is here.
    /// </summary>
    public void SetReservedArea(Rect rect) => reserve_rect = rect;

    /// <summary>A tap at a screen position, in pixels from the bottom left.</summary>
    public void HandleOnTap(Vector2 position)
    {
        if (lookCamera is not { IsMissing: false } camera || Reserved(position))
            return;
        var ray = camera.ScreenPointToRay(new Vector3(position, 0f));
        if (NearestClickable(ray) is { } owner)
        {
            owner.TriggerClick();
            return;
        }

        if (clickGroundEvent is { } listeners && NearestGround(ray) is { } ground)
            listeners(ground);
    }

    protected override void OnCreate()
    {
        instance = this;
        lookCamera = Get<Camera>();
    }

    protected override void OnUpdate()
    {
        if (ReadTap(out var position))
            HandleOnTap(position);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
        lookCamera = null;
    }

    /// <summary>
    /// A single tap of this frame, read straight from the devices: a finger or the left button that went up near
    /// where it went down. The gesture layer's tap takes its place, and with it the rule that a tap over the UI is no
    /// tap on the world.
    /// </summary>
    private bool ReadTap(out Vector2 position)
    {
        foreach (var touch in Touchscreen.Touches)
        {
            if (touch.Phase == TouchPhase.Ended && Vector2.Distance(touch.Position, touch.StartPosition) <= TapRadius)
            {
                position = touch.Position;
                return true;
            }
        }

        position = Mouse.Position;
        if (Mouse.WasPressed(MouseButton.Left))
            pressedAt = position;
        return Mouse.WasReleased(MouseButton.Left) && Vector2.Distance(position, pressedAt) <= TapRadius;
    }

    private bool Reserved(Vector2 position) =>
        position.X >= reserve_rect.XMin && position.X < reserve_rect.XMax
        && position.Y >= reserve_rect.YMin && position.Y < reserve_rect.YMax;

    /// <summary>The owner of the nearest part hit whose owner is alive; the first one found on equal distances.</summary>
    private static ClickableObject? NearestClickable(Ray ray)
    {
        var count = PhysicsSystem.RaycastNonAlloc(ray, clickableHits, float.PositiveInfinity, Bit(GameLayers.Clickable));
        ClickableObject? nearest = null;
        var best = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            var hit = clickableHits[i];
            if (hit.Distance >= best || hit.Collider?.Get<Clickable>()?.Owner is not { IsMissing: false } owner)
                continue;
            best = hit.Distance;
            nearest = owner;
        }

        return nearest;
    }

    private static RaycastHit? NearestGround(Ray ray)
    {
        var count = PhysicsSystem.RaycastNonAlloc(ray, sceneHits, float.PositiveInfinity, Bit(GameLayers.Walkable));
        var nearest = -1;
        for (var i = 0; i < count; i++)
        {
            if (nearest < 0 || sceneHits[i].Distance < sceneHits[nearest].Distance)
                nearest = i;
        }

        return nearest < 0 ? null : sceneHits[nearest];
    }

    private static int Bit(int layer) => layer >= 0 ? 1 << layer : 0;
}
