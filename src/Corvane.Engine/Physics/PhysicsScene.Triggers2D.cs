/*
 * Keeps the list of 2D colliders and finds trigger overlaps among them, with no simulation behind
 * it. Add and Remove maintain the list through each collider's Slot. UpdateTriggers2D tests
 * triggers against the other colliders as circles or outlines, compares the pairs with those of
 * the last update and sends enter and exit through PhysicsHooks. Unlike the 3D triggers, a pair
 * needs no rigid body and there is no stay event.
 */
using Corvane.Engine.Physics.Geometry;

namespace Corvane.Engine.Physics;

internal sealed partial class PhysicsScene
{
    private readonly List<Collider2D> colliders2D = [];
    private readonly List<(HookMask Hook, Collider2D Trigger, Collider2D Other)> trigger2DEvents = [];
    private Dictionary<PairKey, (Collider2D Trigger, Collider2D Other)> inside2D = [];
    private Dictionary<PairKey, (Collider2D Trigger, Collider2D Other)> inside2DBefore = [];

    public void Add(Collider2D collider)
    {
        // Slot is the collider's index in colliders2D, or negative when it is not listed, so
        // adding twice does nothing.
        if (collider.Slot >= 0)
            return;
        collider.Slot = colliders2D.Count;
        colliders2D.Add(collider);
    }

    public void Remove(Collider2D collider)
    {
        var slot = collider.Slot;
        if (slot < 0 || slot >= colliders2D.Count || colliders2D[slot] != collider)
            return;
        // The last collider fills the gap, which avoids shifting the list: removing slot 1 of four
        // moves the one from slot 3 to 1. The list order therefore changes.
        var last = colliders2D[^1];
        colliders2D[slot] = last;
        last.Slot = slot;
        colliders2D.RemoveAt(colliders2D.Count - 1);
        // Must follow the write to last.Slot, because last is the collider itself when it stood at
        // the end.
        collider.Slot = -1;
        // Its pairs are dropped without an exit event.
        Forget(inside2D, collider.Id);
        Forget(inside2DBefore, collider.Id);
    }

    /// <summary>
    /// Finds which 2D colliders overlap each 2D trigger, where the layer matrix lets them meet, and reports what
    /// entered and what left, each once.
    /// </summary>
    [PerFrame]
    private void UpdateTriggers2D()
    {
        if (colliders2D.Count == 0 && inside2DBefore.Count == 0)
            return;
        var first = Outline.Take();
        var second = Outline.Take();
        foreach (var trigger in colliders2D)
        {
            if (!trigger.IsTrigger)
                continue;
            // The trigger's outline is built once and reused for all the others; second is
            // refilled per collider. A circle leaves its list empty, and the switch below then
            // does not read it.
            first.Clear();
            var triggerIsCircle = trigger.TryCircle(out var triggerCenter, out var triggerRadius);
            if (!triggerIsCircle)
                trigger.WorldOutline(first);
            foreach (var other in colliders2D)
            {
                if (other == trigger || IgnoresLayers(trigger.Layer, other.Layer))
                    continue;
                var key = trigger.Id < other.Id ? new PairKey(trigger.Id, other.Id) : new PairKey(other.Id, trigger.Id);
                if (inside2D.ContainsKey(key))
                    continue;
                second.Clear();
                var otherIsCircle = other.TryCircle(out var otherCenter, out var otherRadius);
                if (!otherIsCircle)
                    other.WorldOutline(second);
                // Touching counts for two circles: radii 1 and 2 at distance 3 meet.
                var meet = (triggerIsCircle, otherIsCircle) switch
                {
                    (true, true) => Vector2.Distance(triggerCenter, otherCenter) <= triggerRadius + otherRadius,
                    (true, false) => Outline.PolygonMeetsCircle(second, triggerCenter, triggerRadius),
                    (false, true) => Outline.PolygonMeetsCircle(first, otherCenter, otherRadius),
                    _ => Outline.PolygonsMeet(first, second),
                };
                if (meet)
                    inside2D[key] = (trigger, other);
            }
        }

        Outline.Give(first);
        Outline.Give(second);

        trigger2DEvents.Clear();
        foreach (var (key, pair) in inside2D)
        {
            // A pair present in both dictionaries is still inside and gives no event.
            if (!inside2DBefore.ContainsKey(key))
                trigger2DEvents.Add((HookMask.TriggerEnter2D, pair.Trigger, pair.Other));
        }

        foreach (var (key, pair) in inside2DBefore)
        {
            if (!inside2D.ContainsKey(key))
                trigger2DEvents.Add((HookMask.TriggerExit2D, pair.Trigger, pair.Other));
        }

        (inside2D, inside2DBefore) = (inside2DBefore, inside2D);
        // As in UpdateTriggers, the state is settled before hooks run, so a hook may call Add or
        // Remove: the loops over colliders2D are over and the events are in their own list.
        inside2D.Clear();
        foreach (var (hook, trigger, other) in trigger2DEvents)
        {
            PhysicsHooks.Send(trigger.Owner, hook, other);
            PhysicsHooks.Send(other.Owner, hook, trigger);
        }

        trigger2DEvents.Clear();
    }
}
