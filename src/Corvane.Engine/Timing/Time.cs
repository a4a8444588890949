using System.Globalization;

namespace Corvane.Engine.Timing;

/// <summary>
/// The engine's clocks, in seconds. Scaled time stands still at a time scale of 0; unscaled and real time do not.
/// Read on the main thread; the values hold for the whole frame, except <see cref="RealtimeSinceStartup"/>. They are
/// the running engine's clocks; with no engine running, those of an idle clock, whose frames never begin.
/// </summary>
[Script]
public static class Time
{
    /// <summary>The longest frame delta; a longer frame is counted as this long.</summary>
    public const float MaximumDelta = 1f / 3f;

    /// <summary>Scaled seconds since start-up, at the start of this frame (or of this fixed step).</summary>
    [Script(Leaf = true)]
    public static float Now => Clock.InFixedStep ? Clock.FixedTime : Clock.Time;

    /// <summary>Scaled seconds of this frame (or the fixed step, inside fixed updates).</summary>
    [Script(Leaf = true)]
    public static float Delta => Clock.InFixedStep ? Clock.FixedDelta : Clock.Delta;

    /// <summary>Seconds of this frame, whatever the time scale.</summary>
    [Script(Leaf = true)]
    public static float UnscaledDelta => Clock.UnscaledDelta;

    /// <summary>Unscaled seconds since start-up, at the start of this frame.</summary>
    [Script(Leaf = true)]
    public static float UnscaledNow => Clock.UnscaledTime;

    /// <summary>Live real time since start-up: read anew at every call.</summary>
    [Script(Leaf = true)]
    public static float RealtimeSinceStartup => (float)Clock.Realtime;

    /// <summary>The fixed step, in scaled seconds: 0.02 unless changed. It takes a finite number above 0.</summary>
    [Script(Leaf = true)]
    public static float FixedDelta
    {
        get => Clock.FixedDelta;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentException(
                    $"Time.FixedDelta takes a finite number of seconds above 0, not {Text(value)}");
            Clock.FixedDelta = value;
        }
    }

    /// <summary>Scaled time at the start of the current, or last, fixed step.</summary>
    [Script(Leaf = true)]
    public static float FixedTime => Clock.FixedTime;

    /// <summary>Scaled seconds since the last single scene load.</summary>
    [Script(Leaf = true)]
    public static float SinceSceneLoad => Clock.Time - Clock.SceneLoadTime;

    /// <summary>Frames begun since start-up.</summary>
    [Script(Leaf = true)]
    public static int FrameCount => Clock.FrameCount;

    /// <summary>Frames that were drawn.</summary>
    [Script(Leaf = true)]
    public static int RenderedFrameCount => Clock.RenderedFrameCount;

    /// <summary>How fast scaled time runs; 0 stops it. Only a finite number of 0 or more is taken.</summary>
    [Script(Leaf = true)]
    public static float Scale
    {
        get => Clock.Scale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentException($"Time.Scale takes a finite number of 0 or more, not {Text(value)}");
            Clock.Scale = value;
        }
    }

    /// <summary>True while fixed updates run.</summary>
    public static bool InFixedStep => Clock.InFixedStep;

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    internal static FrameClock Clock => EngineHost.Current?.Clock ?? FrameClock.Idle;
}
