/*
 * Runs frames with spheres placed before, behind and far beyond a camera and records the events
 * that CullingGroup raises. The spheres are tested as part of running a frame, so a change made
 * between two frames shows up in the events of the next one. An event carries the sphere's index,
 * whether it is visible now and whether it was before.
 */
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>Spheres followed against a camera's view, with a report of each change.</summary>
public sealed class CullingGroupTests
{
    [GraphicsFact]
    public void Changes_are_reported_once_each_from_the_first_sight_and_the_visible_set_can_be_queried()
    {
        using var scene = new RenderScene();
        var events = new List<CullingGroupEvent>();
        // The last sphere's centre is behind the camera, but its radius of 0.5 reaches forward to
        // z = 0.1, so it counts as visible. The one at 500 is beyond the camera's reach.
        var spheres = new[]
        {
            new BoundingSphere(new Vector3(0f, 0f, 5f), 0.5f),
            new BoundingSphere(new Vector3(0f, 0f, -5f), 0.5f),
            new BoundingSphere(new Vector3(0f, 0f, 500f), 0.5f),
            new BoundingSphere(new Vector3(0f, 0f, -0.4f), 0.5f),
        };
        using var group = new CullingGroup { TargetCamera = scene.Camera, OnStateChanged = events.Add };
        group.SetBoundingSpheres(spheres);

        scene.Host.RunFrame();
        var first = events.ToList();
        // Nothing moves before this second frame, so the count must stay at 2.
        scene.Host.RunFrame();
        var still = events.Count;

        // The array is held, not copied: moving a sphere counts at the next test.
        spheres[1].Position = new Vector3(1f, 0f, 5f);
        spheres[0].Position = new Vector3(0f, 0f, -5f);
        scene.Host.RunFrame();
        var result = new int[4];
        // The return value is the number of indices written; the rest of the array keeps its
        // zeros, which would otherwise read as sphere 0.
        var visible = group.QueryIndices(true, result);

        // Spheres 1 and 2 start out of view and raise no event, since a sphere counts as invisible
        // before its first test.
        Assert.Equal([new CullingGroupEvent(0, true, false), new CullingGroupEvent(3, true, false)], first);
        Assert.Equal(2, still);
        Assert.Equal([new CullingGroupEvent(0, false, true), new CullingGroupEvent(1, true, false)], events.Skip(2));
        Assert.True(events[2].HasBecomeInvisible && events[3].HasBecomeVisible);
        Assert.Equal([1, 3], result.Take(visible));
        // An index past the four spheres answers false instead of throwing.
        Assert.False(group.IsVisible(7));
    }

    [GraphicsFact]
    public void A_disposed_group_or_one_without_a_camera_reports_nothing()
    {
        using var scene = new RenderScene();
        var calls = 0;
        var waiting = new CullingGroup { OnStateChanged = _ => calls++ };
        waiting.SetBoundingSpheres([new BoundingSphere(new Vector3(0f, 0f, 5f), 1f)]);
        var disposed = new CullingGroup { TargetCamera = scene.Camera, OnStateChanged = _ => calls++ };
        disposed.SetBoundingSpheres([new BoundingSphere(new Vector3(0f, 0f, 5f), 1f)]);
        disposed.Dispose();

        scene.Host.RunFrame();
        var before = calls;
        waiting.TargetCamera = scene.Camera;
        // The group now has a camera, but a count of zero leaves no sphere to report.
        waiting.SetBoundingSphereCount(0);
        scene.Host.RunFrame();

        Assert.Equal((0, 0), (before, calls));
        waiting.Dispose();
    }
}
