using System.ComponentModel;
using System.Reflection;

namespace Corvane.Engine.Hosting;

/// <summary>
/// Marks a static method without parameters that runs once per process, after the first scene has loaded and its
/// objects woke.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AfterFirstSceneLoadAttribute : Attribute
{
    private static bool ran;

    /// <summary>
    /// Runs the marked methods of every loaded assembly that builds on the engine; only the first call acts. The build
    /// lists the types that hold them on their assembly (<see cref="AfterFirstSceneLoadTypesAttribute"/>), so that
    /// only those are searched: looking through every method of every type cost a tenth of a second at start.
    /// </summary>
    internal static void RunOnce()
    {
        if (ran)
            return;
        ran = true;

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
                continue;
            foreach (var method in MarkedMethods(assembly))
            {
                try
                {
                    method.Invoke(null, null);
                }
                catch (TargetInvocationException e)
                {
                    Log.Exception(e.InnerException ?? e);
                }
            }
        }
    }

    private static IEnumerable<MethodInfo> MarkedMethods(Assembly assembly)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic
                                   | BindingFlags.DeclaredOnly;
        foreach (var list in assembly.GetCustomAttributes<AfterFirstSceneLoadTypesAttribute>())
        {
            foreach (var name in list.Types)
            {
                if (assembly.GetType(name) is not { ContainsGenericParameters: false } type)
                    continue;
                foreach (var method in type.GetMethods(flags))
                {
                    if (method.IsDefined(typeof(AfterFirstSceneLoadAttribute)) && method.GetParameters().Length == 0)
                        yield return method;
                }
            }
        }
    }
}

/// <summary>
/// Names the types of an assembly that hold methods marked <see cref="AfterFirstSceneLoadAttribute"/>; the build
/// writes it, and nothing else should.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class AfterFirstSceneLoadTypesAttribute(params string[] types) : Attribute
{
    /// <summary>Each type's full name as reflection spells it, nested types after a '+'.</summary>
    public IReadOnlyList<string> Types { get; } = types;
}
