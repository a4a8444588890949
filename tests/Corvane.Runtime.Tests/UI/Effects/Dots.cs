using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>
/// A graphic of chosen points, each a triangle of three copies of it, so that a test can follow where an effect moves
/// any point: point k is the stream's vertices 3k to 3k + 2.
/// </summary>
internal sealed class Dots : Graphic
{
    private Vector3[] points = [];

    public Vector3[] Points
    {
        get => points;
        set
        {
            points = value;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        vertices.Clear();
        foreach (var point in points)
        {
            for (var i = 0; i < 3; i++)
                vertices.AddVert(point, new Color32(255, 255, 255, 255), Vector4.Zero);
            var first = vertices.CurrentVertCount - 3;
            vertices.AddTriangle(first, first + 1, first + 2);
        }
    }

    /// <summary>Where each point is after the effects, from a stream that <see cref="MeshCapture"/> took.</summary>
    public static Vector3[] After(List<UIVertex> stream) =>
        Enumerable.Range(0, stream.Count / 3).Select(k => stream[3 * k].Position).ToArray();
}
