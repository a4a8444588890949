using System.Reflection;
using Corvane.Runtime.Core.Host;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.Scripting;

/// <summary>The bound types of every assembly, as scripts find them.</summary>
public sealed class BoundTypeTests
{
    private static readonly Assembly[] assemblies =
        [typeof(EngineObject).Assembly, typeof(LuaState).Assembly, typeof(GameRoot).Assembly];

    [Fact]
    public void No_two_bound_types_share_a_script_name()
    {
        var named = new Dictionary<string, List<string>>();
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            if (type.GetCustomAttribute<ScriptAttribute>(inherit: false) is not { } mark || type.IsGenericType
                || typeof(Delegate).IsAssignableFrom(type))
            {
                continue;
            }

            var engine = type.Namespace is { } ns && (ns == "Corvane.Engine" || ns.StartsWith("Corvane.Engine.", StringComparison.Ordinal));
            var table = mark.Table ?? (engine ? "Engine" : "");
            var name = (table.Length == 0 ? "" : table + ".") + (mark.Name ?? type.Name);
            if (!named.TryGetValue(name, out var owners))
                named[name] = owners = [];
            owners.Add(type.FullName!);
        }

        var shared = named.Where(n => n.Value.Count > 1).Select(n => n.Key + ": " + string.Join(", ", n.Value)).ToList();
        Assert.True(shared.Count == 0, "Script names with more than one type:\n" + string.Join('\n', shared));
    }
}
