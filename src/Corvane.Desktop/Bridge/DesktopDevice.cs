using System.Globalization;
using System.Net.NetworkInformation;
using Corvane.Engine.Platform;
using Corvane.Engine.Platform.Bridge;

namespace Corvane.Desktop.Bridge;

/// <summary>
/// The device helpers on the desktop: device facts, the clipboard, network changes and the emulator question. The
/// safe area is the whole window, less the inset that the settings give. What a desktop cannot do (restart the
/// application, update the package) fails as the call itself fails.
/// </summary>
internal sealed class DesktopDevice : IDisposable
{
    public const string DeviceToolClass = "com.corvane.android.DeviceTool";
    public const string ClipboardClass = "com.corvane.android.ClipboardTool";
    public const string NetworkClass = "com.corvane.android.NetWorkState";
    public const string EmulatorClass = "com.corvane.android.EmulatorDetector";

    /// <summary>The setting with the safe area's inset from the window's edges, in pixels: [left, bottom, right, top].</summary>
    public const string SafeAreaSetting = "device.safeAreaInset";

    /// <summary>
    /// The setting with the screen size that the safe area is said to be measured against, [width, height] in pixels;
    /// the window's own size without it.
    /// </summary>
    public const string NotchResolutionSetting = "device.notchResolution";

    /// <summary>Network states as the listener hears them.</summary>
    public const int Offline = 0;

    public const int Online = 1;

    private readonly Settings settings;
    private readonly CallbackThread callbacks;
    private readonly Func<bool> networkAvailable;
    private readonly string deviceIdFile;
    private BridgeProxy? networkListener;
    private bool watchingNetwork;
    private float brightness = 1f;

    public DesktopDevice(Settings settings, string dataFolder, CallbackThread callbacks, Func<bool>? networkAvailable = null)
    {
        this.settings = settings;
        this.callbacks = callbacks;
        this.networkAvailable = networkAvailable ?? NetworkInterface.GetIsNetworkAvailable;
        deviceIdFile = Path.Combine(dataFolder, "device-id.txt");
    }

    public IEnumerable<BridgeClassDefinition> Define()
    {
        Type[] none = [];
        yield return new BridgeClassDefinition(DeviceToolClass)
            .Static("getDeviceID", none, _ => DeviceId())
            .Static("getVersion", none, _ => settings.GetString("version"))
            .Static("getNetworkAccessibility", none, _ => networkAvailable())
            .Static("finish", none, static _ => Application.Quit())
            .Static("setScreenBrightness", [typeof(float)], args => brightness = Math.Clamp((float)args[0]!, 0f, 1f))
            .Static("getScreenBrightness", none, _ => brightness)
            .Static("getUserScreenBrightness", none, static _ => 1f)
            .Static("getNotchScreenHeight", none, _ => (float)Inset()[0])
            .Static("getNotchScreenInfo", none, _ => NotchInfo())
            .Static("getObbFilePath", none, static _ => "")
            .Static("isEmulator", none, static _ => false)
            .Static("isEmulator2", [typeof(string)], static _ => "")
            .Static("isART64", none, static _ => Environment.Is64BitProcess)
            .Static("restartApplication", none, static _ =>
                throw new BridgeException("The desktop cannot restart the application; start it again"))
            .Static("UpdateApk", [typeof(string)], static _ => false);

        yield return new BridgeClassDefinition(ClipboardClass)
            .Static("copyTextToClipboard", [typeof(string)], static args => Clipboard.Text = (string?)args[0] ?? "")
            .Static("getTextClipboard", none, static _ => Clipboard.Text);

        yield return new BridgeClassDefinition(NetworkClass)
            .Static("setListener", [typeof(BridgeProxy)], args => SetNetworkListener((BridgeProxy)args[0]!));

        yield return new BridgeClassDefinition(EmulatorClass)
            .Static("isEmulator", none, static _ => false);
    }

    public void Dispose()
    {
        if (watchingNetwork)
            NetworkChange.NetworkAvailabilityChanged -= OnNetworkChanged;
    }

    /// <summary>A random id, made once and kept in the data folder: stable for this install, and telling nothing else.</summary>
    private string DeviceId()
    {
        if (File.Exists(deviceIdFile))
            return File.ReadAllText(deviceIdFile).Trim();
        var id = Guid.NewGuid().ToString("N");
        AtomicFile.WriteAllText(deviceIdFile, id);
        return id;
    }

    /// <summary>
    /// "x_y_width_height_screenWidth_screenHeight" of the safe area, in window pixels from the bottom left, measured
    /// against the window or the size that the settings give in its place.
    /// </summary>
    internal string NotchInfo()
    {
        var inset = Inset();
        int width = Screen.Width, height = Screen.Height;
        var (measuredWidth, measuredHeight) = NotchResolution() ?? (width, height);
        var area = new[]
        {
            inset[0], inset[1], width - inset[0] - inset[2], height - inset[1] - inset[3], measuredWidth, measuredHeight,
        };
        return string.Join("_", area.Select(static v => v.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The two positive integers of the setting, or null where it gives anything else.</summary>
    private (int Width, int Height)? NotchResolution()
    {
        var values = settings.GetStrings(NotchResolutionSetting);
        if (values.Count != 2)
            return null;
        var sizes = new int[2];
        for (var i = 0; i < sizes.Length; i++)
        {
            if (!int.TryParse(values[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out sizes[i]) || sizes[i] <= 0)
                return null;
        }

        return (sizes[0], sizes[1]);
    }

    private int[] Inset()
    {
        var values = settings.GetStrings(SafeAreaSetting);
        var inset = new int[4];
        for (var i = 0; i < inset.Length && i < values.Count; i++)
        {
            if (!int.TryParse(values[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out inset[i]) || inset[i] < 0)
                inset[i] = 0;
        }

        return inset;
    }

    private void SetNetworkListener(BridgeProxy listener)
    {
        Volatile.Write(ref networkListener, listener);
        if (!watchingNetwork)
        {
            watchingNetwork = true;
            NetworkChange.NetworkAvailabilityChanged += OnNetworkChanged;
        }

        // The platform tells a new listener the state as it is now.
        ReportNetwork(networkAvailable());
    }

    private void OnNetworkChanged(object? sender, NetworkAvailabilityEventArgs e) => ReportNetwork(e.IsAvailable);

    private void ReportNetwork(bool available) =>
        callbacks.Queue(() => Volatile.Read(ref networkListener)?.Invoke(
            "onComplete", available ? Online : Offline, available ? "online" : "offline"));
}
