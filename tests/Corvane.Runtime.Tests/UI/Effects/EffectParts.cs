using System.Globalization;
using System.Text;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>Graphics with their effects made as panel content makes them.</summary>
internal static class EffectParts
{
    /// <summary>
    /// A live copy of an object whose components are <paramref name="components"/> (after a rectangle at (x, y) of
    /// its parent's bottom left, of the given size and pivot), placed under <paramref name="parent"/>.
    /// </summary>
    public static SceneObject Made(Component parent, float x, float y, float width, float height, string components,
        float pivotX = 0f, float pivotY = 0f)
    {
        var rect = string.Create(CultureInfo.InvariantCulture, $$$"""
            {"type": "RectTransform", "fields": {"anchorMin": [0, 0], "anchorMax": [0, 0],
              "pivot": [{{{pivotX}}}, {{{pivotY}}}], "anchoredPosition": [{{{x}}}, {{{y}}}],
              "sizeDelta": [{{{width}}}, {{{height}}}]}}
            """);
        var json = $$$"""{"root": {"name": "Made", "components": [{{{rect}}}, {{{components}}}]}}""";
        var result = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "made.prefab");
        Assert.Empty(result.Errors);
        var made = result.Value!.Instantiate();
        made.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return made;
    }
}

/// <summary>
/// Keeps the vertices, shared as the graphic made them, that the graphic and the effects before it left; the stream
/// is <see cref="MeshCapture"/>'s.
/// </summary>
internal sealed class VertexCapture : BaseMeshEffect
{
    public List<UIVertex> Vertices { get; } = [];

    public List<Vector3> Positions => Vertices.Select(v => v.Position).ToList();

    public override void ModifyMesh(VertexHelper vertices)
    {
        Vertices.Clear();
        for (var i = 0; i < vertices.CurrentVertCount; i++)
            Vertices.Add(vertices.GetVertex(i));
    }
}
