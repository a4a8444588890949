namespace Corvane.Runtime.Core.Singletons;

/// <summary>
/// The base of a process-wide manager that is a plain object: made on the first read of <see cref="Instance"/> and
/// kept for the rest of the process, restarts included.
/// </summary>
/// <typeparam name="T">The manager's own class.</typeparam>
public class Singleton<T> where T : class, new()
{
    // Spelled as scripts and tools know it.
    private static T? instancce;

    public static T Instance => instancce ??= new T();
}
