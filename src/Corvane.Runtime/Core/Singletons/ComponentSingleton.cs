namespace Corvane.Runtime.Core.Singletons;

/// <summary>
/// The base of a manager that is a component, one per engine: on first use it gets a scene object of its own, named
/// after its type and kept across scene loads. It never adopts a component made by other means.
/// </summary>
/// <typeparam name="T">The manager's own class.</typeparam>
public class ComponentSingleton<T> : Component where T : Component, new()
{
    /// <summary>The manager, made when missing. Its own creation hook runs before this is set: don't read it there.</summary>
    public static T Instance
    {
        get
        {
            CheckInstance();
            return EngineModules.Current.Find<T>()!;
        }
    }

    /// <summary>True while the manager exists; never makes one.</summary>
    public static bool InstanceExisted => !EngineModules.Current.Find<T>().IsMissing;

    /// <summary>Makes the manager when there is none, or it was destroyed.</summary>
    public static void CheckInstance()
    {
        var modules = EngineModules.Current;
        if (!modules.Find<T>().IsMissing)
            return;
        var host = new SceneObject(typeof(T).Name);
        var component = host.Add<T>();
        host.KeepAcrossLoads();
        modules.Set(component);
    }

    /// <summary>The stored manager, once destroyed, is forgotten, so the next read makes a new one; another of its kind
    /// that goes leaves the stored one in place.</summary>
    protected override void OnDestroy()
    {
        var modules = EngineModules.Current;
        if (ReferenceEquals(modules.Find<T>(), this))
            modules.Set<T>(null);
    }

    /// <summary>At quitting, the manager's object goes at once.</summary>
    protected override void OnApplicationQuit()
    {
        var instance = EngineModules.Current.Find<T>();
        if (!instance.IsMissing)
            EngineObject.DestroyImmediate(instance!.SceneObject);
    }
}
