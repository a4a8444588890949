using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// A camera's <see cref="ScreenProjection"/> with its figures spread across the lanes of vectors
/// (<see cref="ScreenProjection.Lanes"/>), for code that projects many runs of eight points with one projection.
/// </summary>
public readonly struct ScreenLanes
{
    private readonly MatrixLanes viewProjection;
    private readonly Vector256<float> left;
    private readonly Vector256<float> bottom;
    private readonly Vector256<float> width;
    private readonly Vector256<float> height;

    internal ScreenLanes(in Rect pixels, in Matrix4x4 viewProjection)
    {
        this.viewProjection = new MatrixLanes(viewProjection);
        (left, bottom) = (Vector256.Create(pixels.X), Vector256.Create(pixels.Y));
        (width, height) = (Vector256.Create(pixels.Width), Vector256.Create(pixels.Height));
    }

    /// <summary>
    /// The screen x and y of eight world points at once, one to a lane: to the bit what
    /// <see cref="ScreenProjection.WorldToScreenPoint"/> gives each, as the lanes take the same steps in the same order.
    /// </summary>
    [PerFrame]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WorldToScreenPoints(in Vector256<float> x, in Vector256<float> y, in Vector256<float> z,
        out Vector256<float> screenX, out Vector256<float> screenY)
    {
        var clipX = viewProjection.X(x, y, z);
        var clipY = viewProjection.Y(x, y, z);
        var clipW = viewProjection.W(x, y, z);
        var least = Vector256.Create(1e-12f);
        var w = Vector256.ConditionalSelect(Vector256.GreaterThan(Vector256.Abs(clipW), least), clipW, least);
        var one = Vector256<float>.One;
        var half = Vector256.Create(0.5f);
        screenX = left + (clipX / w + one) * half * width;
        screenY = bottom + (clipY / w + one) * half * height;
    }
}
