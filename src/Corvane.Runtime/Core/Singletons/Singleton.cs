namespace Corvane.Runtime.Core.Singletons;

/// <summary>
/// The base of a manager that is a plain object, one per engine: made on the first read of <see cref="Instance"/>
/// and kept while the engine runs, restarts included. A new engine makes its own.
/// </summary>
/// <typeparam name="T">The manager's own class.</typeparam>
public class Singleton<T> where T : class, new()
{
    public static T Instance => EngineModules.Current.Get<T>();
}
