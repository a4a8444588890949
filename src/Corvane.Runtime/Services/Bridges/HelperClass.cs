using Corvane.Engine.Platform.Bridge;

namespace Corvane.Runtime.Services.Bridges;

/// <summary>
/// The handle of one of the platform's helper classes, made on first use and kept for the process; a bridge that
/// registers a listener does so once, when the handle is made.
/// </summary>
internal sealed class HelperClass(string name, Action<BridgeClass>? onFirstUse = null)
{
    /// <summary>The package of the helper classes on the platform side.</summary>
    public const string Package = "com.corvane.android.";

    private BridgeClass? handle;

    public string Name { get; } = name;

    public BridgeClass Handle
    {
        get
        {
            if (handle is null)
            {
                var made = new BridgeClass(Name);
                onFirstUse?.Invoke(made);
                handle = made;
            }

            return handle;
        }
    }

    public void Call(string method, params object?[] args) => Handle.CallStatic(method, args);

    public T Call<T>(string method, params object?[] args) => Handle.CallStatic<T>(method, args);
}
