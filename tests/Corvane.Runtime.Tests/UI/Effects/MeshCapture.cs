using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>Keeps the triangle stream its graphic ends with; added last, it sees what every effect before it did.</summary>
internal sealed class MeshCapture : BaseMeshEffect
{
    public List<UIVertex> Stream { get; } = [];

    public int Rebuilds { get; private set; }

    public override void ModifyMesh(VertexHelper vertices)
    {
        vertices.GetUIVertexStream(Stream);
        Rebuilds++;
    }

    /// <summary>The stream of <paramref name="graphic"/> after a fresh rebuild, captured by a capture added last.</summary>
    public static List<UIVertex> Of(Graphic graphic)
    {
        var capture = graphic.SceneObject.Get<MeshCapture>() ?? graphic.SceneObject.Add<MeshCapture>();
        graphic.SetVerticesDirty();
        Canvas.ForceUpdateCanvases();
        return [.. capture.Stream];
    }
}
