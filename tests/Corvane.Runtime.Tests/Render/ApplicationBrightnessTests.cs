/*
 * Checks ApplicationBrightness where no activity exists: the setter logs one error and leaves
 * Screen.Brightness at -1, even after two frames, and the getter logs the second and returns -1.
 */
using Corvane.Runtime.Render.Components;

namespace Corvane.Runtime.Tests.Render;

public sealed class ApplicationBrightnessTests
{
    [Fact]
    public void Without_an_activity_both_calls_log_an_error_and_the_getter_gives_minus_one()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();

        ApplicationBrightness.SetApplicationBrightnessTo(0.5f);
        engine.Frames(2);

        Assert.Equal(-1f, ApplicationBrightness.GetApplicationBrightness());
        Assert.Equal(-1f, Screen.Brightness);
        Assert.Equal(2, log.OfKind(LogKind.Error).Count());
    }
}
