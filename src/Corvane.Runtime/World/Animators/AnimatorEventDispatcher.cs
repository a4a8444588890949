using System.Runtime.CompilerServices;
using Corvane.Engine.Animations;
using Corvane.Runtime.Core.Signals;

namespace Corvane.Runtime.World.Animators;

/// <summary>
/// The animator events of one object, by name: state behaviours dispatch them, and actor triggers and scripts listen.
/// Each name has one <see cref="Signal"/>, made when the name is first listened for and kept for the object's life,
/// so an event that nobody listens for costs one lookup.
/// </summary>
/// <remarks>Names are exact and case-sensitive. A listener that throws stops that dispatch and reaches the caller.</remarks>
public sealed class AnimatorEventDispatcher : Component
{
    private const int InitialCapacity = 32;

    private readonly Dictionary<string, Signal> eventTable = new(InitialCapacity, StringComparer.Ordinal);

    /// <summary>
    /// The arguments of the dispatches under way, one set for each depth, since a listener may dispatch again. The
    /// listeners are this class's own and read the arguments at once, so the arrays and the boxed state are reused.
    /// The first set is made with the dispatcher, so that an object's first event in play makes nothing.
    /// </summary>
    private readonly List<object?[]> arguments = [Arguments()];
    private int depth;

    /// <summary>Calls <paramref name="handler"/> at every dispatch of the name until the handle is disposed.</summary>
    public SignalHandle ListenEvent(string eventName, AnimatorEventHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return SignalOf(eventName).Add(args => handler((string)args[0]!, (AnimatorStateInfo)args[1]!));
    }

    /// <summary>A wait that is done on the first frame check after the name's next dispatch.</summary>
    public Wait WaitEvent(string eventName)
    {
        var wait = new EventWait();
        wait.Handle = SignalOf(eventName).Add(wait.Arrive);
        return wait;
    }

    /// <summary>Calls <paramref name="complete"/> once, at the name's next dispatch.</summary>
    public void WaitEvent(string eventName, AnimatorEventHandler complete)
    {
        Log.Assert(complete is not null, "WaitEvent needs a handler to call.");
        if (complete is null)
            return;
        var once = new OnceListener(complete);
        once.Handle = SignalOf(eventName).Add(once.Arrive);
    }

    /// <summary>Calls the name's listeners in the order they began listening; nothing when none ever did.</summary>
    public void DispatchEvent(string eventName, string param, AnimatorStateInfo stateInfo)
    {
        if (!eventTable.TryGetValue(eventName, out var signal))
            return;
        if (depth == arguments.Count)
            arguments.Add(Arguments());
        var args = arguments[depth];
        args[0] = param;
        Unsafe.Unbox<AnimatorStateInfo>(args[1]!) = stateInfo;
        depth++;
        try
        {
            signal.Invoke(args);
        }
        finally
        {
            depth--;
            args[0] = null;
        }
    }

    private static object?[] Arguments() => [null, (object)default(AnimatorStateInfo)];

    private Signal SignalOf(string eventName)
    {
        if (!eventTable.TryGetValue(eventName, out var signal))
        {
            signal = new Signal();
            eventTable.Add(eventName, signal);
        }

        return signal;
    }

    private sealed class EventWait : Wait
    {
        private bool arrived;

        public SignalHandle? Handle { get; set; }

        public override bool KeepWaiting => !arrived;

        public void Arrive(object?[] args)
        {
            arrived = true;
            Handle?.Dispose();
        }
    }

    private sealed class OnceListener(AnimatorEventHandler complete)
    {
        public SignalHandle? Handle { get; set; }

        public void Arrive(object?[] args)
        {
            complete((string)args[0]!, (AnimatorStateInfo)args[1]!);
            Handle?.Dispose();
        }
    }
}
