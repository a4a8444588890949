/*
 * Delivers physics events to the components of a scene object. The public Send overloads fill one
 * of three payload slots and pass it to the private Send, which copies the object's components
 * into a pooled list, picks those that listen and lets Run turn the hook into a component call.
 * Listens makes the same selection without calling anything, so a caller can skip building a
 * payload nobody wants. A null or destroyed target is ignored by both.
 */
namespace Corvane.Engine.Physics;

/// <summary>
/// Calls the contact and trigger hooks of an object's running components. A hook that throws is logged and the rest
/// still hear of it; hooks may add or remove components meanwhile.
/// </summary>
internal static class PhysicsHooks
{
    /// <summary>
    /// Empty lists ready for reuse. It is a stack and not a single buffer because a hook may cause
    /// another Send, which then needs a list of its own while the outer loop still reads the first.
    /// Nothing locks it, so calls must come from one thread.
    /// </summary>
    private static readonly Stack<List<Component>> spare = new();

    public static void Send(SceneObject? target, HookMask hook, Collider other) =>
        Send(target, hook, other, null, null);

    public static void Send(SceneObject? target, HookMask hook, Collision collision) =>
        Send(target, hook, null, collision, null);

    public static void Send(SceneObject? target, HookMask hook, Collider2D other) =>
        Send(target, hook, null, null, other);

    /// <summary>Whether any running component of the object listens to the hook.</summary>
    public static bool Listens(SceneObject? target, HookMask hook)
    {
        if (target is null || target.IsDestroyed)
            return false;
        var list = Take();
        target.GetAll(list);
        var found = false;
        foreach (var component in list)
        {
            if ((component.Hooks & hook) != 0 && component.Awake)
            {
                found = true;
                break;
            }
        }

        Give(list);
        return found;
    }

    private static void Send(SceneObject? target, HookMask hook, Collider? other, Collision? collision,
        Collider2D? other2D)
    {
        if (target is null || target.IsDestroyed)
            return;
        var list = Take();
        target.GetAll(list);
        foreach (var component in list)
        {
            // Awake is read at this component's turn, not when the list was filled, so what an
            // earlier hook changed counts here.
            if ((component.Hooks & hook) == 0 || !component.Awake)
                continue;
            try
            {
                Run(component, hook, other, collision, other2D);
            }
            catch (Exception e)
            {
                Log.Exception(e, component);
            }
        }

        Give(list);
    }

    private static void Run(Component component, HookMask hook, Collider? other, Collision? collision,
        Collider2D? other2D)
    {
        // The cases compare the whole value, so a mask of several hooks combined would match none.
        // The hook also decides which payload must be non-null.
        switch (hook)
        {
            case HookMask.TriggerEnter:
                component.RunTriggerEnter(other!);
                break;
            case HookMask.TriggerStay:
                component.RunTriggerStay(other!);
                break;
            case HookMask.TriggerExit:
                component.RunTriggerExit(other!);
                break;
            case HookMask.CollisionEnter:
                component.RunCollisionEnter(collision!);
                break;
            case HookMask.CollisionStay:
                component.RunCollisionStay(collision!);
                break;
            case HookMask.CollisionExit:
                component.RunCollisionExit(collision!);
                break;
            case HookMask.TriggerEnter2D:
                component.RunTriggerEnter2D(other2D!);
                break;
            case HookMask.TriggerExit2D:
                component.RunTriggerExit2D(other2D!);
                break;
        }
    }

    private static List<Component> Take() => spare.Count > 0 ? spare.Pop() : [];

    private static void Give(List<Component> list)
    {
        // Cleared before pooling, so Take hands out empty lists and the pool keeps no component
        // alive.
        list.Clear();
        spare.Push(list);
    }
}
