/*
 * Checks how a Signal walks its handlers: in the order added, with the arguments given to Invoke,
 * and tolerant of a handler that removes itself. Add returns a handle whose disposal takes the
 * handler off. Unlike the scheduler, a signal lets a handler's exception through.
 */
using Corvane.Runtime.Core.Signals;

namespace Corvane.Runtime.Tests.Core;

public sealed class SignalTests
{
    private readonly Signal signal = new();
    private readonly List<string> heard = [];

    [Fact]
    public void A_handler_that_disposes_its_own_handle_mid_walk_does_not_stop_the_walk()
    {
        // Declared first so that the handler can capture its own handle, which is set before
        // Invoke runs.
        SignalHandle? own = null;
        own = signal.Add(_ =>
        {
            heard.Add("first");
            own!.Dispose();
        });
        signal.Add(args => heard.Add($"second {args[0]}"));

        signal.Invoke(["x"]);
        signal.Invoke(["y"]);

        Assert.Equal(["first", "second x", "second y"], heard);
    }

    [Fact]
    public void Handles_are_harmless_after_a_clear_or_a_second_dispose_and_an_empty_signal_does_nothing()
    {
        new Signal().Invoke([]);
        var handle = signal.Add(_ => heard.Add("a"));
        signal.Clear();
        // The handler is already gone, so both disposals find nothing to remove; a handle never
        // tied to a signal behaves the same.
        handle.Dispose();
        handle.Dispose();
        new SignalHandle().Dispose();

        signal.Add(_ => heard.Add("b"));
        signal.Invoke([]);

        Assert.Equal(["b"], heard);
    }

    [Fact]
    public void An_exception_from_a_handler_ends_the_walk_and_reaches_the_caller()
    {
        signal.Add(_ => throw new InvalidOperationException("handler failed"));
        signal.Add(_ => heard.Add("never"));

        Assert.Throws<InvalidOperationException>(() => signal.Invoke([]));
        Assert.Empty(heard);
    }
}
