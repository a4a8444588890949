namespace Corvane.Engine.UI.Events;

/// <summary>One hit of a ray cast: the object, the caster that found it, and the keys the hits sort by.</summary>
[Script(AllMembers = true)]
public readonly record struct RaycastResult(
    SceneObject? GameObject,
    BaseRaycaster? Module,
    float Distance,
    int Index,
    int Depth,
    int SortingOrder,
    Vector3 WorldPosition,
    Vector2 ScreenPosition)
{
    [Script] public bool IsValid => GameObject is { IsDestroyed: false } && Module is not null;
}
