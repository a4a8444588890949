namespace Corvane.Runtime.DevTools.Hardware;

/// <summary>The base of the hardware monitors: it owns the device record, made when the component is.</summary>
[Script]
public class QvHardwareTrackManager : Component
{
    private RuntimeInfo runtimeInfo = new();

    /// <summary>The device record.</summary>
    public RuntimeInfo Info => runtimeInfo;

    /// <summary>Makes a new device record with its initial values; the configuration is not read.</summary>
    public void InitWithConfig(Dictionary<string, string>? config) => runtimeInfo = new RuntimeInfo();

    protected override void OnCreate() => InitWithConfig(null);
}
