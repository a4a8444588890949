using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Follow;

/// <summary>
/// The moves of up to eight followers on the common road (an unturned element with no children, under a parent, on
/// an overlay), held back and done together, so that their screen points are worked out side by side in the lanes of
/// one vector rather than one long chain after another. Each follower's target and its element's local position are
/// read when it joins, as its own late update would read them (the element's depth is worked out from the latter
/// through the parent's matrix with the others'): a held move can change only its own element, which has no
/// children, so what a later follower reads is what it would have read after the moves before it, unless its target
/// is an element (a rectangle) or its element is already held, and then the held moves are done first. The moves
/// give the figures of <see cref="FollowInputs.Place"/>, to the bit.
/// </summary>
internal struct FollowBlock
{
    private const int Size = 8;

    // The camera and the overlay canvas that a follower of this run was found to have, alive; followers change
    // neither, so the next with the same two need not look again.
    private Camera? camera;
    private Transform? cameraTransform;
    private Canvas? overlay;

    private Elements elements;
    private Lanes x;
    private Lanes y;
    private Lanes z;
    private Lanes elementX;
    private Lanes elementY;
    private Lanes elementZ;
    private int count;

    /// <summary>A bit for each held element, by its id's lowest six bits: most elements need no look at the others.</summary>
    private ulong held;

    /// <summary>Whether a follower of this run was found to see through this camera, alive, on this overlay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Sees(Camera? through, Canvas? canvas) =>
        camera is not null && through == camera && canvas == overlay;

    /// <summary>Notes a camera and an overlay canvas found alive, for <see cref="Sees"/>.</summary>
    public void See(Camera through, Canvas canvas) =>
        (camera, cameraTransform, overlay) = (through, through.Transform, canvas);

    /// <summary>Whether the element carries the camera last noted, which a move would turn the view of.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool IsCamera(Transform element) => element == cameraTransform;

    /// <summary>What a follower's target is, as far as <see cref="Add"/> needs to know: links that only a change of the
    /// scene's shape changes.</summary>
    public enum TargetKind : byte
    {
        /// <summary>A transform with a parent.</summary>
        Child,

        /// <summary>A transform without one: its world position is its local one.</summary>
        Root,

        /// <summary>A rectangle, which the held moves may be about to move.</summary>
        Element,
    }

    /// <summary>The bit of <paramref name="element"/> among the held ones, to be given to <see cref="Add"/>.</summary>
    public static ulong BitOf(RectTransform element) => 1UL << element.Id;

    /// <summary>The kind of <paramref name="target"/>, to be given to <see cref="Add"/>.</summary>
    public static TargetKind KindOf(Transform target) =>
        target is RectTransform ? TargetKind.Element : target.Parent is null ? TargetKind.Root : TargetKind.Child;

    /// <summary>
    /// Holds back the move of <paramref name="element"/> to the screen point of <paramref name="target"/> through
    /// <paramref name="camera"/>, on its plane under <paramref name="parent"/>; first doing the held moves when the
    /// follower cannot join them. <paramref name="bit"/> is the element's <see cref="BitOf"/>, and
    /// <paramref name="kind"/> the target's <see cref="KindOf"/>.
    /// </summary>
    [PerFrame]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(RectTransform element, Transform target, Camera camera, Transform parent, ulong bit,
        TargetKind kind, ref FollowInputs inputs)
    {
        if (count != 0 && (!inputs.Keeps(camera, parent) || kind == TargetKind.Element
            || ((held & bit) != 0 && Holds(element))))
            Flush(ref inputs);
        inputs.Keep(camera, parent);
        var position = kind == TargetKind.Root ? target.LocalPosition : target.Position;
        var at = count;
        Lane(ref x, at) = position.X;
        Lane(ref y, at) = position.Y;
        Lane(ref z, at) = position.Z;
        var local = element.LocalPosition;
        Lane(ref elementX, at) = local.X;
        Lane(ref elementY, at) = local.Y;
        Lane(ref elementZ, at) = local.Z;
        elements[at] = element;
        held |= bit;
        count = ++at;
        if (at == Size)
            Flush(ref inputs);
    }

    /// <summary>Does the held moves, in the order the followers joined.</summary>
    [PerFrame]
    public void Flush(ref FollowInputs inputs)
    {
        if (count == 0)
            return;
        inputs.Screen.WorldToScreenPoints(Load(ref x), Load(ref y), Load(ref z), out var screenX, out var screenY);
        var depth = inputs.ParentToWorld.Z(Load(ref elementX), Load(ref elementY), Load(ref elementZ));
        RectTransformUtility.ScreenPointsAtDepths(screenX, screenY, depth, out var worldX, out var worldY,
            out var worldZ);
        inputs.ParentInverse.TransformPoints(worldX, worldY, worldZ, out var localX, out var localY, out var localZ);
        localX.StoreUnsafe(ref x[0]);
        localY.StoreUnsafe(ref y[0]);
        localZ.StoreUnsafe(ref z[0]);
        for (var i = 0; i < count; i++)
            elements[i]!.LocalPosition = new Vector3(x[i], y[i], z[i]);

        count = 0;
        held = 0;
    }

    private static Vector256<float> Load(ref Lanes lanes) => Vector256.LoadUnsafe(ref lanes[0]);

    /// <summary>A lane below <see cref="Size"/>, which the count never reaches held, without the indexer's check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float Lane(ref Lanes lanes, int at) => ref Unsafe.Add(ref lanes[0], at);

    private readonly bool Holds(RectTransform element)
    {
        for (var i = 0; i < count; i++)
        {
            if (elements[i] == element)
                return true;
        }

        return false;
    }

    [InlineArray(Size)]
    private struct Elements
    {
        private RectTransform? first;
    }

    [InlineArray(Size)]
    private struct Lanes
    {
        private float first;
    }
}
