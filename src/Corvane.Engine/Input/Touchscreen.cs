namespace Corvane.Engine.Input;

/// <summary>The fingers on the running engine's screen; ended and canceled ones stay for the frame they ended in.</summary>
[Script]
public static class Touchscreen
{
    [Script(Leaf = true)]
    public static int Count => EngineHost.Current?.Input.TouchCount ?? 0;

    /// <summary>The touches of this frame, in the order the fingers went down.</summary>
    public static ReadOnlySpan<Touch> Touches => EngineHost.Current is { } host ? host.Input.Touches : default;

    /// <summary>The touch at <paramref name="index"/>, from 0 to <see cref="Count"/> - 1.</summary>
    [Script]
    public static Touch Get(int index) =>
        EngineHost.Current is { } host
            ? host.Input.GetTouch(index)
            : throw new ArgumentOutOfRangeException(nameof(index), "There are no touches with no engine running.");
}
