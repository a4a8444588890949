namespace Corvane.Engine.UI;

/// <summary>
/// Fades, locks or lets clicks through everything below it: its alpha multiplies the graphics' (and those of groups
/// above, unless it ignores them), and it can make selectables uninteractable or graphics unhittable.
/// </summary>
[Script]
public sealed class CanvasGroup : Component
{
    [Stored] private float alpha = 1f;
    [Stored] private bool interactable = true;
    [Stored] private bool blocksRaycasts = true;
    [Stored] private bool ignoreParentGroups;

    [Script]
    public float Alpha
    {
        get => alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (value == alpha)
                return;
            alpha = value;
            CanvasUpdates.HierarchyChanged();
            World.CanvasGroupChanged(Transform);
        }
    }

    [Script]
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (value == interactable)
                return;
            interactable = value;
            CanvasUpdates.GroupsChanged();
            World.CanvasGroupChanged(Transform);
        }
    }

    [Script]
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            if (value == blocksRaycasts)
                return;
            blocksRaycasts = value;
            World.CanvasGroupChanged(Transform);
        }
    }

    [Script]
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (value == ignoreParentGroups)
                return;
            ignoreParentGroups = value;
            CanvasUpdates.HierarchyChanged();
            World.CanvasGroupChanged(Transform);
        }
    }

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => Changed();

    /// <summary>Whether the enabled groups at and above <paramref name="start"/> let it be hit.</summary>
    internal static bool AllowsRaycasts(Transform start) => Walk(start, static group => group.blocksRaycasts);

    /// <summary>Whether the enabled groups at and above <paramref name="start"/> let it be used.</summary>
    internal static bool AllowsInteraction(Transform start) => Walk(start, static group => group.interactable);

    /// <summary>The product of the alphas of the enabled groups at and above <paramref name="start"/>.</summary>
    internal static float AlphaAt(Transform start)
    {
        var product = 1f;
        for (var t = start; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<CanvasGroup>() is not { IsActiveAndEnabled: true } group)
                continue;
            product *= group.alpha;
            if (group.ignoreParentGroups)
                break;
        }

        return product;
    }

    private void Changed()
    {
        CanvasUpdates.HierarchyChanged();
        World.CanvasGroupChanged(Transform);
    }

    private static bool Walk(Transform start, Func<CanvasGroup, bool> allows)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<CanvasGroup>() is not { IsActiveAndEnabled: true } group)
                continue;
            if (!allows(group))
                return false;
            if (group.ignoreParentGroups)
                break;
        }

        return true;
    }
}
