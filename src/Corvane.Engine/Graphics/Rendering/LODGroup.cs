namespace Corvane.Engine.Graphics.Rendering;

/// <summary>One level of a <see cref="LODGroup"/>: the renderers it shows, down to a height on screen.</summary>
[Script]
public struct LOD
{
    /// <summary>The smallest height of the group on screen, as a fraction of the view's height, that shows this level.</summary>
    [Stored][Script] public float ScreenRelativeTransitionHeight;

    [Stored][Script] public Renderer?[] Renderers;

    [Script]
    public LOD(float screenRelativeTransitionHeight, Renderer?[] renderers)
    {
        ScreenRelativeTransitionHeight = screenRelativeTransitionHeight;
        Renderers = renderers;
    }
}

/// <summary>
/// Shows one of several versions of an object, finer ones near and coarser ones far: for each camera, the first level
/// whose transition height the group's size on screen reaches. Past the last level nothing of it is drawn. A level can
/// be forced; a disabled group leaves all its renderers drawn.
/// </summary>
[Script]
public sealed class LODGroup : Component
{
    /// <summary>Levels past this many cannot be told apart on one renderer.</summary>
    public const int MaxLevels = 64;

    /// <summary>Finest first; their transition heights go down.</summary>
    [Stored] private LOD[] lods = [];

    /// <summary>The centre of the object, in the group's local space, from which its distance is measured.</summary>
    [Stored] private Vector3 localReferencePoint;

    /// <summary>The object's extent in local units: its size on screen is this, scaled, over the view's height there.</summary>
    [Stored] private float size = 1f;

    private int forced = -1;
    private int current;

    [Script] public int LodCount => lods.Length;

    [Script] public float Size { get => size; set => size = Math.Max(value, 0f); }

    [Script] public Vector3 LocalReferencePoint { get => localReferencePoint; set => localReferencePoint = value; }

    /// <summary>The level the last camera saw: an index, or <see cref="LodCount"/> when it was past the last.</summary>
    [Script] public int CurrentLod => current;

    /// <summary>The forced level, or -1 when the level follows the distance.</summary>
    [Script] public int ForcedLod => forced;

    /// <summary>A copy of the levels, their renderer lists copied too.</summary>
    [Script]
    public LOD[] GetLODs()
    {
        var copy = new LOD[lods.Length];
        for (var i = 0; i < lods.Length; i++)
            copy[i] = new LOD(lods[i].ScreenRelativeTransitionHeight, [.. lods[i].Renderers ?? []]);
        return copy;
    }

    /// <summary>Takes over copies of the levels; renderers that it no longer lists are drawn as any other again.</summary>
    [Script]
    public void SetLODs(LOD[] levels)
    {
        Unlink();
        var count = Math.Min(levels?.Length ?? 0, MaxLevels);
        lods = new LOD[count];
        for (var i = 0; i < count; i++)
            lods[i] = new LOD(levels![i].ScreenRelativeTransitionHeight, [.. levels[i].Renderers ?? []]);
        Link();
    }

    /// <summary>Shows that level to every camera; -1 goes back to choosing by distance.</summary>
    [Script]
    public void ForceLOD(int index) => forced = index < 0 ? -1 : index;

    /// <summary>Fits the reference point and size to the box around all the levels' renderers.</summary>
    [Script]
    public void RecalculateBounds()
    {
        var any = false;
        var box = default(Bounds);
        foreach (var level in lods)
        {
            foreach (var renderer in level.Renderers ?? [])
            {
                if (renderer.IsMissing)
                    continue;
                if (any)
                    box.Encapsulate(renderer!.Bounds);
                else
                    box = renderer!.Bounds;
                any = true;
            }
        }

        if (!any)
            return;
        localReferencePoint = Transform.InverseTransformPoint(box.Center);
        var scale = LargestScale();
        var extent = box.Size;
        size = Math.Max(extent.X, Math.Max(extent.Y, extent.Z)) / (scale > 0f ? scale : 1f);
    }

    /// <summary>False when the renderer belongs to an enabled group that does not show its level now.</summary>
    internal static bool Shows(Renderer renderer)
    {
        if (renderer.LodGroup is not { } group || !group.IsActiveAndEnabled)
            return true;
        var level = group.current;
        return level < MaxLevels && (renderer.LodLevels & (1UL << level)) != 0;
    }

    /// <summary>Picks the level for one camera, from its view matrix, before the camera culls.</summary>
    internal void SelectLevel(Camera camera, in Matrix4x4 view)
    {
        if (forced >= 0)
        {
            current = Math.Min(forced, lods.Length);
            return;
        }

        var height = ScreenHeight(camera, view) * QualitySettings.LodBias;
        current = lods.Length;
        for (var i = 0; i < lods.Length; i++)
        {
            if (height >= lods[i].ScreenRelativeTransitionHeight)
            {
                // The quality's finest allowed level stands in for finer ones, but never hides a group that shows.
                current = Math.Max(i, Math.Min(QualitySettings.MaximumLodLevel, lods.Length - 1));
                return;
            }
        }
    }

    protected override void OnEnable()
    {
        Link();
        RenderLists.LodGroups.Add(this);
    }

    protected override void OnDisable() => RenderLists.LodGroups.Remove(this);

    protected override void OnDestroy() => Unlink();

    /// <summary>The group's height on screen, as a fraction of the view's height.</summary>
    private float ScreenHeight(Camera camera, in Matrix4x4 view)
    {
        var worldSize = size * LargestScale();
        if (camera.Orthographic)
            return worldSize / Math.Max(2f * camera.OrthographicSize, 1e-6f);
        var center = Vector3.Transform(Transform.TransformPoint(localReferencePoint), view);
        var halfHeight = center.Length() * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return worldSize / Math.Max(2f * halfHeight, 1e-6f);
    }

    private float LargestScale()
    {
        var scale = Transform.LossyScale;
        return Math.Max(MathF.Abs(scale.X), Math.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
    }

    private void Link()
    {
        for (var i = 0; i < lods.Length; i++)
        {
            foreach (var renderer in lods[i].Renderers ?? [])
            {
                if (renderer.IsMissing)
                    continue;
                if (renderer!.LodGroup != this)
                {
                    renderer.LodGroup = this;
                    renderer.LodLevels = 0;
                }

                renderer.LodLevels |= 1UL << i;
            }
        }
    }

    private void Unlink()
    {
        foreach (var level in lods)
        {
            foreach (var renderer in level.Renderers ?? [])
            {
                if (renderer is not null && renderer.LodGroup == this)
                {
                    renderer.LodGroup = null;
                    renderer.LodLevels = 0;
                }
            }
        }
    }
}
