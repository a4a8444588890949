using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.UI.Events;

/// <summary>
/// Finds what lies under a pointer for the event system. Each enabled caster adds its hits; the event system sorts
/// all of them front to back.
/// </summary>
[Script]
public abstract class BaseRaycaster : Component
{

    /// <summary>The camera its hits are seen through, or null for the screen itself.</summary>
    [Script] public abstract Camera? EventCamera { get; }

    /// <summary>Ranks its hits against other casters' ahead of distance: higher first.</summary>
    public virtual int SortOrderPriority => int.MinValue;

    /// <summary>Ranks by drawing order where <see cref="SortOrderPriority"/> is equal: higher first.</summary>
    public virtual int RenderOrderPriority => int.MinValue;

    internal static IReadOnlyList<BaseRaycaster> All => EnabledCasters;

    /// <summary>The running engine's enabled casters, in the order they were enabled.</summary>
    private static List<BaseRaycaster> EnabledCasters => EngineModules.Current.Get<EnabledOnes>();

    /// <summary>Adds the hits at the pointer's position to <paramref name="results"/>, in any order.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected override void OnEnable() => EnabledCasters.Add(this);

    protected override void OnDisable() => EnabledCasters.Remove(this);

    /// <summary>The running engine's enabled casters.</summary>
    private sealed class EnabledOnes : List<BaseRaycaster>;
}
