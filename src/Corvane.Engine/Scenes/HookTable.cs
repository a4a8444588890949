using System.Collections.Concurrent;
using System.Reflection;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Physics;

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
    PreCull = 256,
    PreRender = 512,
    PostRender = 1024,
    WillRenderObject = 2048,
    CollisionEnter = 4096,
    CollisionStay = 8192,
    CollisionExit = 16384,
    TriggerEnter = 32768,
    TriggerStay = 65536,
    TriggerExit = 131072,
    TriggerEnter2D = 262144,
    TriggerExit2D = 524288,
    RenderImage = 1048576,
    DrawOverlay = 2097152,
    Validate = 4194304,

    /// <summary>Any of the hooks that a camera's render calls.</summary>
    Rendering = PreCull | PreRender | PostRender | WillRenderObject | RenderImage,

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
        ("OnPreCull", [], HookMask.PreCull),
        ("OnPreRender", [], HookMask.PreRender),
        ("OnPostRender", [], HookMask.PostRender),
        ("OnWillRenderObject", [], HookMask.WillRenderObject),
        ("OnCollisionEnter", [typeof(Collision)], HookMask.CollisionEnter),
        ("OnCollisionStay", [typeof(Collision)], HookMask.CollisionStay),
        ("OnCollisionExit", [typeof(Collision)], HookMask.CollisionExit),
        ("OnTriggerEnter", [typeof(Collider)], HookMask.TriggerEnter),
        ("OnTriggerStay", [typeof(Collider)], HookMask.TriggerStay),
        ("OnTriggerExit", [typeof(Collider)], HookMask.TriggerExit),
        ("OnTriggerEnter2D", [typeof(Collider2D)], HookMask.TriggerEnter2D),
        ("OnTriggerExit2D", [typeof(Collider2D)], HookMask.TriggerExit2D),
        ("OnRenderImage", [typeof(RenderTexture), typeof(RenderTexture)], HookMask.RenderImage),
        ("OnDrawOverlay", [], HookMask.DrawOverlay),
        ("OnValidate", [], HookMask.Validate),
    ];

    /// <summary>The hooks by method name, for <see cref="Compute"/>.</summary>
    private static readonly Dictionary<string, (Type[] Parameters, HookMask Hook)> byName =
        hooks.ToDictionary(static h => h.Method, static h => (h.Parameters, h.Hook), StringComparer.Ordinal);

    public static HookMask For(Type type) => masks.GetOrAdd(type, Compute);

    /// <summary>
    /// Reads the methods that each class from <paramref name="type"/> down to <see cref="Component"/> declares, once,
    /// most derived first: the first method with a hook's name and parameters is the one that a call of the hook
    /// reaches, and it is an override when it overrides the component's own. Asking the type for each hook by name
    /// and parameters walked its whole hierarchy once a hook, 23 times a type, at the first add of each type.
    /// </summary>
    private static HookMask Compute(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic
                                   | BindingFlags.DeclaredOnly;
        var mask = HookMask.None;
        var found = HookMask.None;
        for (var declaring = type; declaring is not null && declaring != typeof(Component); declaring = declaring.BaseType)
        {
            foreach (var method in declaring.GetMethods(flags))
            {
                if (!byName.TryGetValue(method.Name, out var hook) || (found & hook.Hook) != 0
                    || !Takes(method, hook.Parameters))
                {
                    continue;
                }

                found |= hook.Hook;
                if (method.GetBaseDefinition().DeclaringType == typeof(Component))
                    mask |= hook.Hook;
            }
        }

        return mask;
    }

    private static bool Takes(MethodInfo method, Type[] parameters)
    {
        var actual = method.GetParameters();
        if (actual.Length != parameters.Length)
            return false;
        for (var i = 0; i < actual.Length; i++)
        {
            if (actual[i].ParameterType != parameters[i])
                return false;
        }

        return true;
    }
}
