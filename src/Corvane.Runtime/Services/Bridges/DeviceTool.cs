using System.Globalization;

namespace Corvane.Runtime.Services.Bridges;

/// <summary>Device facts and actions from the platform's device helper: ids, brightness, the safe area, quitting.</summary>
/// <remarks>No call is guarded: a failure on the other side reaches the caller as an error.</remarks>
[Script("Corvane", AllMembers = true)]
public static class DeviceTool
{
    private static readonly HelperClass helper = new(HelperClass.Package + "DeviceTool");

    public static string GetDeviceID() => helper.Call<string>("getDeviceID");

    public static string GetVersion() => helper.Call<string>("getVersion");

    public static bool GetNetworkAccessibility() => helper.Call<bool>("getNetworkAccessibility");

    public static void Quit() => helper.Call("finish");

    public static void SetScreenBrightness(float brightness) => helper.Call("setScreenBrightness", brightness);

    public static float GetScreenBrightness() => helper.Call<float>("getScreenBrightness");

    public static float GetUserScreenBrightness() => helper.Call<float>("getUserScreenBrightness");

    /// <summary>The screen less a notch of the platform's height at each side, in screen pixels; both resolutions 0.</summary>
    public static void GetScreenSafeArea(ref Rect safe_area, ref int resolution_width, ref int resolution_height)
    {
        var notch = helper.Call<float>("getNotchScreenHeight");
        safe_area = new Rect(notch, 0f, Screen.Width - 2 * notch, Screen.Height);
        resolution_width = 0;
        resolution_height = 0;
    }

    /// <summary>
    /// The safe area as the platform measured it, "x_y_width_height_screenWidth_screenHeight": the rectangle and the
    /// screen size it was measured against. Fewer than six parts give an empty rectangle; a part that is no number
    /// raises an error.
    /// </summary>
    public static void GetScreenSafeAreaFix(ref Rect safe_area, ref int resolution_width, ref int resolution_height)
    {
        resolution_width = 0;
        resolution_height = 0;
        var parts = helper.Call<string>("getNotchScreenInfo").Split('_');
        if (parts.Length < 6)
        {
            safe_area = default;
            return;
        }

        safe_area = new Rect(Float(parts[0]), Float(parts[1]), Float(parts[2]), Float(parts[3]));
        resolution_width = int.Parse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture);
        resolution_height = int.Parse(parts[5], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public static int GetHomeSafeHeight() => 0;

    /// <summary>The path of the expansion file.</summary>
    public static string GetObbFilePath() => helper.Call<string>("getObbFilePath");

    public static bool IsEmulator() => helper.Call<bool>("isEmulator");

    public static string IsEmulator2(string data) => helper.Call<string>("isEmulator2", data);

    public static bool IsAndroid64() => helper.Call<bool>("isART64");

    public static void RestartApplication() => helper.Call("restartApplication");

    public static bool UpdateApk(string data) => helper.Call<bool>("UpdateApk", data);

    private static float Float(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
