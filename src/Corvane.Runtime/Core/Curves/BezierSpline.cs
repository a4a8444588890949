using Corvane.Runtime.Core.Curves;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// A path stored as a chain of cubic Bézier curves in its object's local space: 3n + 1 control points for n curves,
/// neighbouring curves sharing their end point, with a mode for each end point that governs the two handles beside
/// it. Points, velocities and directions along it are answered in world space for t from 0 to 1.
/// </summary>
/// <remarks>
/// A mode other than <see cref="PointMode.Free"/> is enforced only at the interior end points of a looping path: an
/// open path, and the joint where a loop closes, keep their handles as they are set. A path with fewer than four
/// points, or whose modes are not one per end point, answers the object's position, and a zero velocity and
/// direction, with one warning.
/// </remarks>
public sealed class BezierSpline : Spline
{
    /// <summary>How the handles beside a curve end point follow each other.</summary>
    public enum PointMode
    {
        /// <summary>Each handle goes its own way.</summary>
        Free = 0,

        /// <summary>The handles stay in one line through the end point; each keeps its own distance.</summary>
        Aligned = 1,

        /// <summary>The handles stay opposite each other at equal distances.</summary>
        Mirrored = 2,
    }

    [Stored] private Vector3[] points = [];

    [Stored] private PointMode[] modes = [];

    [Stored] private bool loop;

    private bool warned;

    /// <summary>Raised after every change made through this component's operations.</summary>
    public override event Action? ChangedEvent;

    public int ControlPointCount => points.Length;

    public int CurveCount => (points.Length - 1) / 3;

    /// <summary>Whether the path is closed; setting it on makes the last point the first and the last mode the first.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (!value)
                return;
            modes[^1] = modes[0];
            SetControlPoint(0, points[0]);
        }
    }

    public Vector3 GetControlPoint(int index) => points[index];

    /// <summary>
    /// Moves a point. An end point takes its two handles with it (on a loop, the first and last points move as one);
    /// then the mode at the point is enforced.
    /// </summary>
    public void SetControlPoint(int index, Vector3 point)
    {
        if (index % 3 == 0)
        {
            var delta = point - points[index];
            var last = points.Length - 1;
            if (loop && index == 0)
            {
                points[1] += delta;
                points[last - 1] += delta;
                points[last] = point;
            }
            else if (loop && index == last)
            {
                points[0] = point;
                points[1] += delta;
                points[index - 1] += delta;
            }
            else
            {
                if (index >= 1)
                    points[index - 1] += delta;
                if (index + 1 < points.Length)
                    points[index + 1] += delta;
            }
        }

        points[index] = point;
        EnforceMode(index);
        ChangedEvent?.Invoke();
    }

    /// <summary>The mode of the end point that <paramref name="index"/> is or lies beside.</summary>
    public PointMode GetControlPointMode(int index) => modes[(index + 1) / 3];

    public void SetControlPointMode(int index, PointMode mode)
    {
        var at = (index + 1) / 3;
        modes[at] = mode;
        if (loop)
        {
            if (at == 0)
                modes[^1] = mode;
            else if (at == modes.Length - 1)
                modes[0] = mode;
        }

        EnforceMode(index);
        ChangedEvent?.Invoke();
    }

    /// <summary>Adds one curve straight on from the last point's direction, the new end point taking the last mode.</summary>
    public void AddCurve()
    {
        var last = points[^1];
        var direction = Direction(last - points[^2]);
        Array.Resize(ref points, points.Length + 3);
        points[^3] = last + direction;
        points[^2] = last + 3f * direction;
        points[^1] = last + 6f * direction;
        Array.Resize(ref modes, modes.Length + 1);
        modes[^1] = modes[^2];
        EnforceMode(points.Length - 4);
        if (loop)
        {
            points[^1] = points[0];
            modes[^1] = modes[0];
            EnforceMode(0);
        }

        ChangedEvent?.Invoke();
    }

    /// <summary>The initial path: one straight curve from (1, 0, 0) to (4, 0, 0), both modes free; the loop flag stays.</summary>
    public void Reset()
    {
        points = [new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f)];
        modes = [PointMode.Free, PointMode.Free];
        ChangedEvent?.Invoke();
    }

    public override Vector3 GetPoint(float t)
    {
        if (!Valid())
            return Transform.Position;
        var i = Curve(ref t);
        return Transform.TransformPoint(BezierTool.GetPoint(points[i], points[i + 1], points[i + 2], points[i + 3], t));
    }

    public override Vector3 GetVelocity(float t)
    {
        if (!Valid())
            return Vector3.Zero;
        var i = Curve(ref t);
        var derivative = BezierTool.GetFirstDerivative(points[i], points[i + 1], points[i + 2], points[i + 3], t);
        return Transform.TransformPoint(derivative) - Transform.Position;
    }

    public override Vector3 GetDirection(float t) => Direction(GetVelocity(t));

    /// <summary>The first point of the curve that <paramref name="t"/> falls in, with t made that curve's own.</summary>
    private int Curve(ref float t)
    {
        if (t >= 1f)
        {
            t = 1f;
            return points.Length - 4;
        }

        t = Math.Clamp(t, 0f, 1f) * CurveCount;
        var curve = (int)t;
        t -= curve;
        return curve * 3;
    }

    /// <summary>
    /// Brings the handle across an end point in line with the one on the side of <paramref name="index"/>. As built,
    /// only the interior end points of a looping path are enforced.
    /// </summary>
    private void EnforceMode(int index)
    {
        var at = (index + 1) / 3;
        var mode = modes[at];
        if (mode == PointMode.Free || !loop || at == 0 || at == modes.Length - 1)
            return;

        var middle = at * 3;
        int fixedIndex, enforcedIndex;
        if (index <= middle)
        {
            fixedIndex = middle - 1;
            enforcedIndex = middle + 1;
        }
        else
        {
            fixedIndex = middle + 1;
            enforcedIndex = middle - 1;
        }

        var center = points[middle];
        var tangent = center - points[fixedIndex];
        if (mode == PointMode.Aligned)
            tangent = Direction(tangent) * Vector3.Distance(center, points[enforcedIndex]);
        points[enforcedIndex] = center + tangent;
    }

    private bool Valid()
    {
        if (points.Length >= 4 && modes.Length == CurveCount + 1)
            return true;
        if (!warned)
        {
            warned = true;
            Log.Warning($"{Name}: the Bézier path has {points.Length} points and {modes.Length} modes; it needs at "
                        + "least 4 points and one mode per curve end point, so it stays at its object.", this);
        }

        return false;
    }

    /// <summary>The unit vector along <paramref name="v"/>, or zero for one too short to have a direction.</summary>
    private static Vector3 Direction(Vector3 v)
    {
        var length = v.Length();
        return length > Tolerance.NormalizeLength ? v / length : Vector3.Zero;
    }
}
