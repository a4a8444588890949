using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.World.Animators;

public sealed partial class SwayLink
{
    /// <summary>The colliders that take part in this frame, gathered from <see cref="Colliders"/> once a frame.</summary>
    private SwayLinkCollider[] frameColliders = [];

    private int frameColliderCount;

    /// <summary>Gravity and force as one push per step, in world units.</summary>
    private Vector3 stepForce;

    /// <summary>The planes that mirror the segment directions before the bones turn; zero for an axis that does not.</summary>
    private Vector3 mirrorX;

    private Vector3 mirrorY;

    private Vector3 mirrorZ;

    private bool mirrored;

    /// <summary>
    /// The simulation is off while the reference (or the main camera) is farther than the distance; coming back
    /// within it restarts the points from the bones.
    /// </summary>
    [PerFrame]
    private void CheckDistance()
    {
        var reference = !m_ReferenceObject.IsMissing ? m_ReferenceObject : Camera.Main?.Transform;
        if (reference is null)
            return;
        var far = Vector3.DistanceSquared(reference.Position, Transform.Position)
                  > m_DistanceToObject * m_DistanceToObject;
        if (far == distantDisabled)
            return;
        if (!far)
            ResetPoints();
        distantDisabled = far;
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds: the due fixed-rate steps, then the bones' turns.</summary>
    [PerFrame]
    private void Simulate(float deltaTime)
    {
        if (points.Length == 0 || !ChainsIntact())
            return;
        var transform = Transform;
        var position = transform.Position;
        objectScale = MathF.Abs(transform.LossyScale.X);
        objectMove = position - objectPrevPosition;
        objectPrevPosition = position;

        var steps = DueSteps(deltaTime);
        PrepareFrame();
        if (steps == 0)
        {
            SkipUpdate();
        }
        else
        {
            for (var step = 0; step < steps; step++)
            {
                Integrate();
                Constrain();

                // The object's own movement is passed on in the first step only.
                objectMove = Vector3.Zero;
            }
        }

        TurnBones();
    }

    /// <summary>The steps due at the update rate, at most three; time beyond the third is dropped.</summary>
    [PerFrame]
    private int DueSteps(float deltaTime)
    {
        if (m_UpdateRate <= 0f)
            return 1;
        var interval = 1f / m_UpdateRate;
        pendingTime += deltaTime;
        var steps = 0;
        while (pendingTime >= interval)
        {
            pendingTime -= interval;
            if (++steps >= MaxStepsPerFrame)
            {
                pendingTime = 0f;
                break;
            }
        }

        return steps;
    }

    /// <summary>
    /// False, and the chains are built again from the roots that are left, when a bone of them was destroyed since
    /// the last frame.
    /// </summary>
    [PerFrame]
    private bool ChainsIntact()
    {
        foreach (var point in points)
        {
            if (point.m_Transform is { IsDestroyed: true })
            {
                m_BoneRoots.RemoveAll(static root => root.IsMissing);
                BuildChains();
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// What stays the same through the frame's steps, read once from the animated pose: each link's rest offset and
    /// length, the step's force, the colliders' shapes and the mirror planes.
    /// </summary>
    [PerFrame]
    private void PrepareFrame()
    {
        for (var i = 0; i < points.Length; i++)
        {
            var parent = parents[i];
            if (parent < 0)
                continue;
            var parentBone = points[parent].m_Transform!;
            var toWorld = parentBone.LocalToWorld;
            var point = points[i];
            var local = point.m_Transform is { } bone ? bone.LocalPosition : point.m_EndOffset;
            var offset = Vector3.TransformNormal(local, toWorld);
            restOffsets[i] = offset;
            restLengths[i] = point.m_Transform is { } placed
                ? Vector3.Distance(placed.Position, toWorld.Translation)
                : offset.Length();
            evenlyScaled[i] = IsEvenlyScaled(toWorld);
        }

        SanitizeForces();
        var gravityDirection = Gravity.Normalized;
        var restGravity = m_BoneRoots[0] is { IsDestroyed: false } first
            ? first.TransformDirection(localGravity)
            : localGravity;
        var along = MathF.Max(Vector3.Dot(restGravity, gravityDirection), 0f);
        stepForce = (Gravity - gravityDirection * along + Force) * objectScale;

        frameColliderCount = 0;
        if (frameColliders.Length < Colliders.Count)
            frameColliders = new SwayLinkCollider[Colliders.Count];
        foreach (var collider in Colliders)
        {
            if (collider.IsMissing || !collider.Enabled)
                continue;
            collider.Prepare();
            frameColliders[frameColliderCount++] = collider;
        }

        var transform = Transform;
        var scale = transform.LocalScale;
        var parentScale = transform.Parent?.LocalScale ?? Vector3.One;
        mirrorX = scale.X < 0f ? transform.Right : parentScale.X < 0f ? transform.Parent!.Right : Vector3.Zero;
        mirrorY = scale.Y < 0f ? transform.Up : parentScale.Y < 0f ? transform.Parent!.Up : Vector3.Zero;
        mirrorZ = scale.Z < 0f ? transform.Forward : parentScale.Z < 0f ? transform.Parent!.Forward : Vector3.Zero;
        mirrored = mirrorX != Vector3.Zero || mirrorY != Vector3.Zero || mirrorZ != Vector3.Zero;
    }

    /// <summary>Gravity and force that are NaN or infinite are taken as 0, with one warning.</summary>
    [PerFrame]
    private void SanitizeForces()
    {
        if (!IsFinite(Gravity))
        {
            Warn(nameof(Gravity));
            Gravity = Finite(Gravity);
        }

        if (!IsFinite(Force))
        {
            Warn(nameof(Force));
            Force = Finite(Force);
        }
    }

    /// <summary>Roots onto their bones; every other point moves on by its velocity, the force and the object's move.</summary>
    [PerFrame]
    private void Integrate()
    {
        for (var i = 0; i < points.Length; i++)
        {
            var point = points[i];
            if (parents[i] < 0)
            {
                point.m_PrevPosition = point.m_Position;
                point.m_Position = point.m_Transform!.Position;
                continue;
            }

            var velocity = point.m_Position - point.m_PrevPosition;
            var carried = objectMove * point.m_Inert;
            point.m_PrevPosition = point.m_Position + carried;
            point.m_Position += velocity * (1f - point.m_Damping) + stepForce + carried;
        }
    }

    /// <summary>Each point in turn: pulled to its rest place, held near it, pushed out of colliders, kept at its length.</summary>
    [PerFrame]
    private void Constrain()
    {
        var blend = Math.Clamp(weight, 0f, 1f);
        for (var i = 0; i < points.Length; i++)
        {
            var parentIndex = parents[i];
            if (parentIndex < 0)
                continue;
            var point = points[i];
            var parent = points[parentIndex];
            var position = point.m_Position;
            var stiffness = 1f + (point.m_Stiffness - 1f) * blend;
            if (stiffness > 0f || point.m_Elasticity > 0f)
            {
                var rest = parent.m_Position + restOffsets[i];
                position += (rest - position) * point.m_Elasticity;
                if (stiffness > 0f)
                    HoldNear(ref position, rest, restLengths[i], stiffness);
            }

            var radius = point.m_Radius * objectScale;
            for (var c = 0; c < frameColliderCount; c++)
                frameColliders[c].Push(ref position, radius);
            if (m_FreezeAxis != FreezeAxis.None)
                Freeze(ref position, parent);
            KeepLength(ref position, parent.m_Position, restLengths[i]);
            point.m_Position = position;
        }
    }

    /// <summary>
    /// A frame with no step due: the points move with the object and keep their shape by stiffness and their
    /// lengths; no force, collider or plane acts.
    /// </summary>
    [PerFrame]
    private void SkipUpdate()
    {
        var blend = Math.Clamp(weight, 0f, 1f);
        for (var i = 0; i < points.Length; i++)
        {
            var point = points[i];
            var parentIndex = parents[i];
            if (parentIndex < 0)
            {
                point.m_PrevPosition = point.m_Position;
                point.m_Position = point.m_Transform!.Position;
                continue;
            }

            point.m_PrevPosition += objectMove;
            var position = point.m_Position + objectMove;
            var parent = points[parentIndex];
            var stiffness = 1f + (point.m_Stiffness - 1f) * blend;
            if (stiffness > 0f)
                HoldNear(ref position, parent.m_Position + restOffsets[i], restLengths[i], stiffness);
            KeepLength(ref position, parent.m_Position, restLengths[i]);
            point.m_Position = position;
        }
    }

    /// <summary>
    /// Each parent bone with at most one child turns so that its segment points at its child's point (mirrored as the
    /// model is), and each bone goes to its point. Parents come first, so each turn starts from its parent's new pose.
    /// </summary>
    [PerFrame]
    private void TurnBones()
    {
        for (var i = 0; i < points.Length; i++)
        {
            var parentIndex = parents[i];
            if (parentIndex < 0)
                continue;
            var point = points[i];
            var parent = points[parentIndex];
            var parentBone = parent.m_Transform!;
            var placed = false;
            if (parentBone.ChildCount <= 1)
            {
                var local = point.m_Transform is { } bone ? bone.LocalPosition : point.m_EndOffset;
                var rotation = parentBone.Rotation;
                var from = Vector3.Transform(local, rotation);
                var to = Mirror(point.m_Position - parent.m_Position);

                // A segment of no length has no direction to turn to. Unmirrored, under a parent that scales every
                // axis alike, a turn brings the child onto its point, which lies at the link's rest length from its
                // parent's: there is no need to move it there. Under an uneven scale the turned segment bends away
                // from the direction it was turned to, and the child is moved.
                if (from.LengthSquared() > Tolerance.EqualSquaredDistance
                    && to.LengthSquared() > Tolerance.EqualSquaredDistance)
                {
                    parentBone.Rotation = Quaternion.FromToRotation(from, to) * rotation;
                    placed = !mirrored && evenlyScaled[i];
                }
            }

            if (!placed && point.m_Transform is { } moved)
                moved.Position = point.m_Position;
        }
    }

    /// <summary>Keeps a point within a share of its link's length from its rest place: stiffness 1 holds it there.</summary>
    [PerFrame]
    private static void HoldNear(ref Vector3 position, Vector3 rest, float restLength, float stiffness)
    {
        var offset = rest - position;
        var distance = offset.Length();
        var limit = restLength * (1f - stiffness) * 2f;
        if (distance > limit)
            position += offset * ((distance - limit) / distance);
    }

    /// <summary>Moves a point along its link so that it lies at the link's rest length from its parent point.</summary>
    [PerFrame]
    private static void KeepLength(ref Vector3 position, Vector3 parent, float restLength)
    {
        var offset = parent - position;
        var distance = offset.Length();
        if (distance > 0f)
            position += offset * ((distance - restLength) / distance);
    }

    /// <summary>Projects a point onto the plane through its parent point normal to the parent bone's frozen axis.</summary>
    [PerFrame]
    private void Freeze(ref Vector3 position, Particle parent)
    {
        var bone = parent.m_Transform!;
        var normal = m_FreezeAxis switch
        {
            FreezeAxis.X => bone.Right,
            FreezeAxis.Y => bone.Up,
            _ => bone.Forward,
        };
        position -= normal * Vector3.Dot(position - parent.m_Position, normal);
    }

    [PerFrame]
    private Vector3 Mirror(Vector3 direction)
    {
        if (mirrorX != Vector3.Zero)
            direction = MirrorVector(direction, mirrorX);
        if (mirrorY != Vector3.Zero)
            direction = MirrorVector(direction, mirrorY);
        if (mirrorZ != Vector3.Zero)
            direction = MirrorVector(direction, mirrorZ);
        return direction;
    }

    /// <summary>Whether a matrix's axes are at right angles and of one length, within a ten-thousandth.</summary>
    [PerFrame]
    private static bool IsEvenlyScaled(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var xx = x.LengthSquared();
        var tolerance = xx * 1e-4f;
        return MathF.Abs(y.LengthSquared() - xx) <= tolerance && MathF.Abs(z.LengthSquared() - xx) <= tolerance
               && MathF.Abs(Vector3.Dot(x, y)) <= tolerance && MathF.Abs(Vector3.Dot(x, z)) <= tolerance
               && MathF.Abs(Vector3.Dot(y, z)) <= tolerance;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 Finite(Vector3 v) =>
        new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f, float.IsFinite(v.Z) ? v.Z : 0f);

    private void Warn(string field) =>
        Log.Warning($"{Name}: SwayLink {field} is not a finite vector; what is not finite is taken as 0.", this);
}
