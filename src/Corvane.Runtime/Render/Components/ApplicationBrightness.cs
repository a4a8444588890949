using Corvane.Engine.Platform.Bridge;

namespace Corvane.Runtime.Render.Components;

/// <summary>
/// Dims or brightens the screen for this game alone, through the brightness override of the host activity's window.
/// Nothing system-wide changes, and a negative value hands the screen back to the system's brightness.
/// </summary>
[Script("Corvane")]
public static class ApplicationBrightness
{
    /// <summary>What the getter gives when the window cannot be asked: no override.</summary>
    private const float NoOverride = -1f;

    /// <summary>
    /// Asks for a brightness from 0 to 1 (above 1 counts as 1), or a negative value for the system's own. It returns
    /// at once: the window changes when the platform's UI thread runs the task, so a read right after may still give
    /// the old value.
    /// </summary>
    [Script]
    public static void SetApplicationBrightnessTo(float brightness)
    {
        if (float.IsNaN(brightness))
        {
            Log.Warning("SetApplicationBrightnessTo: NaN is no brightness; the screen stays as it is.");
            return;
        }

        var clamped = Math.Min(brightness, 1f);
        try
        {
            var activity = BridgeClass.CurrentActivity;
            activity.Call("runOnUiThread", new BridgeRunnable(() => Apply(activity, clamped)));
        }
        catch (BridgeException e)
        {
            Log.Error($"SetApplicationBrightnessTo: the window cannot be reached ({e.Message}).");
        }
    }

    /// <summary>The window's brightness override, read on the calling thread; -1 when there is none or it cannot be read.</summary>
    [Script]
    public static float GetApplicationBrightness()
    {
        try
        {
            return Attributes(BridgeClass.CurrentActivity).Get<float>("screenBrightness");
        }
        catch (BridgeException e)
        {
            Log.Error($"GetApplicationBrightness: the window cannot be reached ({e.Message}).");
            return NoOverride;
        }
    }

    private static BridgeObject Attributes(BridgeObject activity) =>
        activity.Call<BridgeObject>("getWindow").Call<BridgeObject>("getAttributes");

    /// <summary>Runs on the platform's UI thread, where window attributes may be changed.</summary>
    private static void Apply(BridgeObject activity, float brightness)
    {
        try
        {
            var window = activity.Call<BridgeObject>("getWindow");
            var attributes = window.Call<BridgeObject>("getAttributes");
            attributes.Set("screenBrightness", brightness);
            window.Call("setAttributes", attributes);
        }
        catch (BridgeException e)
        {
            Log.Error($"SetApplicationBrightnessTo: the window's attributes cannot be written ({e.Message}).");
        }
    }
}
