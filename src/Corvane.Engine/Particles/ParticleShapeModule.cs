using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Engine.Particles;

/// <summary>The volume or surface that particles are born in.</summary>
[Script]
public enum ParticleShapeType
{
    /// <summary>In a ball, moving outwards.</summary>
    Sphere = 0,

    /// <summary>In the forward half of a ball (+z), moving outwards.</summary>
    Hemisphere = 1,

    /// <summary>On a disc across z, moving forward and spreading out by <see cref="ParticleShapeModule.Angle"/>.</summary>
    Cone = 2,

    /// <summary>In a box of <see cref="ParticleShapeModule.Scale"/>, moving forward.</summary>
    Box = 3,

    /// <summary>On a disc across z, moving outwards in its plane.</summary>
    Circle = 4,

    /// <summary>On a line along x, twice the radius long, moving up.</summary>
    Edge = 5,

    /// <summary>At the vertices of a mesh, moving along their normals.</summary>
    MeshVertices = 6,
}

/// <summary>Where particles are born, and which way they first move, in the system's space.</summary>
[Script]
public sealed class ParticleShapeModule
{
    [Stored] private bool enabled = true;
    [Stored] private ParticleShapeType shapeType = ParticleShapeType.Cone;
    [Stored] private float radius = 1f;

    /// <summary>The part of the radius, from its edge inwards, that particles are born in: 0 on the surface, 1
    /// throughout.</summary>
    [Stored] private float radiusThickness = 1f;

    /// <summary>Degrees by which a cone opens.</summary>
    [Stored] private float angle = 25f;

    /// <summary>Degrees of a circle or cone that emit, counted from +x towards +y.</summary>
    [Stored] private float arc = 360f;
    [Stored] private Mesh? mesh;
    [Stored] private Vector3 position;

    /// <summary>Euler degrees.</summary>
    [Stored] private Vector3 rotation;
    [Stored] private Vector3 scale = Vector3.One;

    /// <summary>0 keeps the shape's direction, 1 makes it wholly random.</summary>
    [Stored] private float randomDirectionAmount;

    [Script] public bool Enabled { get => enabled; set => enabled = value; }

    [Script] public ParticleShapeType ShapeType { get => shapeType; set => shapeType = value; }

    [Script] public float Radius { get => radius; set => radius = MathF.Max(value, 0f); }

    [Script] public float RadiusThickness { get => radiusThickness; set => radiusThickness = Scalar.Clamp01(value); }

    [Script] public float Angle { get => angle; set => angle = Scalar.Clamp(value, 0f, 90f); }

    [Script] public float Arc { get => arc; set => arc = Scalar.Clamp(value, 0f, 360f); }

    [Script] public Mesh? Mesh { get => mesh; set => mesh = value; }

    [Script] public Vector3 Position { get => position; set => position = value; }

    [Script] public Vector3 Rotation { get => rotation; set => rotation = value; }

    [Script] public Vector3 Scale { get => scale; set => scale = value; }

    [Script]
    public float RandomDirectionAmount { get => randomDirectionAmount; set => randomDirectionAmount = Scalar.Clamp01(value); }

    /// <summary>A birthplace and a unit direction in the system's space, drawn from <paramref name="random"/>.</summary>
    [PerFrame]
    internal void Sample(ref ParticleRandom random, out Vector3 point, out Vector3 direction)
    {
        if (!enabled)
        {
            point = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }

        SampleShape(ref random, out point, out direction);
        if (randomDirectionAmount > 0f)
        {
            var blended = Vector3.Lerp(direction, random.OnUnitSphere(), randomDirectionAmount);
            direction = blended.LengthSquared() > 1e-12f ? Vector3.Normalize(blended) : direction;
        }

        point *= scale;
        if (rotation != Vector3.Zero)
        {
            var turn = Quaternion.FromEuler(rotation);
            point = Vector3.Transform(point, turn);
            direction = Vector3.Transform(direction, turn);
        }

        point += position;
    }

    [PerFrame]
    private void SampleShape(ref ParticleRandom random, out Vector3 point, out Vector3 direction)
    {
        switch (shapeType)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
                direction = random.OnUnitSphere();
                if (shapeType == ParticleShapeType.Hemisphere)
                    direction.Z = MathF.Abs(direction.Z);
                point = direction * radius * Depth(random.Value(), 3f);
                return;
            case ParticleShapeType.Cone:
                {
                    var across = OnDisc(ref random, Depth(random.Value(), 2f));
                    var spread = MathF.Sin(angle * (MathF.PI / 180f));
                    direction = Vector3.Normalize(new Vector3(across.X * spread, across.Y * spread,
                        MathF.Cos(angle * (MathF.PI / 180f))));
                    point = new Vector3(across * radius, 0f);
                    return;
                }

            case ParticleShapeType.Box:
                point = new Vector3(random.Value() - 0.5f, random.Value() - 0.5f, random.Value() - 0.5f);
                direction = Vector3.UnitZ;
                return;
            case ParticleShapeType.Circle:
                {
                    var across = OnDisc(ref random, 1f);
                    var length = across.Length();
                    point = new Vector3(across * radius * Depth(random.Value(), 2f) / MathF.Max(length, 1e-6f), 0f);
                    direction = new Vector3(across / MathF.Max(length, 1e-6f), 0f);
                    return;
                }

            case ParticleShapeType.Edge:
                point = new Vector3((random.Value() * 2f - 1f) * radius, 0f, 0f);
                direction = Vector3.UnitY;
                return;
            default:
                SampleMesh(ref random, out point, out direction);
                return;
        }
    }

    /// <summary>
    /// How far out a point lies, 0..1, for a shape of <paramref name="dimensions"/> whose outer
    /// <see cref="RadiusThickness"/> emits: evenly spread through that shell.
    /// </summary>
    private float Depth(float value, float dimensions)
    {
        var inner = 1f - radiusThickness;
        var innerPower = MathF.Pow(inner, dimensions);
        return MathF.Pow(innerPower + (1f - innerPower) * value, 1f / dimensions);
    }

    /// <summary>A point at <paramref name="distance"/> (0..1) from the centre, within the arc.</summary>
    private Vector2 OnDisc(ref ParticleRandom random, float distance)
    {
        var turn = random.Value() * arc * (MathF.PI / 180f);
        var (sine, cosine) = MathF.SinCos(turn);
        return new Vector2(cosine, sine) * distance;
    }

    [PerFrame]
    private void SampleMesh(ref ParticleRandom random, out Vector3 point, out Vector3 direction)
    {
        var vertices = mesh is { IsDestroyed: false } source ? source.VertexSpan : [];
        if (vertices.Length == 0)
        {
            point = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }

        var index = Math.Min((int)(random.Value() * vertices.Length), vertices.Length - 1);
        var normals = mesh!.NormalSpan;
        point = vertices[index];
        direction = index < normals.Length && normals[index].LengthSquared() > 1e-12f
            ? Vector3.Normalize(normals[index])
            : Vector3.UnitZ;
    }
}
