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

    /// <summary>Runs the marked methods of every loaded assembly that builds on the engine; only the first call acts.</summary>
    internal static void RunOnce()
    {
        if (ran)
            return;
        ran = true;

        var engine = typeof(AfterFirstSceneLoadAttribute).Assembly.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly != typeof(AfterFirstSceneLoadAttribute).Assembly
                && !Array.Exists(assembly.GetReferencedAssemblies(), r => r.Name == engine))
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
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = Array.FindAll(e.Types, t => t is not null)!;
        }

        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(flags))
            {
                if (method.GetParameters().Length == 0 && method.IsDefined(typeof(AfterFirstSceneLoadAttribute)))
                    yield return method;
            }
        }
    }
}
