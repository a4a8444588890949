namespace Corvane.Engine.Timing;

/// <summary>Waits as long as the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    public override bool KeepWaiting => condition();
}
