/*
 * Exercises the tables that map names to events, variables and scene objects. The event tests
 * listen through a table, invoke the signal it hands out and compare what the handlers recorded.
 * The variable and name table tests centre on the first access, which builds the index from the
 * stored entries: a bad entry makes that access throw, and later lookups answer from whatever was
 * indexed before it.
 */
using Corvane.Runtime.Core.Signals;
using Corvane.Runtime.UI.Binding;

namespace Corvane.Runtime.Tests.UI.Binding;

public sealed class UITableTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    private static UIEventTable Events(params string[] names) => BindingFixture.Events(names);

    [Fact]
    public void A_repeated_event_name_gives_one_event_and_a_clear_leaves_the_other_events()
    {
        var table = Events("buy", "buy", "sell");
        var heard = new List<string>();
        table.ListenEvent("buy", _ => heard.Add("buy"));
        table.ListenEvent("sell", args => heard.Add("sell " + args[0]));

        table.GetEventSignal("buy")!.Invoke([]);
        // Clearing drops the listeners but keeps the event, so the signal can still be fetched and
        // the second invoke simply reaches nobody.
        table.ClearEvent("buy");
        table.GetEventSignal("buy")!.Invoke([]);
        table.GetEventSignal("sell")!.Invoke([3]);

        Assert.Equal(["buy", "sell 3"], heard);
    }

    [Fact]
    public void An_unknown_event_warns_once_per_call_and_gives_a_handle_that_removes_nothing()
    {
        var table = Events("buy");
        var heard = 0;
        table.ListenEvent("buy", _ => heard++);

        // The name differs from the declared one only in case. Its handler would add 10, so a
        // final count of 1 shows that it was attached nowhere and that disposing the handle left
        // the real listener in place.
        var handle = table.ListenEvent("Buy", _ => heard += 10);
        handle.Dispose();
        table.ClearEvent("nope");
        table.GetEventSignal("buy")!.Invoke([]);

        Assert.Equal(1, heard);
        Assert.Equal(
            ["Panel is trying to listen event Buy, but it does not existed.",
                "Panel is trying to clear event nope, but it does not existed."],
            log.OfKind(LogKind.Warning).Select(e => e.Text));
        Assert.Null(table.GetEventSignal(""));
        Assert.Null(table.GetEventSignal(null));
        Assert.Throws<ArgumentNullException>(() => table.ListenEvent(null!, _ => { }));
    }

    [Fact]
    public void Variable_names_are_case_sensitive_and_a_duplicate_fails_the_first_lookup_only()
    {
        var table = BindingFixture.Table(new SceneObject("Panel"),
            new UIVariable("Gold", UIVariableType.Integer),
            new UIVariable("Gold", UIVariableType.Float),
            new UIVariable("gems", UIVariableType.Integer));

        // Indexing stores the Integer "Gold", throws on the second "Gold" and never reaches
        // "gems". The partly filled index is kept and not rebuilt, which is why the lookups below
        // find the first "Gold" but no "gems".
        Assert.Throws<ArgumentException>(() => table.FindVariable("Gold"));

        Assert.Equal(UIVariableType.Integer, table.FindVariable("Gold")!.Type);
        Assert.Null(table.FindVariable("gold"));
        Assert.Null(table.FindVariable("gems"));
        Assert.Throws<ArgumentNullException>(() => table.FindVariable(null!));
    }

    [Fact]
    public void A_name_table_adds_only_new_names_and_builds_from_its_stored_pairs_first()
    {
        var names = new SceneObject("Panel").Add<UINameTable>();
        var close = new SceneObject("Close");
        var other = new SceneObject("Other");
        names.Binds = [new UINameTable.BindPair { Name = "close", Widget = close }];

        // Add has to index the stored pairs before it compares names; otherwise "close" would be
        // accepted here and would point to the wrong object.
        Assert.False(names.Add("close", other));
        Assert.True(names.Add("other", other));

        Assert.Same(close, names.Find("close"));
        Assert.Same(other, names.Find("other"));
        Assert.Null(names.Find("Close"));
        Assert.Null(names.Binds);
    }

    [Fact]
    public void A_name_table_with_a_nameless_pair_fails_its_first_lookup_and_keeps_its_list()
    {
        var names = new SceneObject("Panel").Add<UINameTable>();
        var first = new SceneObject("First");
        names.Binds = [new UINameTable.BindPair { Name = "first", Widget = first }, new UINameTable.BindPair()];

        // The first pair is indexed before the nameless one throws, so the next lookup succeeds.
        // The list is cleared only after a complete build, so it survives here.
        Assert.Throws<ArgumentException>(() => names.Find("first"));

        Assert.Same(first, names.Find("first"));
        Assert.NotNull(names.Binds);
    }

    [Fact]
    public void A_signal_handle_from_a_listened_event_removes_exactly_that_listener()
    {
        var table = Events("tick");
        var heard = new List<int>();
        SignalHandle first = table.ListenEvent("tick", _ => heard.Add(1));
        table.ListenEvent("tick", _ => heard.Add(2));

        first.Dispose();
        table.GetEventSignal("tick")!.Invoke([]);

        Assert.Equal([2], heard);
    }
}
