using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.Components;

/// <summary>
/// Shifts the sorting order of every renderer on its object and below by an offset from the first one's order, and
/// keeps it so every frame. While it has found no renderers it looks again, once a second, up to four times after it
/// starts and five times after the offset is written.
/// </summary>
[Script("Corvane")]
public sealed class SortingRenderOrder : Component
{
    private const int LastCheck = 4;

    /// <summary>The sorting order you want to override.</summary>
    [Stored] private int sortingOrder;

    private int oldSortingOrder;
    private List<Renderer>? renderers;
    private float lastCheckTime;
    private float checkInterval = 1f;
    private int checkTimes = 1;

    [Script]
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            renderers = null;
            checkTimes = 0;
        }
    }

    protected override void OnStart()
    {
        lastCheckTime = Time.Now;
        Collect();
        Apply();
    }

    protected override void OnUpdate()
    {
        if (checkTimes <= LastCheck && Time.Now - lastCheckTime >= checkInterval)
        {
            if (renderers is not { Count: > 0 })
                Collect();
            checkTimes++;
            lastCheckTime = Time.Now;
        }

        Apply();
    }

    private void Collect()
    {
        renderers = SceneObject.GetAllInChildren<Renderer>(includeInactive: true);
        if (renderers.Count > 0)
            oldSortingOrder = renderers[0].SortingOrder;
    }

    private void Apply()
    {
        if (renderers is null)
            return;
        foreach (var renderer in renderers)
        {
            if (!renderer.IsMissing)
                renderer.SortingOrder = sortingOrder + oldSortingOrder;
        }
    }
}
