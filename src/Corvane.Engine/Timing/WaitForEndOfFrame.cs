namespace Corvane.Engine.Timing;

/// <summary>Waits for the end of the frame, after every camera has drawn, just before the frame is shown.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
