/*
 * Works out trigger overlaps itself, apart from the simulation, which holds no trigger shapes.
 * UpdateTriggers tests each trigger against the other colliders, first by bounding box and then
 * through Overlaps, and compares the pairs found with those of the last update to choose enter,
 * stay or exit. SendTrigger tells both sides through Tell. It relies on the StepBody that
 * SyncColliders stores, so that must run first. ForgetTriggers handles a collider leaving between
 * updates and sends its exits at once.
 */
using Corvane.Engine.Physics.Geometry;

namespace Corvane.Engine.Physics;

internal sealed partial class PhysicsScene
{
    /// <summary>
    /// Scratch list of triangle indices for OverlapsMesh.
    /// </summary>
    private readonly List<int> triangles = [];
    private readonly List<(HookMask Hook, Collider Trigger, Collider Other)> triggerEvents = [];
    /// <summary>
    /// Filled during an update and emptied at its end; between updates the known pairs are in
    /// insideBefore.
    /// </summary>
    private Dictionary<PairKey, (Collider Trigger, Collider Other)> inside = [];
    private Dictionary<PairKey, (Collider Trigger, Collider Other)> insideBefore = [];

    /// <summary>
    /// Finds which colliders overlap each trigger now, and reports to both sides what entered, stayed and left. A pair
    /// counts when the layer matrix lets their layers meet and at least one of them moves with a rigid body (two
    /// colliders of the same body never do).
    /// </summary>
    [PerFrame]
    private void UpdateTriggers()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger || !trigger.PoseValid)
                continue;
            trigger.WorldBounds(out var min, out var max);
            var triggerBody = trigger.StepBody;
            var triggerLayer = trigger.Layer;
            foreach (var other in colliders)
            {
                // A pair skipped here or below is missing from inside, so if it overlapped last
                // time it now gets an exit, for example when its layers stop meeting.
                if (other == trigger || !other.PoseValid || IgnoresLayers(triggerLayer, other.Layer))
                    continue;
                var otherBody = other.StepBody;
                if ((triggerBody is null && otherBody is null) || triggerBody == otherBody)
                    continue;
                // Smaller id first, as PairKey requires: trigger 9 and other 4 give (4, 9). Two
                // triggers that overlap meet twice in these loops; the shared key keeps the first
                // finding, so one pair is reported and not two.
                var key = trigger.Id < other.Id ? new PairKey(trigger.Id, other.Id) : new PairKey(other.Id, trigger.Id);
                if (inside.ContainsKey(key))
                    continue;
                other.WorldBounds(out var otherMin, out var otherMax);
                // The cheap box test comes first and spares most of the exact work for colliders
                // far apart.
                if (!BoxesMeet(min, max, otherMin, otherMax) || !Overlaps(trigger, other, min, max))
                    continue;
                inside[key] = (trigger, other);
            }
        }

        triggerEvents.Clear();
        foreach (var (key, pair) in inside)
        {
            var hook = insideBefore.ContainsKey(key) ? HookMask.TriggerStay : HookMask.TriggerEnter;
            triggerEvents.Add((hook, pair.Trigger, pair.Other));
        }

        foreach (var (key, pair) in insideBefore)
        {
            if (!inside.ContainsKey(key))
                triggerEvents.Add((HookMask.TriggerExit, pair.Trigger, pair.Other));
        }

        (inside, insideBefore) = (insideBefore, inside);
        // The swap comes before sending because a hook may remove a collider, and ForgetTriggers
        // must then find this update's pairs in insideBefore. The loop reads triggerEvents, which
        // ForgetTriggers does not change.
        inside.Clear();
        foreach (var (hook, trigger, other) in triggerEvents)
            SendTrigger(hook, trigger, other);
        triggerEvents.Clear();
    }

    /// <summary>A collider that leaves the scene leaves the triggers it was in, and those that it was.</summary>
    private void ForgetTriggers(Collider collider)
    {
        // Created on the first match, so a collider that was in no trigger costs no allocation.
        List<(Collider Trigger, Collider Other)>? left = null;
        foreach (var (key, pair) in insideBefore)
        {
            if (key.A == collider.Id || key.B == collider.Id)
                (left ??= []).Add(pair);
        }

        // Pairs go before the hooks run, so the next update cannot report the same exit again. The
        // hooks run after the enumeration above is over and may themselves change the
        // dictionaries.
        Forget(insideBefore, collider.Id);
        Forget(inside, collider.Id);
        if (left is null)
            return;
        foreach (var (trigger, other) in left)
            SendTrigger(HookMask.TriggerExit, trigger, other);
    }

    private static void SendTrigger(HookMask hook, Collider trigger, Collider other)
    {
        Tell(trigger, hook, other);
        Tell(other, hook, trigger);
    }

    /// <summary>Tells a collider's object of the other side, and its rigid body's object when that is another.</summary>
    private static void Tell(Collider self, HookMask hook, Collider other)
    {
        // The && binds tighter than the ||: a disabled collider still passes for an exit, so that
        // whoever heard the enter can hear the end, but gets no enter or stay.
        if (self.IsDestroyed || self.Owner is null || !self.IsActiveAndEnabled && hook != HookMask.TriggerExit)
            return;
        var selfObject = self.SceneObject;
        PhysicsHooks.Send(selfObject, hook, other);
        if (self.AttachedRigidbody?.SceneObject is { } bodyObject && bodyObject != selfObject)
            PhysicsHooks.Send(bodyObject, hook, other);
    }

    /// <summary>
    /// The bounds passed in are those of a. When a is the mesh, the box that matters is that of b,
    /// so it is fetched here. Two meshes are not tested against each other and count as apart.
    /// </summary>
    private bool Overlaps(Collider a, Collider b, Vector3 aMin, Vector3 aMax)
    {
        if (a.Kind == ShapeKind.Mesh && b.Kind == ShapeKind.Mesh)
            return false;
        if (b.Kind == ShapeKind.Mesh)
            return OverlapsMesh((MeshCollider)b, a.WorldSolid, aMin, aMax);
        if (a.Kind == ShapeKind.Mesh)
        {
            b.WorldBounds(out var bMin, out var bMax);
            return OverlapsMesh((MeshCollider)a, b.WorldSolid, bMin, bMax);
        }

        return Solid.Overlap(a.WorldSolid, b.WorldSolid);
    }

    /// <summary>
    /// The mesh counts as its faces, not as the space they enclose. Without a tree there is nothing
    /// to meet.
    /// </summary>
    private bool OverlapsMesh(MeshCollider mesh, Solid solid, Vector3 min, Vector3 max)
    {
        if (mesh.Tree is not { } tree)
            return false;

        // The solid's box, carried into the mesh's own space, picks the triangles worth testing.
        ref readonly var toLocal = ref mesh.WorldToLocal;
        var center = Vector3.Transform((min + max) * 0.5f, toLocal);
        var half = (max - min) * 0.5f;
        // Half sizes of the axis-aligned box around the transformed one; absolute values keep
        // opposite signs from cancelling. A half size of (1, 1, 1) turned 45 degrees about y grows
        // to about (1.41, 1, 1.41). The box may be too large but not too small, so it can add
        // triangles to test but not lose any.
        var extent = new Vector3(
            MathF.Abs(toLocal.M11) * half.X + MathF.Abs(toLocal.M21) * half.Y + MathF.Abs(toLocal.M31) * half.Z,
            MathF.Abs(toLocal.M12) * half.X + MathF.Abs(toLocal.M22) * half.Y + MathF.Abs(toLocal.M32) * half.Z,
            MathF.Abs(toLocal.M13) * half.X + MathF.Abs(toLocal.M23) * half.Y + MathF.Abs(toLocal.M33) * half.Z);
        triangles.Clear();
        tree.Overlapping(center - extent, center + extent, triangles);
        ref readonly var toWorld = ref mesh.LocalToWorld;
        foreach (var triangle in triangles)
        {
            tree.GetTriangle(triangle, out var a, out var b, out var c);
            // The exact test is done in world space, where the solid already is, so the corners
            // are carried back out.
            var face = Solid.Triangle(Vector3.Transform(a, toWorld), Vector3.Transform(b, toWorld),
                Vector3.Transform(c, toWorld));
            if (Solid.Overlap(solid, face))
            {
                triangles.Clear();
                return true;
            }
        }

        triangles.Clear();
        return false;
    }

    /// <summary>
    /// Bounds that just touch count as meeting: 0 to 1 and 1 to 2 on an axis pass.
    /// </summary>
    private static bool BoxesMeet(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z
        && aMax.Z >= bMin.Z;
}
