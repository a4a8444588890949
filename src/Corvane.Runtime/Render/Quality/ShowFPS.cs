using System.Globalization;
using Corvane.Engine.Platform;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.DevTools.Gui;

namespace Corvane.Runtime.Render.Quality;

/// <summary>
/// A developer overlay: writes the frame rate and memory figures into a UI text once per measuring period. It shows
/// while the developer GUI is open, in development builds, and where the scripts switched it on; otherwise its
/// text is kept empty.
/// </summary>
[Script("Corvane")]
public sealed class ShowFPS : Component
{
    /// <summary>The overlay's line: rate, reserved, allocated, the managed heap's used and committed, script memory.</summary>
    public const string Format =
        "fps:{0} AllReserved:{1} Allocated: {2} ManagedUsed:{3} ManagedReserved:{4} lua:{5} dc:{6}";

    private const long BytesPerMegabyte = 1024 * 1024;

    /// <summary>Stands where a draw-call count would: the figure cannot be obtained.</summary>
    private const string NoDrawCalls = "无法获取";

    /// <summary>The scripts' switch, for the whole process: restarts keep it.</summary>
    private static bool swich;

    /// <summary>Seconds of real time over which each rate is measured.</summary>
    [Script, Stored] public float fpsMeasuringDelta = 1f;

    /// <summary>The UI text written.</summary>
    [Script, Stored] public Text? text;

    private float timePassed;
    private int frameCount;
    private float measuredFps;
    private string s = "";
    private bool warnedNoText;

    /// <summary>The last rate measured, in frames a second, rounded down.</summary>
    public float Rate => measuredFps;

    /// <summary>Switches the overlay on for release builds; only the exact text "true" does.</summary>
    [Script]
    public static void SetSwich(string? on)
    {
        Log.Info("ShowFPS.SetSwich: " + (on ?? "nil"));
        swich = on == "true";
    }

    protected override void OnUpdate()
    {
        if (!Application.IsDevelopmentBuild && !swich && !RuntimeGUIMgr.Instance.IsGUIOpening())
        {
            Write("");
            return;
        }

        // Real time, so that a slowed or halted game still shows the rate that frames are drawn at.
        frameCount++;
        timePassed += Time.UnscaledDelta;
        if (timePassed <= fpsMeasuringDelta)
            return;

        measuredFps = MathF.Floor(frameCount / timePassed);
        timePassed = 0f;
        frameCount = 0;
        Write(Describe());
    }

    /// <summary>Once a period: the figures as the root object's memory report reads them, in whole megabytes.</summary>
    private string Describe()
    {
        var memory = GameRoot.ReadMemoryFigures();
        var lua = GameRoot.Instance is { } root ? (int)(root.Collectgarbage("count") / 1024) : 0;
        s = string.Format(CultureInfo.InvariantCulture, Format, measuredFps, memory.Reserved / BytesPerMegabyte,
            memory.Allocated / BytesPerMegabyte, memory.ManagedUsed / BytesPerMegabyte,
            memory.ManagedReserved / BytesPerMegabyte, lua, NoDrawCalls);
        return s;
    }

    private void Write(string line)
    {
        if (!text.IsMissing)
        {
            if (text!.Content != line)
                text.Content = line;
            return;
        }

        if (warnedNoText)
            return;
        warnedNoText = true;
        Log.Warning("ShowFPS: no text to write into", this);
    }
}
