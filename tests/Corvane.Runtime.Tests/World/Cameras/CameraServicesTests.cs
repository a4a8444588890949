/*
 * Checks two camera services in a test engine: the per-layer cull distances that a camera shares
 * with the scene's optimiser, and the counted requests that switch camera depth on and off.
 * CameraDepthMgr.Instance outlives the engine built for each test, so the depth test must open as
 * often as it closes.
 */
using Corvane.Runtime.Render.Optimisation;
using Corvane.Runtime.World.Cameras;

namespace Corvane.Runtime.Tests.World.Cameras;

public sealed class CameraServicesTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(32, 10f, false)]
    [InlineData(0, -1f, false)]
    [InlineData(-1, 10f, false)]
    [InlineData(3, 40f, true)]
    public void A_distance_for_a_layer_in_range_is_kept_and_the_table_handed_to_the_scenes_optimiser(
        int layer, float distance, bool kept)
    {
        var optimiser = new SceneObject(SceneOptimize.RootName).Add<SceneOptimize>();
        new SceneObject("Models").Transform.SetParent(optimiser.Transform);
        var culling = new SceneObject("Camera").Add<CameraCullingDistance>();

        culling.SetDistance(layer, distance);

        Assert.Equal(kept, culling.cullDistances.Contains(distance));
        // The optimiser holds the very same array, not a copy, and a refused layer or distance
        // hands nothing over.
        Assert.Equal(kept, ReferenceEquals(culling.cullDistances, optimiser.CullDistances));
    }

    [Fact]
    public void Depth_stays_on_while_any_request_is_open_and_more_closes_keep_it_off()
    {
        var manager = CameraDepthMgr.Instance;
        var depth = new SceneObject("Camera").Add<DepthCamera>();
        var states = new List<bool>();

        manager.OpenCameraDepth();
        manager.OpenCameraDepth();
        states.Add(depth.IsOpenDepth);
        manager.CloseCameraDepth();
        states.Add(depth.IsOpenDepth);
        manager.CloseCameraDepth();
        states.Add(depth.IsOpenDepth);
        // One close too many takes the count to -1, so the next open only brings it back to 0 and
        // the late camera starts with depth off; the open after that makes 1 and turns it on.
        manager.CloseCameraDepth();
        states.Add(manager.IsOpenCameraDepth);

        // A camera enabled later takes the registry's state.
        manager.OpenCameraDepth();
        var late = new SceneObject("Late").Add<DepthCamera>();
        states.Add(late.IsOpenDepth);
        manager.OpenCameraDepth();
        states.Add(late.IsOpenDepth);
        manager.CloseCameraDepth();
        manager.CloseCameraDepth();

        // The count lives for the process: leave it as found.
        manager.OpenCameraDepth();
        Assert.Equal([true, true, false, false, false, true], states);
    }
}
