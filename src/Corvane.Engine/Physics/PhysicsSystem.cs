namespace Corvane.Engine.Physics;

/// <summary>
/// Ray casts against the colliders of the running engine, gravity and the layer matrix. Rays are masked by layer,
/// infinite unless bounded, and miss disabled colliders and solids that hold their origin. Scripts know this class
/// as "Physics".
/// </summary>
[Script(Name = "Physics")]
public static class PhysicsSystem
{
    /// <summary>The layer whose colliders rays skip unless their mask names it.</summary>
    [Script] public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: the mask of a ray that names none.</summary>
    [Script] public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    [Script] public const int AllLayers = -1;

    /// <summary>The acceleration of bodies that use gravity, in world units per second squared.</summary>
    [Script]
    public static Vector3 Gravity
    {
        get => PhysicsScene.Require().Gravity;
        set => PhysicsScene.Require().Gravity = value;
    }

    /// <summary>Whether rays see trigger colliders; they do unless this is turned off.</summary>
    [Script]
    public static bool QueriesHitTriggers
    {
        get => PhysicsScene.Require().QueriesHitTriggers;
        set => PhysicsScene.Require().QueriesHitTriggers = value;
    }

    /// <summary>Whether anything lies along the ray. Scripts call the form with the hit, which has their shape.</summary>
    public static bool Raycast(
        Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        Scene()?.Raycast(origin, direction, maxDistance, layerMask, out _) ?? false;

    /// <summary>The nearest hit along the ray.</summary>
    [Script]
    public static bool Raycast(
        Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return Scene()?.Raycast(origin, direction, maxDistance, layerMask, out hit) ?? false;
    }

    [Script]
    public static bool Raycast(
        Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return Scene()?.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit) ?? false;
    }

    /// <summary>Every hit along the ray, one per collider, in no particular order.</summary>
    [Script]
    public static RaycastHit[] RaycastAll(
        Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Scene()?.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask) ?? [];

    [Script]
    public static RaycastHit[] RaycastAll(
        Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        Scene()?.RaycastAll(origin, direction, maxDistance, layerMask) ?? [];

    /// <summary>
    /// Writes hits, one per collider and in no particular order, into the caller's buffer, and gives their count.
    /// Nothing is allocated. When more colliders lie along the ray than the buffer holds, the nearest are kept.
    /// </summary>
    [Script]
    public static int RaycastNonAlloc(
        Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        Scene()?.RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask) ?? 0;

    [Script]
    public static int RaycastNonAlloc(
        Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        Scene()?.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask) ?? 0;

    /// <summary>Makes colliders of the two layers pass through each other and miss each other's triggers, or not.</summary>
    [Script]
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsScene.Require().IgnoreLayers(layer1, layer2, ignore);

    [Script]
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        PhysicsScene.Current?.IgnoresLayers(layer1, layer2) ?? false;

    private static PhysicsScene? Scene() => EngineHost.Current?.Physics;
}
