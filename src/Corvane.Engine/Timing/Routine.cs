using System.Collections;

namespace Corvane.Engine.Timing;

/// <summary>
/// A step-wise task: an iterator owned by a component, resumed once a frame or when what it waits on is done. It
/// yields null for the next frame, a <see cref="Wait"/> (an <see cref="AsyncOperation"/> is one), another routine or
/// iterator, or <see cref="WaitForEndOfFrame"/>. Stopping it runs its finally blocks.
/// </summary>
[Script]
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>The name it was started under, if any.</summary>
    [Script]
    public string? Name { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    [Script]
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Nested iterators, innermost on top.</summary>
    internal Stack<IEnumerator> Stack { get; } = new();

    /// <summary>What the routine waits on; null for the next frame.</summary>
    internal object? Waiting { get; set; }

    /// <summary>The frame in which it last stepped, so that no routine steps twice in one frame.</summary>
    internal int SteppedFrame { get; set; } = -1;

    internal bool AtEndOfFrame { get; set; }
}
