using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;
using JitterWorld = Jitter2.World;

namespace Corvane.Engine.Physics;

/// <summary>
/// The physics of one running engine: the simulated world, the enabled colliders and bodies, and the fixed step that
/// brings them together. At each step the transforms are read into the simulation, it advances, the bodies' poses are
/// written back, and contacts and triggers are reported to the components.
/// </summary>
internal sealed partial class PhysicsScene : INarrowPhaseFilter, IBroadPhaseFilter
{
    /// <summary>Contacts no deeper apart than this count as touching, in world units.</summary>
    private const float ContactSlop = 0.01f;

    private readonly JitterWorld world;
    private readonly INarrowPhaseFilter? edgeFilter;
    private readonly List<Collider> colliders = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private readonly uint[] ignoredLayers = new uint[Layers.Count];
    private readonly Action<Arbiter> beginContact;
    private bool disposed;

    public PhysicsScene(EngineHost host)
    {
        world = new JitterWorld();
        world.SubstepCount = 2;
        edgeFilter = world.NarrowPhaseFilter;
        world.NarrowPhaseFilter = this;
        world.BroadPhaseFilter = this;
        beginContact = CombineSurfaces;
        ReadLayerSettings(host.Options.Settings);
        host.AddSystem(FramePhase.FixedStep, Step);
        host.AddSystem(FramePhase.AfterUpdate, Interpolate, order: -100);
    }

    /// <summary>The physics of the running engine, or null before anything needed it.</summary>
    public static PhysicsScene? Current => EngineHost.Current?.ExistingPhysics;

    /// <summary>Enabled colliders, in no particular order.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    public Vector3 Gravity
    {
        get => ToNumerics(world.Gravity);
        set => world.Gravity = ToJitter(value);
    }

    /// <summary>The physics of the running engine, made on first use.</summary>
    public static PhysicsScene Require() => EngineHost.Running.Physics;

    public void Add(Collider collider)
    {
        if (collider.Slot >= 0)
            return;
        collider.Slot = colliders.Count;
        colliders.Add(collider);
    }

    public void Remove(Collider collider)
    {
        var slot = collider.Slot;
        if (slot < 0 || slot >= colliders.Count || colliders[slot] != collider)
            return;
        var last = colliders[^1];
        colliders[slot] = last;
        last.Slot = slot;
        colliders.RemoveAt(colliders.Count - 1);
        collider.Slot = -1;
        Unbind(collider);
        ForgetTriggers(collider);
        ForgetContacts(collider);
    }

    public void Add(Rigidbody body)
    {
        if (!bodies.Contains(body))
            bodies.Add(body);
    }

    public void Remove(Rigidbody body)
    {
        bodies.Remove(body);
        DropBody(body);
    }

    public bool IgnoresLayers(int a, int b) =>
        a is >= 0 and < Layers.Count && b is >= 0 and < Layers.Count && (ignoredLayers[a] & (1u << b)) != 0;

    public void IgnoreLayers(int a, int b, bool ignore)
    {
        if (a is < 0 or >= Layers.Count || b is < 0 or >= Layers.Count)
            return;
        if (ignore)
        {
            ignoredLayers[a] |= 1u << b;
            ignoredLayers[b] |= 1u << a;
        }
        else
        {
            ignoredLayers[a] &= ~(1u << b);
            ignoredLayers[b] &= ~(1u << a);
        }
    }

    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>One fixed step of the simulation.</summary>
    [PerFrame]
    private void Step()
    {
        SyncBodies();
        SyncColliders();
        world.Step(Time.FixedDelta, multiThread: false);
        WriteBack();
        ReportContacts();
        UpdateTriggers();
        UpdateTriggers2D();
    }

    /// <summary>Bodies are made, set up and, where their object was moved by anything but the simulation, moved.</summary>
    [PerFrame]
    private void SyncBodies()
    {
        foreach (var body in bodies)
        {
            var transform = body.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (!float.IsFinite(position.X + position.Y + position.Z + rotation.X + rotation.Y + rotation.Z + rotation.W))
            {
                // A pose with a NaN would spread through every contact of the body; it sits out until it is whole.
                DropBody(body);
                continue;
            }

            if (body.Body is null)
                MakeBody(body, position, rotation);
            var jitter = body.Body!;
            ApplySettings(body, jitter);
            // Each half of the pose moves the body only when it was written: an interpolated body's object shows a
            // pose behind the simulation's, and turning it alone must not pull the body back to where it is shown.
            var moved = !body.HasWritten || position != body.WrittenPosition;
            var turned = !body.HasWritten || rotation != body.WrittenRotation;
            if (moved)
            {
                jitter.Position = ToJitter(position);
                body.PreviousPosition = body.StepPosition = position;
            }

            if (turned)
            {
                jitter.Orientation = ToJitter(Quaternion.Normalize(rotation));
                body.PreviousRotation = body.StepRotation = rotation;
            }

            if (moved || turned)
                jitter.SetActivationState(true);
        }
    }

    private void MakeBody(Rigidbody body, Vector3 position, Quaternion rotation)
    {
        var jitter = world.CreateRigidBody();
        jitter.Tag = body;
        jitter.Position = ToJitter(position);
        jitter.Orientation = ToJitter(Quaternion.Normalize(rotation));
        jitter.BeginCollide += beginContact;
        body.Body = jitter;
        body.HasWritten = false;
        body.AppliedVersion = -1;
        if (!body.IsKinematic)
        {
            jitter.Velocity = ToJitter(body.StoredVelocity);
            jitter.AngularVelocity = ToJitter(body.StoredAngularVelocity);
        }
    }

    private void ApplySettings(Rigidbody body, JitterBody jitter)
    {
        if (body.AppliedVersion == body.SettingsVersion)
            return;
        body.AppliedVersion = body.SettingsVersion;
        var kinematic = body.IsKinematic;
        var motion = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jitter.MotionType != motion)
            jitter.MotionType = motion;
        jitter.AffectedByGravity = body.UseGravity;
        var step = Time.FixedDelta;
        jitter.Damping = (1f - 1f / (1f + body.Drag * step), Math.Min(1f, 1f - 1f / (1f + body.AngularDrag * step)));
        jitter.AllowedMotion = AllowedMotion(body.Constraints);
        SetMass(body, jitter);
        if (kinematic)
        {
            jitter.Velocity = JVector.Zero;
            jitter.AngularVelocity = JVector.Zero;
        }
    }

    private static void SetMass(Rigidbody body, JitterBody jitter)
    {
        if (jitter.Shapes.Count > 0)
            jitter.SetMassInertia(body.Mass);
        else
            jitter.SetMassInertia(JSymmetricMatrix.Identity, body.Mass);
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
            axes &= ~MotionAxes.LinearX;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
            axes &= ~MotionAxes.LinearY;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
            axes &= ~MotionAxes.LinearZ;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
            axes &= ~MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
            axes &= ~MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Takes a body out of the simulation; its colliders fall back to being static until it returns.</summary>
    private void DropBody(Rigidbody body)
    {
        if (body.Body is not { } jitter)
            return;
        foreach (var collider in colliders)
        {
            if (collider.Binding.Body == jitter)
                Unbind(collider);
        }

        ForgetContacts(body);
        jitter.BeginCollide -= beginContact;
        if (!world.IsDisposed)
            world.Remove(jitter);
        body.Body = null;
    }

    /// <summary>Each dynamic body's pose goes to its object; one that went wrong is put back where it was.</summary>
    [PerFrame]
    private void WriteBack()
    {
        foreach (var body in bodies)
        {
            if (body.Body is not { } jitter || body.IsKinematic)
                continue;
            var position = ToNumerics(jitter.Position);
            var rotation = ToNumerics(jitter.Orientation);
            if (!float.IsFinite(position.X + position.Y + position.Z + rotation.X + rotation.Y + rotation.Z + rotation.W))
            {
                jitter.Position = ToJitter(body.StepPosition);
                jitter.Orientation = ToJitter(body.StepRotation);
                jitter.Velocity = JVector.Zero;
                jitter.AngularVelocity = JVector.Zero;
                continue;
            }

            body.PreviousPosition = body.StepPosition;
            body.PreviousRotation = body.StepRotation;
            body.StepPosition = position;
            body.StepRotation = rotation;
            Place(body, position, rotation);
        }
    }

    /// <summary>Between steps, interpolated bodies are shown part way from the last pose to the newest.</summary>
    [PerFrame]
    private void Interpolate()
    {
        var step = Time.FixedDelta;
        var alpha = step > 0f ? Math.Clamp((Time.Now - Time.FixedTime) / step, 0f, 1f) : 1f;
        foreach (var body in bodies)
        {
            if (body.Interpolation != RigidbodyInterpolation.Interpolate || body.Body is null || body.IsKinematic
                || !body.HasWritten)
                continue;
            if (body.Transform.Position != body.WrittenPosition || body.Transform.Rotation != body.WrittenRotation)
                continue;
            Place(body, Vector3.Lerp(body.PreviousPosition, body.StepPosition, alpha),
                Quaternion.Slerp(body.PreviousRotation, body.StepRotation, alpha));
        }
    }

    [PerFrame]
    private static void Place(Rigidbody body, Vector3 position, Quaternion rotation)
    {
        var transform = body.Transform;
        transform.Position = position;
        transform.Rotation = rotation;

        // Read back, so that the rounding of the parent's inverse does not look like a write by someone else.
        body.WrittenPosition = transform.Position;
        body.WrittenRotation = transform.Rotation;
        body.HasWritten = true;
    }

    private void ReadLayerSettings(Settings settings)
    {
        foreach (var pair in settings.GetStrings("physics.ignoredLayerPairs"))
        {
            var parts = pair.Split('/');
            var a = parts.Length == 2 ? Layers.NameToLayer(parts[0].Trim()) : -1;
            var b = parts.Length == 2 ? Layers.NameToLayer(parts[1].Trim()) : -1;
            if (a < 0 || b < 0)
            {
                Log.Warning($"physics.ignoredLayerPairs: \"{pair}\" does not name two layers as \"A/B\".");
                continue;
            }

            IgnoreLayers(a, b, true);
        }
    }

    /// <summary>Gives a new contact the friction and bounce that its two colliders' surfaces make together.</summary>
    private void CombineSurfaces(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(data.Key.Key1, out var a) || !shapeOwners.TryGetValue(data.Key.Key2, out var b))
            return;
        var ma = a.EffectiveMaterial;
        var mb = b.EffectiveMaterial;
        data.Friction = PhysicMaterial.Combine(ma.Friction, ma.FrictionCombine, mb.Friction, mb.FrictionCombine);
        data.Restitution = PhysicMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine);
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not Shape a || proxyB is not Shape b)
            return true;
        if (!shapeOwners.TryGetValue(a.ShapeId, out var ca) || !shapeOwners.TryGetValue(b.ShapeId, out var cb))
            return true;
        return !IgnoresLayers(ca.Layer, cb.Layer);
    }

    bool INarrowPhaseFilter.Filter(
        RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal,
        ref float penetration)
    {
        if (edgeFilter is not null && !edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal,
                ref penetration))
            return false;
        if (penetration > -ContactSlop)
            NoteContact(shapeA, shapeB, pointA, normal);
        return true;
    }

    /// <summary>Frees the simulated world as its engine stops.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        world.Dispose();
    }
}
