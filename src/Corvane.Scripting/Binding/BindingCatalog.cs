using System.ComponentModel;

namespace Corvane.Scripting.Binding;

/// <summary>
/// Every assembly's generated bindings, which register themselves here when the assembly loads, and the reference
/// text that the generator wrote for them. A new state installs all that are registered by then; they are gathered
/// once, on a worker thread when the game prepares them, and again only when another assembly registered.
/// </summary>
public static class BindingCatalog
{
    private static readonly Lock catalogLock = new();
    private static readonly List<(string Assembly, Action<BindingInstaller> Install, string Reference)> libraries = [];

    /// <summary>Held while the registrations are gathered, so that a state that opens meanwhile waits for them.</summary>
    private static readonly Lock gatherLock = new();

    private static (int Libraries, BindingInstaller Installer)? gathered;
    private static Task? preparing;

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

    /// <summary>
    /// Starts gathering the bindings registered so far on a worker thread, so that the first state to open finds them
    /// gathered: a game calls it once the assemblies with its bindings are loaded, before it opens its window.
    /// </summary>
    public static void Prepare()
    {
        lock (catalogLock)
            preparing ??= Task.Run(Gathered);
    }

    internal static void Install(LuaState state) => Gathered().Apply(state);

    /// <summary>
    /// Every registration's classes, gathered once and kept for the next state while no assembly registered since;
    /// a state only reads them.
    /// </summary>
    private static BindingInstaller Gathered()
    {
        lock (gatherLock)
        {
            List<Action<BindingInstaller>> installs;
            lock (catalogLock)
            {
                if (gathered is { } kept && kept.Libraries == libraries.Count)
                    return kept.Installer;
                installs = libraries.Select(l => l.Install).ToList();
            }

            var installer = new BindingInstaller();
            BuiltinBindings.Register(installer);
            foreach (var install in installs)
                install(installer);
            gathered = (installs.Count, installer);
            return installer;
        }
    }
}
