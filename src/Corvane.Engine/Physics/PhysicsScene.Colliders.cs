/*
 * Mirrors the scene's solid colliders into the Jitter world. SyncColliders compares each collider
 * with what its Binding recorded last time and, on a difference, calls Unbind and then Bind, which
 * has BuildShapes make the shapes. A collider with a rigid body adds its shapes to that body; one
 * without gets a static body that its binding owns. Both keep shapeOwners in step, the map through
 * which contact handling gets from a shape id back to a collider. Triggers are kept out of the
 * simulation.
 */
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Engine.Physics;

internal sealed partial class PhysicsScene
{
    /// <summary>Below this a size is a point, which the simulation cannot hold; it is made this small instead.</summary>
    private const float SmallestSize = 1e-4f;

    /// <summary>
    /// Limit on the summed absolute differences of two poses, not on a single element; see Near.
    /// </summary>
    private const float PoseTolerance = 1e-4f;

    /// <summary>
    /// Each collider's shapes are put on the body it belongs to now, and built again where its size, its place on
    /// that body or its surface changed. A static collider's own body follows its object.
    /// </summary>
    [PerFrame]
    private void SyncColliders()
    {
        foreach (var collider in colliders)
        {
            // StepBody is stored before any early exit, since UpdateTriggers compares it for
            // triggers as well as solids.
            var attached = collider.StepBody = collider.AttachedRigidbody;
            if (collider.IsTrigger)
            {
                // Takes out the shapes of a collider that was solid until now. On one already
                // unbound it merely resets empty fields.
                Unbind(collider);
                continue;
            }

            // With an unusable pose nothing is touched, so shapes bound earlier stay where they
            // are.
            if (!collider.PoseValid)
                continue;

            // The rigid body has no simulation body at present. Going on would make Bind take its
            // other branch and give the collider a static body, so it is held out until the body
            // exists.
            if (attached is not null && attached.Body is null)
            {
                Unbind(collider);
                continue;
            }

            var holder = attached?.Transform ?? collider.Transform;
            var pose = PoseOnHolder(collider, holder);
            var binding = collider.Binding;

            // The first test asks for both no shapes and no body, because a collider that yields
            // no shapes, such as a mesh without a tree, still records its body and so is not
            // rebuilt at every sync. The ownership test catches a collider that gained, lost or
            // changed its rigid body.
            var rebuild = binding.Shapes.Count == 0 && binding.Body is null
                          || binding.GeometryVersion != collider.GeometryVersion
                          || binding.Material != collider.SharedMaterial
                          || (attached is null ? !binding.OwnsBody : binding.Body != attached.Body)
                          || !Near(binding.Pose, pose);
            if (rebuild)
            {
                // Unbind must come first: Bind appends to binding.Shapes and overwrites
                // binding.Body, so the old shapes could no longer be found and removed.
                Unbind(collider);
                Bind(collider, attached, pose);
            }

            // An owned body means no rigid body is attached, so holder is the collider's own
            // transform. Its pose on itself is scale alone, hence moving or turning the object
            // lands here and does not rebuild shapes. The exact comparison spares an object at
            // rest any write.
            if (binding.OwnsBody && binding.Body is { } own)
            {
                var position = ToJitter(holder.Position);
                var orientation = ToJitter(Quaternion.Normalize(holder.Rotation));
                if (own.Position != position || own.Orientation != orientation)
                {
                    own.Position = position;
                    own.Orientation = orientation;
                }
            }
        }
    }

    /// <summary>
    /// The collider's scale, turn and place in the frame of the object whose pose the holding body takes. Worked out
    /// from differences, so that it stays the same to the last bit for an object that merely moves, however far out.
    /// </summary>
    private static Matrix4x4 PoseOnHolder(Collider collider, Transform holder)
    {
        var scale = Matrix4x4.CreateScale(collider.WorldScale);
        var own = collider.Transform;
        if (own == holder)
            return scale;
        // The holder's rotation is undone on both the turn and the offset. With the holder at (10,
        // 0, 0) and unturned, a child at (12, 0, 0) gets the translation (2, 0, 0), and still does
        // when both move by the same amount.
        var inverse = Quaternion.Inverse(holder.Rotation);
        var pose = scale * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(inverse * own.Rotation));
        pose.Translation = Vector3.Transform(own.Position - holder.Position, inverse);
        return pose;
    }

    /// <summary>
    /// Expects a binding already emptied by Unbind. Records what the shapes are built from, so that
    /// the next sync can tell whether anything changed.
    /// </summary>
    private void Bind(Collider collider, Rigidbody? attached, Matrix4x4 pose)
    {
        var binding = collider.Binding;
        binding.GeometryVersion = collider.GeometryVersion;
        binding.Material = collider.SharedMaterial;
        binding.Pose = pose;

        JitterBody body;
        if (attached?.Body is { } dynamic)
        {
            body = dynamic;
            binding.OwnsBody = false;
        }
        else
        {
            body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = ToJitter(collider.Transform.Position);
            body.Orientation = ToJitter(Quaternion.Normalize(collider.Transform.Rotation));
            binding.OwnsBody = true;
        }

        binding.Body = body;
        BuildShapes(collider, pose, binding.Shapes);
        if (binding.Shapes.Count == 0)
            return;
        // Preserve leaves the body's mass and inertia alone while shapes are added; SetMass below
        // brings them up to date once the shapes are in.
        body.AddShapes(binding.Shapes, MassInertiaUpdateMode.Preserve);
        foreach (var shape in binding.Shapes)
            shapeOwners[shape.ShapeId] = collider;
        var surface = collider.EffectiveMaterial;
        body.Friction = surface.Friction;
        body.Restitution = surface.Bounciness;
        if (attached is not null)
            SetMass(attached, body);
    }

    /// <summary>Takes the collider's shapes out of the simulation, with its own body if it has one.</summary>
    private void Unbind(Collider collider)
    {
        // Works from the binding and not from the collider's present state, which may already name
        // another rigid body. When the world is disposed, just the bookkeeping is undone.
        var binding = collider.Binding;
        foreach (var shape in binding.Shapes)
            shapeOwners.Remove(shape.ShapeId);
        if (binding.Body is { } body && !world.IsDisposed)
        {
            // Removing an owned body takes its shapes along. On a shared body this collider's
            // shapes alone are removed, and the mass is set again for those that remain.
            if (binding.OwnsBody)
                world.Remove(body);
            else if (binding.Shapes.Count > 0 && body.IsValid)
            {
                body.RemoveShapes(binding.Shapes, MassInertiaUpdateMode.Preserve);
                if (body.Tag is Rigidbody attached)
                    SetMass(attached, body);
            }
        }

        binding.Shapes.Clear();
        binding.Body = null;
        binding.OwnsBody = false;
        binding.GeometryVersion = -1;
    }

    /// <summary>The collider's solid, in the frame of the body that holds it (<paramref name="pose"/>).</summary>
    private static void BuildShapes(Collider collider, Matrix4x4 pose, List<RigidBodyShape> shapes)
    {
        // The pose is a scale followed by a turn and a shift, so it splits back into these three.
        // Mirrored objects can give negative factors, which cannot serve as sizes, hence the
        // absolute value.
        Matrix4x4.Decompose(pose, out var scale, out var rotation, out var translation);
        scale = Vector3.Abs(scale);
        switch (collider)
        {
            case BoxCollider box:
                {
                    // A flat box keeps a little thickness: size (1, 0, 1) at scale 2 becomes (2,
                    // 0.0001, 2).
                    var size = Vector3.Max(box.Size * scale, new Vector3(SmallestSize));
                    shapes.Add(Placed(new BoxShape(ToJitter(size)), translation + Vector3.Transform(box.Center * scale,
                        rotation), rotation));
                    break;
                }

            case SphereCollider sphere:
                {
                    // A sphere cannot be stretched, so the largest factor counts: radius 0.5 at
                    // scale (1, 3, 2) gives 1.5.
                    var radius = MathF.Max(SmallestSize, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                    shapes.Add(Placed(new SphereShape(radius),
                        translation + Vector3.Transform(sphere.Center * scale, rotation), rotation));
                    break;
                }

            case CapsuleCollider capsule:
                {
                    var axis = capsule.Direction;
                    var across = axis switch
                    {
                        0 => MathF.Max(scale.Y, scale.Z),
                        1 => MathF.Max(scale.X, scale.Z),
                        _ => MathF.Max(scale.X, scale.Y),
                    };
                    var radius = MathF.Max(SmallestSize, capsule.Radius * across);
                    // Height includes both round ends, while the shape wants the straight part
                    // between them. Height 2 with radius 0.5 leaves 1; height 1 with radius 1
                    // would be negative and becomes 0, a plain ball.
                    var length = MathF.Max(0f, capsule.Height * scale[axis] - 2f * radius);

                    // The simulation's capsules lie along y; one along x or z is turned onto its axis.
                    var turn = axis switch
                    {
                        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
                        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                        _ => Quaternion.Identity,
                    };
                    shapes.Add(Placed(new CapsuleShape(radius, length),
                        translation + Vector3.Transform(capsule.Center * scale, rotation), rotation * turn));
                    break;
                }

            case MeshCollider mesh when mesh.Tree is { } tree:
                {
                    var source = tree.Vertices;
                    var vertices = new JVector[source.Length];
                    // The full pose is baked into the vertices, so these shapes need no Placed
                    // wrapper. Each triangle becomes a shape of its own, all owned by the one
                    // collider.
                    for (var i = 0; i < source.Length; i++)
                        vertices[i] = ToJitter(Vector3.Transform(source[i], pose));
                    var triangles = new TriangleMesh(vertices, tree.Indices, true);
                    shapes.AddRange(TriangleShape.CreateAllShapes(triangles));
                    break;
                }
        }
    }

    private static RigidBodyShape Placed(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        // Skips the wrapper when the shape sits at the body's origin unturned. W is taken absolute
        // because a quaternion and its negative are the same rotation.
        if (offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f)
            return shape;
        return new TransformedShape(shape, ToJitter(offset), JMatrix.CreateFromQuaternion(ToJitter(rotation)));
    }

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        // The fourth column is left out, as it is the same for all such poses.
        var d = a - b;
        return MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22)
               + MathF.Abs(d.M23) + MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) + MathF.Abs(d.M41)
               + MathF.Abs(d.M42) + MathF.Abs(d.M43) < PoseTolerance;
    }
}
