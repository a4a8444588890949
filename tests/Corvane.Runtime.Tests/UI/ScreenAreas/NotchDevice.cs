using Corvane.Engine.Platform.Bridge;

namespace Corvane.Runtime.Tests.UI.ScreenAreas;

/// <summary>
/// The device helper's notch question, answered from <see cref="Answer"/>. The helper class is found once per
/// process, so it is offered once for every test that asks the device about its screen.
/// </summary>
internal static class NotchDevice
{
    private static readonly IDisposable registration = BridgeRegistry.Register(
        new BridgeClassDefinition("com.corvane.android.DeviceTool").Static("getNotchScreenInfo", [], _ => Answer));

    /// <summary>What the device answers, "x_y_width_height_screenWidth_screenHeight".</summary>
    public static string Answer { get; set; } = "";

    /// <summary>Makes sure the class is offered before a test's first question.</summary>
    public static void Offer() => GC.KeepAlive(registration);
}
