using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.Components;

/// <summary>Forces one sorting order on every renderer on its object and below, inactive ones included.</summary>
[Script("Corvane")]
public sealed class SortingOrderOverrider : Component
{
    /// <summary>The sorting order you want to override.</summary>
    [Stored] private int sortingOrder;

    private List<Renderer> renderers = [];

    [Script]
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            Apply();
        }
    }

    protected override void OnCreate()
    {
        renderers = SceneObject.GetAllInChildren<Renderer>(includeInactive: true);
        Apply();
    }

    private void Apply()
    {
        foreach (var renderer in renderers)
        {
            if (!renderer.IsMissing)
                renderer.SortingOrder = sortingOrder;
        }
    }
}
