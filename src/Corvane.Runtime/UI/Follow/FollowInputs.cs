using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.UI.Follow;

/// <summary>
/// What a run of followers reads once rather than each in turn: the camera's projection and the matrix and inverse
/// of the elements' parent, each kept with the camera or parent it was read from, and read again for another. Between two
/// followers of a run only their own writes happen, and a write can move another transform only through the children
/// of the element written, so a write to an element with children lets go of all that was kept, as does one to the
/// element that carries the camera itself.
/// </summary>
internal struct FollowInputs
{
    private Camera? camera;
    private ScreenProjection projection;
    private ScreenLanes screen;
    private Transform? parent;
    private Matrix4x4 parentInverse;
    private MatrixLanes parentInverseLanes;
    private MatrixLanes parentToWorld;

    /// <summary>The world point's screen point through <paramref name="through"/>, as its own projection gives it.</summary>
    [PerFrame]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 WorldToScreenPoint(Camera through, Vector3 world)
    {
        KeepCamera(through);
        return projection.WorldToScreenPoint(world);
    }

    /// <summary>The kept projection in lanes, of the camera last named to <see cref="Keep"/>.</summary>
    [UnscopedRef]
    public readonly ref readonly ScreenLanes Screen => ref screen;

    /// <summary>The kept inverse in lanes, of the parent last named to <see cref="Keep"/>.</summary>
    [UnscopedRef]
    public readonly ref readonly MatrixLanes ParentInverse => ref parentInverseLanes;

    /// <summary>
    /// The kept matrix in lanes, of the parent last named to <see cref="Keep"/>: a child's local position through it
    /// is the figure its <see cref="Transform.Position"/> gives, read without going through the parent again.
    /// </summary>
    [UnscopedRef]
    public readonly ref readonly MatrixLanes ParentToWorld => ref parentToWorld;

    /// <summary>Whether the camera's projection and the parent's inverse are the ones kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Keeps(Camera through, Transform above) => through == camera && above == parent;

    /// <summary>Keeps the projection of <paramref name="through"/> and the inverse of <paramref name="above"/>.</summary>
    [PerFrame]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Keep(Camera through, Transform above)
    {
        KeepCamera(through);
        KeepParent(above);
    }

    /// <summary>Puts the element at a world position, to the bit where its position's setter puts it.</summary>
    [PerFrame]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Place(Transform element, Vector3 world)
    {
        if (element.Parent is not { } above)
            element.LocalPosition = world;
        else
        {
            KeepParent(above);
            element.LocalPosition = Vector3.Transform(world, parentInverse);
        }

        if (element.ChildCount != 0 || element == camera?.Transform)
            this = default;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void KeepCamera(Camera through)
    {
        if (through != camera)
        {
            projection = through.ScreenProjection;
            screen = projection.Lanes;
            camera = through;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void KeepParent(Transform above)
    {
        if (above != parent)
        {
            parentInverse = above.WorldToLocal;
            parentInverseLanes = new MatrixLanes(parentInverse);
            parentToWorld = new MatrixLanes(above.LocalToWorld);
            parent = above;
        }
    }
}
