using Corvane.Engine.Graphics;

namespace Corvane.Runtime.World.Animators;

/// <summary>
/// A sphere or capsule on a bone that keeps the points of <see cref="SwayLink"/> chains outside it (or inside it),
/// such as a thigh that a skirt's chains must not pass through.
/// </summary>
[Script("Corvane")]
public sealed class SwayLinkCollider : Component
{
    /// <summary>The local axis that a capsule lies along.</summary>
    [Script("Corvane")]
    public enum Direction
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Which side of the shape the points are kept on.</summary>
    [Script("Corvane")]
    public enum Bound
    {
        Outside = 0,
        Inside = 1,
    }

    /// <summary>The centre, in the collider object's local space.</summary>
    [Stored][Script] public Vector3 m_Center;

    /// <summary>The radius, scaled by the absolute x of the object's world scale.</summary>
    [Stored][Script] public float m_Radius = 0.5f;

    /// <summary>
    /// The full length of a capsule along <see cref="m_Direction"/>, unscaled; a capsule only when half of it exceeds
    /// the radius, a sphere otherwise.
    /// </summary>
    [Stored][Script] public float m_Height;

    [Stored][Script] public Direction m_Direction;

    [Stored][Script] public Bound m_Bound;

    // The shape in world space, made once a frame by Prepare, so that every point of every chain reads it as numbers.
    private Vector3 start;
    private Vector3 end;
    private float radius;
    private bool capsule;

    /// <summary>Pushes one point out of the shape (or into it) when it is closer than its radius allows.</summary>
    /// <param name="position">The point's world position, moved in place.</param>
    /// <param name="particleRadius">The point's own radius, in world units.</param>
    [Script]
    public void Collide(ref Vector3 position, float particleRadius)
    {
        Prepare();
        Push(ref position, particleRadius);
    }

    /// <summary>Works out the shape in world space from the object's pose; the chains call it once a frame.</summary>
    [PerFrame]
    internal void Prepare()
    {
        var transform = Transform;
        var toWorld = transform.LocalToWorld;
        radius = m_Radius * MathF.Abs(transform.LossyScale.X);
        var half = m_Height * 0.5f - m_Radius;
        capsule = half > 0f;
        if (!capsule)
        {
            start = end = Vector3.Transform(m_Center, toWorld);
            return;
        }

        var axis = m_Direction switch
        {
            Direction.X => Vector3.UnitX,
            Direction.Y => Vector3.UnitY,
            Direction.Z => Vector3.UnitZ,
            _ => Vector3.Zero,
        };
        start = Vector3.Transform(m_Center - axis * half, toWorld);
        end = Vector3.Transform(m_Center + axis * half, toWorld);
    }

    /// <summary>The push of <see cref="Collide"/> against the shape that <see cref="Prepare"/> made.</summary>
    [PerFrame]
    internal void Push(ref Vector3 position, float particleRadius)
    {
        var limit = radius + particleRadius;
        var inside = m_Bound == Bound.Inside;
        if (!capsule)
        {
            PushSphere(ref position, start, limit, inside);
            return;
        }

        var along = end - start;
        var offset = position - start;
        var s = Vector3.Dot(offset, along);
        var lengthSquared = along.LengthSquared();
        if (s <= 0f)
        {
            PushSphere(ref position, start, limit, inside);
            return;
        }

        if (s >= lengthSquared)
        {
            PushSphere(ref position, end, limit, inside);
            return;
        }

        if (lengthSquared <= 0f)
            return;
        offset -= along * (s / lengthSquared);
        var distanceSquared = offset.LengthSquared();
        var pushes = inside ? distanceSquared > limit * limit : distanceSquared > 0f && distanceSquared < limit * limit;
        if (!pushes)
            return;
        var distance = MathF.Sqrt(distanceSquared);
        position += offset * ((limit - distance) / distance);
    }

    /// <summary>The outline of the shape: yellow for a collider that keeps points out, magenta for one that keeps them in.</summary>
    protected override void OnDrawOverlay()
    {
        Prepare();
        var color = m_Bound == Bound.Outside ? new Color(1f, 0.92f, 0.016f) : Color.Magenta;
        DebugDraw.WireSphere(start, radius, color);
        if (capsule)
            DebugDraw.WireSphere(end, radius, color);
    }

    /// <summary>Neither the radius nor the height can be negative.</summary>
    protected override void OnValidate()
    {
        m_Radius = MathF.Max(m_Radius, 0f);
        m_Height = MathF.Max(m_Height, 0f);
    }

    private static void PushSphere(ref Vector3 position, Vector3 center, float limit, bool inside)
    {
        var offset = position - center;
        var distanceSquared = offset.LengthSquared();
        var pushes = inside ? distanceSquared > limit * limit : distanceSquared > 0f && distanceSquared < limit * limit;
        if (pushes)
            position = center + offset * (limit / MathF.Sqrt(distanceSquared));
    }
}
