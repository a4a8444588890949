namespace Corvane.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
[Script]
public struct RaycastHit
{
    /// <summary>The hit point in world space.</summary>
    [Script] public Vector3 Point { readonly get; set; }

    /// <summary>The surface normal at the hit, of unit length, facing the ray.</summary>
    [Script] public Vector3 Normal { readonly get; set; }

    /// <summary>World units from the ray's origin to the hit.</summary>
    [Script] public float Distance { readonly get; set; }

    /// <summary>The collider that was hit; null for an empty record.</summary>
    [Script] public Collider? Collider { readonly get; set; }

    /// <summary>On a mesh collider, the index of the triangle hit; -1 otherwise.</summary>
    [Script] public int TriangleIndex { readonly get; set; }

    /// <summary>On a mesh collider, the weights of the hit triangle's three corners at the hit.</summary>
    [Script] public Vector3 BarycentricCoordinate { readonly get; set; }

    [Script] public readonly Transform? Transform => Collider?.Transform;

    [Script] public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
