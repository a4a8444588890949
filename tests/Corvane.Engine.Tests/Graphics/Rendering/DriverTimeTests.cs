using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>The time that the main thread spends inside the graphics driver, which the frame benchmark splits off.</summary>
public sealed class DriverTimeTests
{
    [GraphicsFact]
    public void A_frame_that_draws_and_is_shown_counts_driver_time_and_one_without_a_device_counts_none()
    {
        long shown;
        using (var scene = new RenderScene())
        {
            scene.Host.RunFrame();
            var before = DriverTime.Ticks;
            scene.Host.RunFrame();
            shown = DriverTime.Ticks - before;
        }

        using var engine = new TestEngine();
        var idle = DriverTime.Ticks;
        engine.Frames(3);

        Assert.True(shown > 0, "a drawn frame counted no time inside the driver");
        Assert.Equal(idle, DriverTime.Ticks);
    }
}
