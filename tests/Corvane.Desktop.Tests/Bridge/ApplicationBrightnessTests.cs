using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Platform.Bridge;
using Corvane.Runtime.Render.Components;

namespace Corvane.Desktop.Tests.Bridge;

/// <summary>The brightness override through the desktop activity's window, seen on the presented frame.</summary>
public sealed class ApplicationBrightnessTests : IDisposable
{
    private readonly RenderScene scene = new();
    private readonly LogCapture log = new();

    public ApplicationBrightnessTests()
    {
        GC.KeepAlive(DesktopPlatform.Registration);
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.White), new Vector3(0f, 0f, 2f));
        quad.Transform.LocalScale = new Vector3(8f);
    }

    public void Dispose()
    {
        // The window outlives the test: it goes back to the system's brightness for the next one.
        ApplicationBrightness.SetApplicationBrightnessTo(-1f);
        UiThreadFence();
        log.Dispose();
        scene.Dispose();
    }

    [GraphicsFact]
    public void A_set_brightness_scales_the_presented_frame_once_the_ui_thread_ran_and_minus_one_restores_it()
    {
        Assert.Equal(-1f, ApplicationBrightness.GetApplicationBrightness());

        ApplicationBrightness.SetApplicationBrightnessTo(0.5f);
        UiThreadFence();
        scene.Host.RunFrame();

        Assert.Equal(0.5f, ApplicationBrightness.GetApplicationBrightness());
        Assert.InRange(scene.Center.R, 127, 129);
        Assert.Equal(scene.Center.R, scene.Center.B);

        ApplicationBrightness.SetApplicationBrightnessTo(-1f);
        UiThreadFence();
        scene.Host.RunFrame();

        Assert.Equal(-1f, ApplicationBrightness.GetApplicationBrightness());
        Assert.Equal(255, scene.Center.R);
        Assert.Empty(log.OfKind(LogKind.Error));
    }

    [GraphicsFact]
    public void Nan_is_ignored_with_a_warning_and_above_one_counts_as_one()
    {
        ApplicationBrightness.SetApplicationBrightnessTo(0.25f);
        ApplicationBrightness.SetApplicationBrightnessTo(float.NaN);
        UiThreadFence();
        scene.Host.RunFrame();

        Assert.Equal(0.25f, ApplicationBrightness.GetApplicationBrightness());
        Assert.Single(log.OfKind(LogKind.Warning));
        Assert.InRange(scene.Center.R, 63, 65);

        ApplicationBrightness.SetApplicationBrightnessTo(3f);
        UiThreadFence();
        scene.Host.RunFrame();

        Assert.Equal(1f, ApplicationBrightness.GetApplicationBrightness());
        Assert.Equal(255, scene.Center.R);
    }

    /// <summary>
    /// Waits, running frames, until the activity's UI thread has run what was queued before, and then one frame more
    /// for what it handed to the main thread.
    /// </summary>
    private void UiThreadFence()
    {
        var done = 0;
        BridgeClass.CurrentActivity.Call("runOnUiThread", new BridgeRunnable(() => Volatile.Write(ref done, 1)));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Volatile.Read(ref done) == 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out waiting for the activity's UI thread");
            Thread.Yield();
        }

        scene.Host.RunFrame();
    }
}
