using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Input.Gestures;
using Corvane.Engine.Physics;
using Corvane.Engine.UI;
using Corvane.Runtime.Render;

namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// Turns a tap on the screen into a click on the nearest clickable entity under it, or, when there is none, a tap on
/// the nearest walkable ground, which the ground listeners hear. It sits on the camera that the taps look through, and
/// hears the gesture layer's taps, which never come from over the UI.
/// </summary>
[Script("Corvane")]
public sealed class ClickManager : Component
{
    private const int MaxHits = 20;

    private static readonly RaycastHit[] clickableHits = new RaycastHit[MaxHits];
    private static readonly RaycastHit[] sceneHits = new RaycastHit[MaxHits];

    /// <summary>Taps in here, in screen pixels, are ignored.</summary>
    private Rect reservedArea;

    private Camera? lookCamera;
    private ClickGroundDelegate? clickGroundEvent;
    private Action<Gesture>? onTap;

    /// <summary>Hears a tap on walkable ground.</summary>
    [Script]
    public delegate void ClickGroundDelegate(RaycastHit hit);

    /// <summary>The live manager, or none.</summary>
    [Script]
    public static ClickManager? Instance =>
        EngineModules.Current.Find<ClickManager>() is { IsMissing: false } live ? live : null;

    /// <summary>Adds a ground listener, and gives all of them together.</summary>
    [Script]
    public ClickGroundDelegate? ListenClickGround(ClickGroundDelegate clickDelegate) =>
        clickGroundEvent += clickDelegate;

    [Script] public void UnlistenClickGround(ClickGroundDelegate clickDelegate) => clickGroundEvent -= clickDelegate;

    /// <summary>
    /// Ignores taps in the rectangle that runs from the UI rectangle's lower-left to its upper-right edge offsets from
    /// its anchors, read as screen pixels.
    /// </summary>
    [Script]
    public void SetResearveArea(RectTransform rect)
    {
        var min = rect.OffsetMin;
        var max = rect.OffsetMax;
        SetReservedArea(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    /// <summary>Ignores taps in the rectangle, in screen pixels.</summary>
    public void SetReservedArea(Rect rect) => reservedArea = rect;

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
        EngineModules.Current.Set(this);
        lookCamera = Get<Camera>();
        onTap = OnTap;
        GestureEvents.Tap += onTap;
    }

    protected override void OnDestroy()
    {
        if (EngineModules.Current.Find<ClickManager>() == this)
            EngineModules.Current.Set<ClickManager>(null);
        lookCamera = null;

        // A destroyed manager would ignore the taps anyway; letting go keeps the static event from holding it.
        GestureEvents.Tap -= onTap;
    }

    private void OnTap(Gesture tap) => HandleOnTap(tap.Position);

    private bool Reserved(Vector2 position) =>
        position.X >= reservedArea.XMin && position.X < reservedArea.XMax
        && position.Y >= reservedArea.YMin && position.Y < reservedArea.YMax;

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

        // The shared buffers must not keep the colliders they met, nor their maps once those are gone.
        Array.Clear(clickableHits, 0, count);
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

        RaycastHit? found = nearest < 0 ? null : sceneHits[nearest];
        Array.Clear(sceneHits, 0, count);
        return found;
    }

    private static int Bit(int layer) => layer >= 0 ? 1 << layer : 0;
}
