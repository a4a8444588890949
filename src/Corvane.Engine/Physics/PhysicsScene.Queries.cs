using Corvane.Engine.Physics.Geometry;

namespace Corvane.Engine.Physics;

internal sealed partial class PhysicsScene
{
    /// <summary>Whether ray casts see trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on a collider of the masked layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!Prepare(origin, ref direction, maxDistance))
            return false;
        var ray = new WatertightRay(origin, direction);
        var best = maxDistance;
        var found = false;
        foreach (var collider in colliders)
        {
            if (!Candidate(collider, layerMask, in ray, best))
                continue;
            if (collider.RaycastWorld(origin, direction, best, out var candidate) && candidate.Distance <= best)
            {
                best = candidate.Distance;
                hit = candidate;
                found = true;
            }
        }

        return found;
    }

    /// <summary>
    /// Writes the hits, at most one per collider and in no particular order, into <paramref name="results"/>, and
    /// gives their count. When more colliders lie along the ray than the buffer holds, the nearest ones are kept, so
    /// that a caller after the nearest hit finds it however many lie behind it.
    /// </summary>
    public int RaycastNonAlloc(
        Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask)
    {
        if (results.Length == 0 || !Prepare(origin, ref direction, maxDistance))
            return 0;
        var ray = new WatertightRay(origin, direction);
        var count = 0;
        var farthest = 0;
        var reach = maxDistance;
        foreach (var collider in colliders)
        {
            // Once the buffer is full, only a hit nearer than the farthest kept one can take its place.
            if (!Candidate(collider, layerMask, in ray, reach) || !collider.RaycastWorld(origin, direction, reach,
                    out var hit))
                continue;
            if (count < results.Length)
                results[count++] = hit;
            else if (hit.Distance < reach)
                results[farthest] = hit;
            else
                continue;

            if (count == results.Length)
            {
                farthest = Farthest(results);
                reach = results[farthest].Distance;
            }
        }

        return count;
    }

    private static int Farthest(Span<RaycastHit> hits)
    {
        var farthest = 0;
        for (var i = 1; i < hits.Length; i++)
        {
            if (hits[i].Distance > hits[farthest].Distance)
                farthest = i;
        }

        return farthest;
    }

    /// <summary>Every hit, one per collider, in no particular order.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        var hits = new List<RaycastHit>();
        if (!Prepare(origin, ref direction, maxDistance))
            return [];
        var ray = new WatertightRay(origin, direction);
        foreach (var collider in colliders)
        {
            if (Candidate(collider, layerMask, in ray, maxDistance)
                && collider.RaycastWorld(origin, direction, maxDistance, out var hit))
                hits.Add(hit);
        }

        return [.. hits];
    }

    private static bool Prepare(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || float.IsNaN(maxDistance) || maxDistance < 0f)
            return false;
        var length = direction.Length();
        if (!(length > 1e-20f) || !float.IsFinite(length))
            return false;
        direction /= length;
        return true;
    }

    private bool Candidate(Collider collider, int layerMask, in WatertightRay ray, float maxDistance)
    {
        if ((layerMask & (1 << collider.Layer)) == 0 || (collider.IsTrigger && !QueriesHitTriggers))
            return false;
        collider.WorldBounds(out var min, out var max);
        return ray.MeetsBox(min, max, maxDistance);
    }
}
