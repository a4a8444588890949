namespace Corvane.Engine.Graphics.Rendering;

/// <summary>A sphere in world space that a <see cref="CullingGroup"/> follows.</summary>
[Script]
public struct BoundingSphere
{
    [Script] public Vector3 Position;
    [Script] public float Radius;

    public BoundingSphere(Vector3 position, float radius)
    {
        Position = position;
        Radius = radius;
    }
}

/// <summary>A change of one sphere's visibility, as a <see cref="CullingGroup"/> reports it.</summary>
[Script(AllMembers = true)]
public readonly record struct CullingGroupEvent(int Index, bool IsVisible, bool WasVisible)
{
    [Script] public bool HasBecomeVisible => IsVisible && !WasVisible;

    [Script] public bool HasBecomeInvisible => !IsVisible && WasVisible;
}

/// <summary>
/// Follows whether spheres lie in a camera's view, without drawing anything, and tells a callback of each sphere
/// whose state changed, the first sight of one included. The spheres are tested once a frame, before the cameras
/// render, so that what the callback switches counts for that frame's pictures. The callback may query the visible
/// set and switch objects on and off.
/// </summary>
[Script]
public sealed class CullingGroup : IDisposable
{
    private readonly Plane[] planes = new Plane[Maths.Frustum.PlaneCount];
    private BoundingSphere[] spheres = [];
    private bool[] visible = [];
    private int count;
    private bool disposed;

    /// <summary>A live group, tested every frame until it is disposed.</summary>
    public CullingGroup() => RenderLists.CullingGroups.Add(this);

    /// <summary>The camera whose view the spheres are tested against; none tests nothing.</summary>
    [Script] public Camera? TargetCamera { get; set; }

    /// <summary>Called for each sphere whose state changed, in index order.</summary>
    [Script] public Action<CullingGroupEvent>? OnStateChanged { get; set; }

    /// <summary>
    /// Takes the array itself, so that later changes to its spheres count at the next test. The first
    /// <see cref="SetBoundingSphereCount"/> spheres are followed, all of them until it is called.
    /// </summary>
    [Script]
    public void SetBoundingSpheres(BoundingSphere[]? array)
    {
        spheres = array ?? [];
        count = spheres.Length;
        if (visible.Length < spheres.Length)
            Array.Resize(ref visible, spheres.Length);
    }

    [Script]
    public void SetBoundingSphereCount(int value) => count = Math.Clamp(value, 0, spheres.Length);

    /// <summary>Whether the sphere at an index was in view at the last test; false outside the spheres.</summary>
    [Script]
    public bool IsVisible(int index) => (uint)index < (uint)count && visible[index];

    /// <summary>Fills <paramref name="result"/> with the indices of the spheres in view, from the first; gives their count.</summary>
    [Script]
    public int QueryIndices(bool inView, int[] result, int firstIndex = 0)
    {
        var found = 0;
        for (var i = 0; i < count && found + firstIndex < result.Length; i++)
        {
            if (visible[i] == inView)
                result[firstIndex + found++] = i;
        }

        return found;
    }

    /// <summary>Stops the tests; the group reports nothing more.</summary>
    [Script]
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        RenderLists.CullingGroups.Remove(this);
        OnStateChanged = null;
    }

    /// <summary>Tests every live group against its camera's view; each reports its changes after all are tested.</summary>
    internal static void TestAll()
    {
        var groups = RenderLists.CullingGroups;
        for (var i = groups.Count - 1; i >= 0; i--)
        {
            if (i < groups.Count)
                groups[i].Test();
        }
    }

    private void Test()
    {
        if (TargetCamera is not { IsActiveAndEnabled: true } camera || count == 0)
            return;
        Maths.Frustum.CalculatePlanes(camera.WorldToCameraMatrix * camera.ProjectionMatrix, planes);
        for (var i = 0; i < count && !disposed; i++)
        {
            ref readonly var sphere = ref spheres[i];
            var inView = Maths.Frustum.TestSphere(planes, sphere.Position, sphere.Radius);
            if (inView == visible[i])
                continue;
            visible[i] = inView;
            try
            {
                OnStateChanged?.Invoke(new CullingGroupEvent(i, inView, !inView));
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
