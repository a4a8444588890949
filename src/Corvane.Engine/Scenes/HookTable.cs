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
