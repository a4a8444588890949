namespace Corvane.Engine.Platform.Bridge;

/// <summary>
/// An object on this side that implements an interface of the platform side. The other side calls it by method name
/// with boxed arguments, on threads of its own; the handler whose parameter types fit the arguments runs, so a name
/// may be overloaded by argument types. An unknown method throws <see cref="BridgeException"/>.
/// </summary>
/// <remarks>
/// Handlers run on the caller's thread: one that touches the game hands its work to the main thread. They are all
/// added in the constructor, before the proxy crosses the bridge, so calls from any thread read a finished table.
/// </remarks>
public abstract class BridgeProxy
{
    private readonly List<BridgeMember> handlers = [];

    /// <param name="interfaceName">The full dotted name of the interface, such as "com.corvane.Listener".</param>
    protected BridgeProxy(string interfaceName) => InterfaceName = interfaceName;

    public string InterfaceName { get; }

    /// <summary>Called by the other side: runs the handler of <paramref name="method"/> that fits the arguments.</summary>
    public void Invoke(string method, params object?[]? args)
    {
        var incoming = BridgeValues.Incoming(args);
        foreach (var handler in handlers)
        {
            if (handler.Name == method && handler.Fits(incoming))
            {
                handler.Body(this, incoming);
                return;
            }
        }

        throw new BridgeException($"{InterfaceName} has no method {method} that takes ({BridgeValues.TypeList(incoming)})");
    }

    protected void On(string method, Action handler) =>
        Add(method, [], _ => handler());

    protected void On<T1>(string method, Action<T1> handler) =>
        Add(method, [typeof(T1)], a => handler((T1)a[0]!));

    protected void On<T1, T2>(string method, Action<T1, T2> handler) =>
        Add(method, [typeof(T1), typeof(T2)], a => handler((T1)a[0]!, (T2)a[1]!));

    protected void On<T1, T2, T3>(string method, Action<T1, T2, T3> handler) =>
        Add(method, [typeof(T1), typeof(T2), typeof(T3)], a => handler((T1)a[0]!, (T2)a[1]!, (T3)a[2]!));

    private void Add(string method, Type[] parameters, Action<object?[]> body) =>
        handlers.Add(new BridgeMember(method, parameters, (_, args) =>
        {
            body(args);
            return null;
        }));
}
