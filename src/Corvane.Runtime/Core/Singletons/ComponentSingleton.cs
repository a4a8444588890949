namespace Corvane.Runtime.Core.Singletons;

/// <summary>
/// The base of a process-wide manager that is a component: on first use it gets a scene object of its own, named
/// after its type and kept across scene loads. It never adopts a component made by other means.
/// </summary>
/// <typeparam name="T">The manager's own class.</typeparam>
public class ComponentSingleton<T> : Component where T : Component, new()
{
    private static T? instance;

    /// <summary>The manager, made when missing. Its own creation hook runs before this is set: don't read it there.</summary>
    public static T Instance
    {
        get
        {
            CheckInstance();
            return instance!;
        }
    }

    /// <summary>True while the manager exists; never makes one.</summary>
    public static bool InstanceExisted => !instance.IsMissing;

    /// <summary>Makes the manager when there is none, or it was destroyed.</summary>
    public static void CheckInstance()
    {
        if (!instance.IsMissing)
            return;
        var host = new SceneObject(typeof(T).Name);
        var component = host.Add<T>();
        host.KeepAcrossLoads();
        instance = component;
    }

    /// <summary>Any destroyed manager of this kind forgets the stored one, so the next read makes a new one.</summary>
    protected override void OnDestroy() => instance = null;

    /// <summary>At quitting, the manager's object goes at once.</summary>
    protected override void OnApplicationQuit()
    {
        if (!instance.IsMissing)
            EngineObject.DestroyImmediate(instance!.SceneObject);
    }
}
