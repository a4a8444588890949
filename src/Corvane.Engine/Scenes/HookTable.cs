using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Engine.Scenes;

/// <summary>The hooks that a component type overrides, and so the lists it joins.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    ApplicationFocus = 8,
    ApplicationPause = 16,
    ApplicationQuit = 32,
    ParentChanged = 64,
    CanvasGroupChanged = 128,

    /// <summary>Any of the application notices.</summary>
    Notices = ApplicationFocus | ApplicationPause | ApplicationQuit,
}

/// <summary>Works out once per type which hooks it overrides.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> masks = new();

    private static readonly (string Method, Type[] Parameters, HookMask Hook)[] hooks =
    [
        ("OnFixedUpdate", [], HookMask.FixedUpdate),
        ("OnUpdate", [], HookMask.Update),
        ("OnLateUpdate", [], HookMask.LateUpdate),
        ("OnApplicationFocus", [typeof(bool)], HookMask.ApplicationFocus),
        ("OnApplicationPause", [typeof(bool)], HookMask.ApplicationPause),
        ("OnApplicationQuit", [], HookMask.ApplicationQuit),
        ("OnParentChanged", [], HookMask.ParentChanged),
        ("OnCanvasGroupChanged", [], HookMask.CanvasGroupChanged),
    ];

    public static HookMask For(Type type) => masks.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, parameters, hook) in hooks)
        {
            var method = type.GetMethod(name, flags, null, parameters, null);
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component)
                && method.DeclaringType != typeof(Component))
                mask |= hook;
        }

        return mask;
    }
}
