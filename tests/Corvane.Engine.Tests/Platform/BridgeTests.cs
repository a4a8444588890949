/*
 * Registers two classes with the static BridgeRegistry and drives them through BridgeClass,
 * BridgeObject handles and a BridgeProxy subclass, with plain delegates standing for the other
 * side. A static call picks a delegate by method name and argument types. A Gadget that a delegate
 * returns reaches the caller as a handle, whose calls and field accesses go to the entries
 * declared for Gadget. xUnit builds a new instance for each test, so the constructor registers
 * afresh and Dispose must undo it, because the registry outlives the instance.
 */
using Corvane.Engine.Platform.Bridge;

namespace Corvane.Engine.Tests.Platform;

public sealed class BridgeTests : IDisposable
{
    private const string ToolClass = "com.example.bridge.Tool";

    /// <summary>
    /// Filled by the "record" delegate. It belongs to the test instance, so one test never sees
    /// what another recorded.
    /// </summary>
    private readonly List<string> calls = [];
    private readonly IDisposable registration;

    public BridgeTests()
    {
        // The three "describe" entries share a name and differ only in parameter type, so the
        // prefix of the result tells which one ran: 7 gives "int 7", "seven" gives "text seven".
        var definition = new BridgeClassDefinition(ToolClass)
            .Static("describe", [typeof(int)], args => $"int {args[0]}")
            .Static("describe", [typeof(string)], args => $"text {args[0]}")
            .Static("describe", [typeof(Gadget)], args => $"gadget {((Gadget)args[0]!).Label}")
            .Static("record", [typeof(string), typeof(long), typeof(double)], args => calls.Add(string.Join(" ", args)))
            .Static("make", [typeof(string)], args => new Gadget((string)args[0]!))
            .Static("nothing", [], _ => null)
            .Static("fail", [], _ => throw new InvalidOperationException("broken on the other side"))
            .Static("callBack", [typeof(BridgeProxy), typeof(string)], args =>
                ((BridgeProxy)args[0]!).Invoke("onValue", args[1]))
            .Field("volume", typeof(float), 0.5f);
        // Passing typeof(Gadget) ties the .NET type to its bridge name, which is how a Gadget
        // returned by "make" can come back as a handle with that ClassName.
        registration = new CompositeRegistration(
            BridgeRegistry.Register(definition),
            BridgeRegistry.Register(new BridgeClassDefinition("com.example.bridge.Gadget", typeof(Gadget))
                .Method<Gadget>("label", [], (g, _) => g.Label)
                .Method<Gadget>("rename", [typeof(string)], (g, args) => g.Label = (string)args[0]!)
                .Field<Gadget>("brightness", typeof(float), g => g.Brightness, (g, value) => g.Brightness = (float)value!)
                .Field<Gadget>("twin", typeof(Gadget), g => g.Twin, (g, value) => g.Twin = (Gadget?)value)));
    }

    public void Dispose()
    {
        // The activity is static state too. Left set, it would break the test that first expects
        // it to be absent.
        BridgeRegistry.SetCurrentActivity(null);
        // A name can be registered only once at a time, so without this the constructor would
        // throw for the next test.
        registration.Dispose();
    }

    [Theory]
    [InlineData(7, "int 7")]
    [InlineData("seven", "text seven")]
    public void A_static_call_picks_the_overload_whose_parameter_types_fit_the_arguments(object argument, string result)
    {
        // The argument is declared as object, so the choice rests on its runtime type and not on
        // anything the compiler knows.
        Assert.Equal(result, new BridgeClass(ToolClass).CallStatic<string>("describe", argument));
    }

    [Fact]
    public void Arguments_arrive_boxed_in_their_order_and_object_handles_go_back_as_their_objects()
    {
        var tool = new BridgeClass(ToolClass);

        // The suffix in 42L and the double literal 9.5 matter: the entry declares long and double,
        // and the arguments have to fit those types.
        tool.CallStatic("record", "order-1", 42L, 9.5);
        var gadget = tool.CallStatic<BridgeObject>("make", "lamp");
        // The rename goes through the handle to the Gadget itself, so later reads of "label" and
        // the text of the handle both show "lantern".
        gadget.Call("rename", "lantern");

        Assert.Equal(["order-1 42 9.5"], calls);
        Assert.Equal(("com.example.bridge.Gadget", "lantern"), (gadget.ClassName, gadget.Call<string>("label")));
        // The delegate casts its argument to Gadget, so this passes only if the handle is
        // exchanged for its object on the way in.
        Assert.Equal("gadget lantern", tool.CallStatic<string>("describe", gadget));
        Assert.Equal("Gadget lantern", gadget.ToString());
    }

    /// <summary>
    /// The rows fail at successive stages: class name, method name, argument type, argument count.
    /// The third shows that a long is not narrowed to int even though the value 1 would fit.
    /// </summary>
    [Theory]
    [InlineData("com.example.bridge.Missing", "describe", new object[] { 1 }, "No class named com.example.bridge.Missing")]
    [InlineData(ToolClass, "describes", new object[] { 1 }, "has no static method named describes")]
    [InlineData(ToolClass, "describe", new object[] { 1L }, "has no static method describe that takes (Int64)")]
    [InlineData(ToolClass, "describe", new object[] { 1, 2 }, "that takes (Int32, Int32)")]
    public void An_unknown_class_or_method_or_arguments_that_fit_no_overload_throw(
        string className, string method, object[] args, string message)
    {
        // Constructing the BridgeClass sits inside the lambda because an unknown class name
        // already throws there, before any method is looked up.
        var e = Assert.Throws<BridgeException>(() => new BridgeClass(className).CallStatic<string>(method, args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Results_are_typed_and_a_failure_on_the_other_side_keeps_its_exception()
    {
        var tool = new BridgeClass(ToolClass);

        Assert.Null(tool.CallStatic<string?>("nothing"));
        // The int overload is found and returns the string "int 1". Asking for an int then fails
        // on the result, as no conversion is tried.
        Assert.Contains("gives String, not Int32", Assert.Throws<BridgeException>(() =>
            tool.CallStatic<int>("describe", 1)).Message);
        // The same null that is fine for a string has no int to stand for it, so it throws instead
        // of becoming 0.
        Assert.Throws<BridgeException>(() => tool.CallStatic<int>("nothing"));
        var failure = Assert.Throws<BridgeException>(() => tool.CallStatic("fail"));
        Assert.IsType<InvalidOperationException>(failure.InnerException);
        // A bare object is neither int, string nor Gadget, so no "describe" entry takes it.
        Assert.Throws<BridgeException>(() => tool.CallStatic("describe", new object()));
    }

    [Fact]
    public void Static_fields_are_read_and_written_by_type()
    {
        var tool = new BridgeClass(ToolClass);

        tool.SetStatic("volume", 0.25f);

        Assert.Equal(0.25f, tool.GetStatic<float>("volume"));
        Assert.Throws<BridgeException>(() => tool.SetStatic("volume", "loud"));
        // "brightness" is declared on Gadget and not on the tool class, so it can't be reached as
        // a static field here.
        Assert.Throws<BridgeException>(() => tool.GetStatic<float>("brightness"));
    }

    [Fact]
    public void Fields_of_an_object_are_its_own_and_are_read_and_written_by_type()
    {
        var tool = new BridgeClass(ToolClass);
        var lamp = tool.CallStatic<BridgeObject>("make", "lamp");
        var kite = tool.CallStatic<BridgeObject>("make", "kite");

        lamp.Set("brightness", 0.25f);
        // The setter casts the value to Gadget, so the handle must be turned back into its object
        // before it is stored.
        kite.Set("twin", lamp);

        Assert.Equal((0.25f, 0f), (lamp.Get<float>("brightness"), kite.Get<float>("brightness")));
        // Compares handles: the one read back must equal the one from "make", because both refer
        // to the same Gadget.
        Assert.Equal(lamp, kite.Get<BridgeObject>("twin"));
        Assert.Null(lamp.Get<BridgeObject?>("twin"));
        // 0.25 without the suffix is a double, and a float field refuses it although the value
        // would convert exactly.
        Assert.Throws<BridgeException>(() => lamp.Set("brightness", 0.25));
        Assert.Throws<BridgeException>(() => lamp.Get<string>("brightness"));
        Assert.Contains("have no field named volume", Assert.Throws<BridgeException>(() => lamp.Get<float>("volume")).Message);
        // Read again last to show that the refused write left the earlier value in place.
        Assert.Equal(0.25f, lamp.Get<float>("brightness"));
    }

    [Fact]
    public void A_proxy_is_called_by_name_on_the_other_sides_thread_with_its_overload_chosen_by_argument_types()
    {
        var proxy = new ValueListener();
        var tool = new BridgeClass(ToolClass);

        var worker = new Thread(() =>
        {
            proxy.Invoke("onValue", "text");
            proxy.Invoke("onValue", 3);
            // A raw Gadget is passed, yet the handler that takes BridgeObject hears it, so the
            // proxy wraps objects before it matches handlers.
            proxy.Invoke("onValue", new Gadget("kite"));
        });
        worker.Start();
        // Joining first puts the three worker entries ahead of the next call and keeps two threads
        // from adding to the plain lists at once.
        worker.Join();
        tool.CallStatic("callBack", proxy, "from a call");

        Assert.Equal(["text text", "int 3", "object Gadget kite", "text from a call"], proxy.Heard);
        Assert.NotEqual(Environment.CurrentManagedThreadId, proxy.Threads[0]);
        Assert.Throws<BridgeException>(() => proxy.Invoke("onValue", 1.5));
        Assert.Throws<BridgeException>(() => proxy.Invoke("onOther"));
    }

    [Fact]
    public void The_current_activity_is_what_the_platform_set_and_its_absence_throws()
    {
        // Has to run before an activity is set; it relies on every Dispose having cleared the
        // static one.
        Assert.Throws<BridgeException>(() => BridgeClass.CurrentActivity);

        var host = new Gadget("activity");
        BridgeRegistry.SetCurrentActivity(host);

        Assert.Equal("activity", BridgeClass.CurrentActivity.Call<string>("label"));
        // Reads the property twice: handles from separate reads must be equal when the activity is
        // the same object.
        Assert.Equal(BridgeClass.CurrentActivity, BridgeClass.CurrentActivity);
    }

    [Fact]
    public void A_name_is_registered_once_and_is_gone_when_its_registration_is_disposed()
    {
        var definition = new BridgeClassDefinition("com.example.bridge.Once");
        var first = BridgeRegistry.Register(definition);

        // A second definition object with the same name is refused, so it is the name that clashes
        // and not the instance.
        Assert.Throws<InvalidOperationException>(() => BridgeRegistry.Register(new BridgeClassDefinition(definition.Name)));
        first.Dispose();

        Assert.Throws<BridgeException>(() => new BridgeClass(definition.Name));
    }

    private sealed class Gadget(string label)
    {
        public string Label { get; set; } = label;

        public float Brightness { get; set; }

        public Gadget? Twin { get; set; }

        public override string ToString() => $"Gadget {Label}";
    }

    /// <summary>
    /// Registers three handlers under one method name, told apart by the type argument of On. A
    /// value such as 1.5 fits none of them, and Invoke throws.
    /// </summary>
    private sealed class ValueListener : BridgeProxy
    {
        public ValueListener()
            : base("com.example.bridge.ValueListener")
        {
            On<string>("onValue", text => Hear($"text {text}"));
            On<int>("onValue", number => Hear($"int {number}"));
            On<BridgeObject>("onValue", handle => Hear($"object {handle}"));
        }

        public List<string> Heard { get; } = [];

        public List<int> Threads { get; } = [];

        /// <summary>
        /// Adds to both lists together, so Threads[i] is the thread on which Heard[i] arrived.
        /// </summary>
        private void Hear(string what)
        {
            Heard.Add(what);
            Threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>
    /// Joins several registrations into one, disposed in the order given, so the test class has a
    /// single thing to release.
    /// </summary>
    private sealed class CompositeRegistration(params IDisposable[] parts) : IDisposable
    {
        public void Dispose()
        {
            foreach (var part in parts)
                part.Dispose();
        }
    }
}
