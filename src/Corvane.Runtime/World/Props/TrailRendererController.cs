using Corvane.Engine.Particles;

namespace Corvane.Runtime.World.Props;

/// <summary>
/// Clears the trails below it when enabled and whenever the scripts say the object may have jumped, so that a
/// teleported effect draws no streak across the scene. The trails are gathered once, at the first enabling.
/// </summary>
[Script("Corvane")]
public sealed class TrailRendererController : Component
{
    /// <summary>A move between two refreshes of at least this many units, squared, clears the trail.</summary>
    private const float JumpSquared = 16f;

    private List<TrailRendererItem>? trailRendererList;

    /// <summary>Clears each trail whose renderer moved 4 units or more since the last refresh; drops destroyed ones.</summary>
    [Script]
    public void RefreshTrailRender()
    {
        if (trailRendererList is null)
            return;
        for (var i = trailRendererList.Count - 1; i >= 0; i--)
        {
            var item = trailRendererList[i];
            if (item.renderer.IsMissing)
            {
                trailRendererList.RemoveAt(i);
                continue;
            }

            var position = item.renderer!.Transform.Position;
            if (Vector3.DistanceSquared(position, item.lastPosition) >= JumpSquared)
                item.renderer.Clear();
            item.lastPosition = position;
        }
    }

    protected override void OnEnable()
    {
        if (trailRendererList is null)
        {
            trailRendererList = [];
            foreach (var trail in SceneObject.GetAllInChildren<TrailRenderer>())
            {
                trailRendererList.Add(new TrailRendererItem { renderer = trail });
                trail.Clear();
            }

            return;
        }

        foreach (var item in trailRendererList)
        {
            if (!item.renderer.IsMissing)
                item.renderer!.Clear();
            item.lastPosition = Vector3.Zero;
        }
    }

    /// <summary>A trail and where its renderer stood at the last refresh.</summary>
    public sealed class TrailRendererItem
    {
        public TrailRenderer? renderer;
        public Vector3 lastPosition;
    }
}
