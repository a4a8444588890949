namespace Corvane.Engine.Timing;

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public override bool KeepWaiting => !condition();
}
