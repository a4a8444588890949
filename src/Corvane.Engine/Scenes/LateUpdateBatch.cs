using System.Diagnostics.CodeAnalysis;

namespace Corvane.Engine.Scenes;

/// <summary>
/// Runs the late updates of many components of one kind in one call, for kinds that read the same inputs each (a
/// camera's matrices, a canvas's inverse) and cost little else, such as UI that follows the world. A component names
/// its batch with <see cref="Component.LateBatch"/>; the late walk hands each unbroken run of two or more listed
/// components of one batch to <see cref="Run"/>, at their place in the list, and calls a lone one's hook as usual.
/// </summary>
/// <remarks>
/// A batch must do for each component what its <see cref="Component.OnLateUpdate"/> would, one after another in the
/// run's order, so that reading an input once for the run gives the figures each hook would have found. It must call
/// no code that is not its own (no script, event, log or hook): nothing else may run between two components of a run.
/// An exception ends the run at the component it came from, which is logged as a throwing hook is; the walk goes on
/// with the next.
/// </remarks>
public abstract class LateUpdateBatch
{
    /// <summary>The late updates of the run's components, taken in turn with <see cref="LateUpdateRun.Next"/>.</summary>
    protected internal abstract void Run(ref LateUpdateRun run);
}

/// <summary>The components of one run of a <see cref="LateUpdateBatch"/>, in the order of the late-update list.</summary>
public ref struct LateUpdateRun
{
    private readonly HookPlaces list;
    private readonly int start;
    private readonly int end;
    private int place;

    internal LateUpdateRun(HookPlaces list, int start, int end)
    {
        this.list = list;
        this.start = start;
        this.end = end;
        place = start - 1;
    }

    /// <summary>The place in the list of the component last handed out, or the run's first before any.</summary>
    internal readonly int Current => Math.Clamp(place, start, end - 1);

    /// <summary>
    /// Moves to the run's next component that is still listed; false once the run is over. Like the walk, it fetches
    /// the components a few places on, and their transforms.
    /// </summary>
    [PerFrame]
    public bool Next([NotNullWhen(true)] out Component? component)
    {
        while (++place < end)
        {
            component = list.At(place, end);
            if (component is not null)
                return true;
        }

        component = null;
        return false;
    }
}
