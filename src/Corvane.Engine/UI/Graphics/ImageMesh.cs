/*
 * Appends image geometry to a VertexHelper in one of four layouts. Tiled borrows Sliced for its
 * border pieces, and Filled either trims a quad through Linear or builds a fan through Radial.
 * Rectangular pieces end in AddQuad, which like Radial numbers its triangles from the current
 * vertex count, so layouts can be added one after another and nothing already there is cleared. No
 * state is kept between calls. Texture areas are ordered min x, min y, max x, max y, and borders
 * left, bottom, right, top.
 */
namespace Corvane.Engine.UI.Graphics;

/// <summary>The vertex layouts of an image: a quad, nine slices, tiles and fills. Every quad runs BL, TL, TR, BR.</summary>
internal static class ImageMesh
{
    /// <summary>
    /// Serves as a length in Tiled, a squared length and an angle in degrees in Radial, and a
    /// direction component in Boundary, so a change touches all of these.
    /// </summary>
    private const float Epsilon = 1e-5f;

    /// <summary>A quad over <paramref name="r"/> showing the texture area <paramref name="uv"/> (min x, min y, max x, max y).</summary>
    public static void Quad(VertexHelper vertices, Rect r, Vector4 uv, Color32 color) =>
        AddQuad(vertices, new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), new Vector2(uv.X, uv.Y),
            new Vector2(uv.Z, uv.W), color);

    /// <summary>
    /// Cuts the rectangle into a 3 by 3 grid. The border is in the units of r and is used
    /// unclamped, so opposite borders must fit within the rectangle or the grid lines cross.
    /// </summary>
    public static void Sliced(VertexHelper vertices, Rect r, Vector4 outer, Vector4 inner, Vector4 border,
        Color32 color, bool fillCenter)
    {
        // With r from 0 to 100 and side borders of 10, the lines fall at 0, 10, 90 and 100; us
        // holds the matching texture positions index for index.
        Span<float> xs = [r.XMin, r.XMin + border.X, r.XMax - border.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + border.Y, r.YMax - border.W, r.YMax];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                // Tiled relies on this gap to lay its own middle.
                if (!fillCenter && x == 1 && y == 1)
                    continue;
                AddQuad(vertices, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
        }
    }

    /// <summary>Sliced borders with the middle repeated in tiles of <paramref name="tile"/>, the last ones cut short.</summary>
    public static void Tiled(VertexHelper vertices, Rect r, Vector4 outer, Vector4 inner, Vector4 border,
        Vector2 tile, Color32 color, bool fillCenter)
    {
        var hasBorder = border != Vector4.Zero;
        var middle = Rect.FromMinMax(r.XMin + border.X, r.YMin + border.Y, r.XMax - border.Z, r.YMax - border.W);
        // Without a border the whole picture repeats, not its inner part.
        var innerUv = hasBorder ? inner : outer;
        if (hasBorder)
        {
            // The border pieces stretch along their edge as a sliced image's do; only the middle repeats.
            Sliced(vertices, r, outer, inner, border, color, fillCenter: false);
        }

        // Borders that use up the rectangle give a zero or negative middle, which stops here with
        // the border pieces already added.
        if (!fillCenter || middle.Width <= Epsilon || middle.Height <= Epsilon)
            return;
        // Both tile sizes must be above zero, since they advance the loops. Stopping Epsilon short
        // keeps rounding from adding a sliver at the far edge.
        for (var y = middle.YMin; y < middle.YMax - Epsilon; y += tile.Y)
        {
            var y2 = MathF.Min(y + tile.Y, middle.YMax);
            // The texture is cut in the same proportion as the tile. A middle 100 high with tiles
            // of 40 has rows at 0, 40 and 80; the last is 20 high and shows half the texture's
            // height.
            var v2 = innerUv.Y + (innerUv.W - innerUv.Y) * (y2 - y) / tile.Y;
            for (var x = middle.XMin; x < middle.XMax - Epsilon; x += tile.X)
            {
                var x2 = MathF.Min(x + tile.X, middle.XMax);
                var u2 = innerUv.X + (innerUv.Z - innerUv.X) * (x2 - x) / tile.X;
                AddQuad(vertices, new Vector2(x, y), new Vector2(x2, y2), new Vector2(innerUv.X, innerUv.Y),
                    new Vector2(u2, v2), color);
            }
        }
    }

    /// <summary>
    /// The meaning of origin depends on the method: for the linear fills 1 means the right or top
    /// end and any other value the left or bottom; the radial ones look it up in the tables below.
    /// The linear fills ignore clockwise. The amount is not capped, so callers keep it at 1 or
    /// below.
    /// </summary>
    public static void Filled(VertexHelper vertices, Rect r, Vector4 uv, Color32 color, FillMethod method,
        float amount, int origin, bool clockwise)
    {
        if (amount <= 0f)
            return;
        var min = new Vector2(r.XMin, r.YMin);
        var max = new Vector2(r.XMax, r.YMax);
        var uvMin = new Vector2(uv.X, uv.Y);
        var uvMax = new Vector2(uv.Z, uv.W);
        switch (method)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                Linear(vertices, min, max, uvMin, uvMax, color, method == FillMethod.Horizontal ? 0 : 1, amount,
                    origin == 1);
                return;
            case FillMethod.Radial90:
                Radial(vertices, r, uv, color, Corner(r, origin), CornerStart(origin), 90f, amount, clockwise);
                return;
            case FillMethod.Radial180:
                Radial(vertices, r, uv, color, EdgeMiddle(r, origin), EdgeStart(origin), 180f, amount, clockwise);
                return;
            default:
                Radial(vertices, r, uv, color, r.Center, WholeStart(origin), 360f, amount, clockwise);
                return;
        }
    }

    /// <summary>
    /// Shrinks positions and texture coordinates by the same fraction, so the picture is uncovered
    /// rather than squeezed. For x from 0 to 200 at amount 0.25 from the end, the quad starts at
    /// 150 and its texture three quarters across.
    /// </summary>
    private static void Linear(VertexHelper vertices, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax,
        Color32 color, int axis, float amount, bool fromEnd)
    {
        if (axis == 0)
        {
            var width = (max.X - min.X) * amount;
            var uvWidth = (uvMax.X - uvMin.X) * amount;
            if (fromEnd)
            {
                min.X = max.X - width;
                uvMin.X = uvMax.X - uvWidth;
            }
            else
            {
                max.X = min.X + width;
                uvMax.X = uvMin.X + uvWidth;
            }
        }
        else
        {
            var height = (max.Y - min.Y) * amount;
            var uvHeight = (uvMax.Y - uvMin.Y) * amount;
            if (fromEnd)
            {
                min.Y = max.Y - height;
                uvMin.Y = uvMax.Y - uvHeight;
            }
            else
            {
                max.Y = min.Y + height;
                uvMax.Y = uvMin.Y + uvHeight;
            }
        }

        AddQuad(vertices, min, max, uvMin, uvMax, color);
    }

    /// <summary>
    /// A fan about <paramref name="center"/> over the part of the rectangle swept from <paramref name="start"/>
    /// degrees (counter-clockwise from +x) through <paramref name="range"/> times <paramref name="amount"/>.
    /// A clockwise fill starts at the far end of the range and sweeps back.
    /// </summary>
    private static void Radial(VertexHelper vertices, Rect r, Vector4 uv, Color32 color, Vector2 center,
        float start, float range, float amount, bool clockwise)
    {
        var sweep = range * amount;
        // A full turn begins and ends on the same ray, so it needs no shift for clockwise. A
        // quarter starting at 0 does: it begins at 90 and sweeps back.
        var from = clockwise ? start + (range == 360f ? 0f : range) : start;
        var direction = clockwise ? -1f : 1f;

        // The boundary points at each end of the sweep, and every corner that lies strictly inside it, in order.
        Span<float> angles = stackalloc float[6];
        var count = 0;
        angles[count++] = 0f;
        Span<Vector2> corners = [new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin)];
        foreach (var corner in corners)
        {
            var offset = corner - center;
            // A quarter fill is centred on a corner, which has no angle from itself.
            if (offset.LengthSquared() < Epsilon)
                continue;
            var angle = MathF.Atan2(offset.Y, offset.X) * 180f / MathF.PI;
            var along = Wrap((angle - from) * direction);
            // A corner on either end would repeat a point already in the list.
            if (along > Epsilon && along < sweep - Epsilon)
                angles[count++] = along;
        }

        angles[count++] = sweep;
        // Corners are visited in a fixed order, not sweep order. On a square, a half sweep
        // counter-clockwise from 270 collects 0, 135, 45, 180, and unsorted the fan would fold
        // over itself.
        angles[..count].Sort();

        var first = vertices.CurrentVertCount;
        vertices.AddVert(new Vector3(center, 0f), color, UvAt(r, uv, center));
        for (var i = 0; i < count; i++)
        {
            var angle = (from + angles[i] * direction) * MathF.PI / 180f;
            var point = Boundary(r, center, new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            vertices.AddVert(new Vector3(point, 0f), color, UvAt(r, uv, point));
        }

        // The centre is at first and the boundary points follow it, so count points make count - 1
        // triangles.
        for (var i = 1; i < count; i++)
            vertices.AddTriangle(first, first + i, first + i + 1);
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input: -405 becomes -45, then 315.
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>Where the ray from <paramref name="from"/> along <paramref name="direction"/> leaves the rectangle.</summary>
    private static Vector2 Boundary(Rect r, Vector2 from, Vector2 direction)
    {
        // Takes the nearer of the two sides the ray faces; from must lie inside the rectangle or
        // on its edge. Near-zero components are skipped because the cosine of 90 degrees comes out
        // slightly off zero: with from on the left edge, a tiny negative X would give t = 0 and
        // collapse the point onto the centre.
        var t = float.MaxValue;
        if (direction.X > Epsilon)
            t = MathF.Min(t, (r.XMax - from.X) / direction.X);
        else if (direction.X < -Epsilon)
            t = MathF.Min(t, (r.XMin - from.X) / direction.X);
        if (direction.Y > Epsilon)
            t = MathF.Min(t, (r.YMax - from.Y) / direction.Y);
        else if (direction.Y < -Epsilon)
            t = MathF.Min(t, (r.YMin - from.Y) / direction.Y);
        return t == float.MaxValue ? from : from + direction * t;
    }

    /// <summary>
    /// Places the texture by position in the whole rectangle, so the picture stays put as the fill
    /// grows.
    /// </summary>
    private static Vector4 UvAt(Rect r, Vector4 uv, Vector2 point)
    {
        var f = r.PointToNormalized(point);
        return new Vector4(uv.X + (uv.Z - uv.X) * f.X, uv.Y + (uv.W - uv.Y) * f.Y, 0f, 0f);
    }

    /// <summary>
    /// Must stay in step with CornerStart, or the sweep leaves the rectangle.
    /// </summary>
    private static Vector2 Corner(Rect r, int origin) => origin switch
    {
        1 => new Vector2(r.XMin, r.YMax),
        2 => new Vector2(r.XMax, r.YMax),
        3 => new Vector2(r.XMax, r.YMin),
        _ => new Vector2(r.XMin, r.YMin),
    };

    /// <summary>The counter-clockwise first edge of the quarter inside the rectangle at each corner.</summary>
    private static float CornerStart(int origin) => origin switch
    {
        1 => 270f,
        2 => 180f,
        3 => 90f,
        _ => 0f,
    };

    private static Vector2 EdgeMiddle(Rect r, int origin) => origin switch
    {
        1 => new Vector2(r.XMin, r.Center.Y),
        2 => new Vector2(r.Center.X, r.YMax),
        3 => new Vector2(r.XMax, r.Center.Y),
        _ => new Vector2(r.Center.X, r.YMin),
    };

    /// <summary>
    /// Pairs with EdgeMiddle so that the half turn faces inwards: from the left edge, 270 through
    /// 450 runs down, right, up.
    /// </summary>
    private static float EdgeStart(int origin) => origin switch
    {
        1 => 270f,
        2 => 180f,
        3 => 90f,
        _ => 0f,
    };

    /// <summary>
    /// The first ray for both directions: down by default, then right, up and left for 1 to 3.
    /// </summary>
    private static float WholeStart(int origin) => origin switch
    {
        1 => 0f,
        2 => 90f,
        3 => 180f,
        _ => 270f,
    };

    private static void AddQuad(VertexHelper vertices, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax,
        Color32 color)
    {
        // Read before the vertices are added, so that the indices point at this quad's own four.
        var start = vertices.CurrentVertCount;
        vertices.AddVert(new Vector3(min.X, min.Y, 0f), color, new Vector4(uvMin.X, uvMin.Y, 0f, 0f));
        vertices.AddVert(new Vector3(min.X, max.Y, 0f), color, new Vector4(uvMin.X, uvMax.Y, 0f, 0f));
        vertices.AddVert(new Vector3(max.X, max.Y, 0f), color, new Vector4(uvMax.X, uvMax.Y, 0f, 0f));
        vertices.AddVert(new Vector3(max.X, min.Y, 0f), color, new Vector4(uvMax.X, uvMin.Y, 0f, 0f));
        vertices.AddTriangle(start, start + 1, start + 2);
        vertices.AddTriangle(start + 2, start + 3, start);
    }
}
