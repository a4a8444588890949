using System.ComponentModel;

namespace Corvane.Scripting.Binding;

/// <summary>
/// Every assembly's generated bindings, which register themselves here when the assembly loads, and the reference
/// text that the generator wrote for them. A new state installs all that are registered by then.
/// </summary>
public static class BindingCatalog
{
    private static readonly Lock catalogLock = new();
    private static readonly List<(string Assembly, Action<BindingInstaller> Install, string Reference)> libraries = [];

    /// <summary>Called by generated code as its assembly loads.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Add(string assembly, Action<BindingInstaller> install, string reference)
    {
        lock (catalogLock)
        {
            if (!libraries.Exists(l => l.Assembly == assembly))
                libraries.Add((assembly, install, reference));
        }
    }

    /// <summary>The script reference of every registered assembly, in assembly-name order.</summary>
    public static IReadOnlyList<(string Assembly, string Reference)> References
    {
        get
        {
            lock (catalogLock)
                return libraries.OrderBy(l => l.Assembly, StringComparer.Ordinal)
                    .Select(l => (l.Assembly, l.Reference)).ToList();
        }
    }

    internal static void Install(LuaState state)
    {
        List<Action<BindingInstaller>> installs;
        lock (catalogLock)
            installs = libraries.Select(l => l.Install).ToList();

        var installer = new BindingInstaller();
        BuiltinBindings.Register(installer);
        foreach (var install in installs)
            install(installer);
        installer.Apply(state);
    }
}
