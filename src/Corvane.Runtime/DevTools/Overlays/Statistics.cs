using System.Globalization;
using Corvane.Engine.Gui;
using Corvane.Scripting;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// An overlay at the bottom left of the screen: the Lua heap in megabytes with a button that collects the heap, and the
/// frame rate over the last ten frames above it. It draws nothing until <see cref="LuaState"/> is set.
/// </summary>
public sealed class Statistics : Component
{
    /// <summary>The size of one item, in pixels on a screen 768 pixels high; others scale it.</summary>
    private static float itemHeight = 30f;

    private static float itemWidth = 120f;

    private const float ReferenceHeight = 768f;

    /// <summary>Frames over which the rate is averaged: it is worked out once more than this many have passed.</summary>
    private const int RateFrames = 9;

    private LuaState? luaState;

    /// <summary>Unscaled seconds since the last rate, so that a paused game still has a rate.</summary>
    private float timeCount;

    private int frameCount;
    private int fps;

    private IDisposable? guiPass;
    private long shownKilobytes = -1;
    private string heapText = "";
    private int shownFps = -1;
    private string fpsText = "";

    /// <summary>The state whose heap is shown.</summary>
    public LuaState? LuaState
    {
        get => luaState;
        set => luaState = value;
    }

    /// <summary>"lua: {0}MB": the heap of <paramref name="kilobytes"/>, in megabytes cut to two decimals.</summary>
    internal static string HeapLine(long kilobytes) =>
        string.Format(CultureInfo.InvariantCulture, "lua: {0}MB", Math.Floor(kilobytes * 100 / 1024.0) / 100);

    /// <summary>The frame rate as shown: 0 until the first ten frames have passed.</summary>
    internal int Fps => fps;

    protected override void OnEnable() => guiPass ??= GuiPasses.Add(OnGui);

    protected override void OnDisable()
    {
        guiPass?.Dispose();
        guiPass = null;
    }

    [PerFrame]
    protected override void OnUpdate()
    {
        timeCount += Time.UnscaledDelta;
        frameCount++;
    }

    private void OnGui()
    {
        if (luaState is not { IsOpen: true } state)
            return;
        var kilobytes = state.HeapSize / 1024;
        var height = Screen.Height;
        var scale = height / ReferenceHeight;
        var h = scale * itemHeight;
        var w = scale * itemWidth;
        GuiControls.Label(new Rect(0, height - h, w, h), HeapText(kilobytes));
        if (GuiControls.Button(new Rect(w, height - h, w, h), "Lua GC"))
            state.CollectGarbage();
        if (frameCount > RateFrames)
        {
            // With no time summed the rate would be 1 / 0: the last one stays.
            if (timeCount > 0)
                fps = (int)MathF.Floor(1f / (timeCount / frameCount));
            timeCount = 0;
            frameCount = 0;
        }

        GuiControls.Label(new Rect(0, height - 2 * h, w, h), FpsText());
    }

    private string HeapText(long kilobytes)
    {
        if (kilobytes != shownKilobytes)
        {
            shownKilobytes = kilobytes;
            heapText = HeapLine(kilobytes);
        }

        return heapText;
    }

    private string FpsText()
    {
        if (fps != shownFps)
        {
            shownFps = fps;
            fpsText = "fps: " + fps.ToString(CultureInfo.InvariantCulture);
        }

        return fpsText;
    }
}
