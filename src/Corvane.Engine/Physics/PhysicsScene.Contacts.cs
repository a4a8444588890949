/*
 * Turns the contact points met during a simulation step into enter, stay and exit events.
 * NoteContact gathers touching pairs; ReportContacts then compares them with the pairs of the step
 * before, queues the events, swaps the two dictionaries and sends. SendContact builds the
 * Collision for one side and hands it to PhysicsHooks. The ForgetContacts overloads drop pairs
 * silently, without an exit event. PairKey and Forget also serve the trigger code.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvane.Engine.Physics;

internal sealed partial class PhysicsScene
{
    private readonly List<PendingEvent> pending = [];
    /// <summary>
    /// Scratch list of Forget, empty between calls.
    /// </summary>
    private readonly List<PairKey> forgotten = [];
    private Dictionary<PairKey, Touch> touching = [];
    private Dictionary<PairKey, Touch> touchingBefore = [];

    [PerFrame]
    private void NoteContact(RigidBodyShape shapeA, RigidBodyShape shapeB, JVector point, JVector normal)
    {
        if (!shapeOwners.TryGetValue(shapeA.ShapeId, out var a) || !shapeOwners.TryGetValue(shapeB.ShapeId, out var b))
            return;

        // The normal runs from A toward B; the pair is kept in id order with its normal turned to match.
        var n = ToNumerics(normal);
        // Ids 7 and 3 become the key (3, 7) with the normal reversed, so the order in which the
        // simulation names the shapes does not matter.
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            n = -n;
        }

        var key = new PairKey(a.Id, b.Id);
        // The first point of a pair stands for the whole contact. A mesh collider has many shapes,
        // so one pair can arrive here repeatedly in a step.
        if (!touching.ContainsKey(key))
            touching[key] = new Touch(a, b, ToNumerics(point), n);
    }

    /// <summary>Contacts that began, went on or ended in this step are reported to both sides.</summary>
    [PerFrame]
    private void ReportContacts()
    {
        pending.Clear();

        // Sleeping bodies are not tested again, but their contacts last until they wake.
        foreach (var (key, touch) in touchingBefore)
        {
            // Must run before the events are worked out, or a box falling asleep on the floor
            // would report an exit. The floor counts as not awake too.
            if (!touching.ContainsKey(key) && !Awake(touch.A) && !Awake(touch.B))
                touching[key] = touch;
        }

        foreach (var (key, touch) in touching)
            pending.Add(new PendingEvent(touchingBefore.ContainsKey(key) ? HookMask.CollisionStay : HookMask.CollisionEnter,
                touch));
        foreach (var (key, touch) in touchingBefore)
        {
            if (!touching.ContainsKey(key))
                pending.Add(new PendingEvent(HookMask.CollisionExit, touch));
        }

        (touching, touchingBefore) = (touchingBefore, touching);
        // Swapped and cleared before any hook runs: touchingBefore now holds this step's pairs.
        // Hooks that remove colliders change these dictionaries, while the loop below reads the
        // separate pending list.
        touching.Clear();

        foreach (var (hook, touch) in pending)
        {
            // The stored normal runs from A to B, so with these signs each side gets a normal
            // pointing toward itself.
            SendContact(hook, touch.A, touch.B, touch.Point, -touch.Normal);
            SendContact(hook, touch.B, touch.A, touch.Point, touch.Normal);
        }

        pending.Clear();
    }

    private static void SendContact(HookMask hook, Collider self, Collider other, Vector3 point, Vector3 normal)
    {
        // Checked per event, since an earlier hook in the same round may have destroyed or
        // detached either collider.
        if (self.IsDestroyed || other.IsDestroyed || self.Owner is null || other.Owner is null)
            return;
        var selfObject = self.SceneObject;
        var body = self.AttachedRigidbody;
        var bodyObject = body?.SceneObject;
        var listens = PhysicsHooks.Listens(selfObject, hook)
                      || (bodyObject != selfObject && PhysicsHooks.Listens(bodyObject, hook));
        if (!listens)
            return;
        // A collider without a body counts as still. Velocities of 3 and -2 along x give 5 to the
        // first side and -5 to the other.
        var relative = (body?.Velocity ?? Vector3.Zero) - (other.AttachedRigidbody?.Velocity ?? Vector3.Zero);
        var collision = new Collision(other, point, normal, relative);
        PhysicsHooks.Send(selfObject, hook, collision);
        if (bodyObject != selfObject)
            PhysicsHooks.Send(bodyObject, hook, collision);
    }

    /// <summary>
    /// True for an active, non-static body. No rigid body, a sleeping one and a static one all give
    /// false.
    /// </summary>
    private static bool Awake(Collider collider) =>
        collider.AttachedRigidbody?.Body is { IsActive: true } body && body.MotionType != Jitter2.Dynamics.MotionType.Static;

    private void ForgetContacts(Collider collider)
    {
        Forget(touching, collider.Id);
        Forget(touchingBefore, collider.Id);
    }

    /// <summary>
    /// Finds colliders by their present AttachedRigidbody, so it must be called while they still
    /// name this body.
    /// </summary>
    private void ForgetContacts(Rigidbody body)
    {
        foreach (var collider in colliders)
        {
            if (collider.AttachedRigidbody == body)
                ForgetContacts(collider);
        }
    }

    private void Forget<T>(Dictionary<PairKey, T> pairs, int id)
    {
        // Keys are gathered first and removed afterwards, so the dictionary is not altered while
        // it is being enumerated.
        forgotten.Clear();
        foreach (var key in pairs.Keys)
        {
            if (key.A == id || key.B == id)
                forgotten.Add(key);
        }

        foreach (var key in forgotten)
            pairs.Remove(key);
        forgotten.Clear();
    }

    /// <summary>Two colliders by id, the smaller first.</summary>
    private readonly record struct PairKey(int A, int B);

    private readonly record struct Touch(Collider A, Collider B, Vector3 Point, Vector3 Normal);

    private readonly record struct PendingEvent(HookMask Hook, Touch Touch);
}
