namespace Corvane.Runtime.DevTools.Hardware;

/// <summary>
/// What the hardware monitor knows of the device. Only the temperature is measured here; the other fields keep their
/// initial values.
/// </summary>
public sealed class RuntimeInfo
{
    /// <summary>Network counters, in bytes; not measured here.</summary>
    public long NetworkIn = -1;
    public long NetworkOut = -1;

    public Vector4 PssInfo;

    /// <summary>Not measured here.</summary>
    public float Battery = -1;

    /// <summary>The mean of the plausible thermal zones, in degrees Celsius; kept when a reading finds none.</summary>
    public float Temperature = -1;

    /// <summary>The raw value of each thermal zone of the last reading; -1 for a zone with no usable value.</summary>
    public List<float> CpuTemp = [];

    /// <summary>Not measured here.</summary>
    public float GpuLoad;
    public float[] CpuLoads = [];
    public int[] CpuFreqs = [];
    public float[] LastCpuTicks = [];
    public float GpuTime;
}
