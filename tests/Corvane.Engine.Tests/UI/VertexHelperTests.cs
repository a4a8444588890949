/*
 * Checks that simple quads come out complete although the helper writes only part of each vertex,
 * and that its AllSimple and QuadsOnly flags follow what was added. Each history leaves the
 * helper's slots in a different state, then Write adds quads whose values are derived from the
 * vertex index, so that a misplaced or stale vertex shows up when read back.
 */
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.Tests.UI;

/// <summary>The vertex helper's simple quads, which write only what varies and keep the rest from earlier writes.</summary>
public sealed class VertexHelperTests
{
    /// <summary>
    /// Differs from a simple vertex in the very fields that simple quads do not write, so a
    /// leftover is visible.
    /// </summary>
    private static readonly UIVertex odd = new()
    {
        Normal = Vector3.UnitX,
        Tangent = Vector4.One,
        Uv1 = Vector4.One,
        Uv2 = new Vector4(2f),
        Uv3 = new Vector4(3f),
    };

    public static TheoryData<string> Histories => new()
    {
        "other vertices in the same slots, cleared",
        "a vertex set among simple quads, cleared",
        "fewer slots than the quads need",
        "other vertices kept before the quads",
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void Simple_quads_are_whole_simple_vertices_whatever_their_slots_held(string history)
    {
        var helper = new VertexHelper();
        var kept = 0;
        switch (history)
        {
            case "other vertices in the same slots, cleared":
                // Eight vertices fill exactly the slots that the two quads take afterwards.
                for (var i = 0; i < 8; i++)
                    helper.AddVert(odd);
                helper.Clear();
                break;
            case "a vertex set among simple quads, cleared":
                Write(helper, 2);
                // Index 5 is the second vertex of the second quad, which holds 4 to 7.
                helper.SetUIVertex(odd, 5);
                helper.Clear();
                break;
            case "fewer slots than the quads need":
                Write(helper, 1);
                helper.Clear();
                break;
            default:
                // The loop leaves kept at 3, so the quads start at vertex 3, off a multiple of
                // four.
                for (kept = 0; kept < 3; kept++)
                    helper.AddVert(odd);
                break;
        }

        // One quad left 4 slots behind; 40 quads need 160, so the helper has to grow.
        var quads = history == "fewer slots than the quads need" ? 40 : 2;
        Write(helper, quads);

        Assert.Equal(kept + quads * 4, helper.CurrentVertCount);
        for (var i = 0; i < quads * 4; i++)
        {
            var vertex = helper.GetVertex(kept + i);
            Assert.Equal((new Vector3(i, 1f, 0f), new Color32(10, 20, 30, (byte)i), new Vector4(i, 2f, 0f, 0f)),
                (vertex.Position, vertex.Color, vertex.Uv0));
            Assert.Equal((UIVertex.DefaultNormal, UIVertex.DefaultTangent), (vertex.Normal, vertex.Tangent));
            Assert.Equal((Vector4.Zero, Vector4.Zero, Vector4.Zero), (vertex.Uv1, vertex.Uv2, vertex.Uv3));
        }

        Assert.Equal(kept == 0, helper.AllSimple);
        helper.SetUIVertex(odd, kept + 1);
        Assert.False(helper.AllSimple);
    }

    [Fact]
    public void Quads_are_wound_as_a_quad_is_and_other_triangles_are_told_apart()
    {
        var helper = new VertexHelper();
        Write(helper, 2);
        Assert.True(helper.QuadsOnly);
        // A quad whose first vertex is b gives b, b+1, b+2, b+2, b+3, b.
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], helper.Indices);

        helper.AddTriangle(0, 2, 1);
        Assert.False(helper.QuadsOnly);
        helper.Clear();
        helper.AddQuads(1).Fill(UIVertex.Simple);
        Assert.True(helper.QuadsOnly);
        // A fifth vertex belongs to no quad, which ends QuadsOnly even without another triangle.
        helper.AddVert(UIVertex.Simple);
        Assert.False(helper.QuadsOnly);
    }

    private static void Write(VertexHelper helper, int count)
    {
        // Length counts vertices, four to a quad.
        var quads = helper.AddSimpleQuads(count);
        for (var i = 0; i < quads.Length; i++)
            quads.Set(i, new Vector3(i, 1f, 0f), new Color32(10, 20, 30, (byte)i), new Vector4(i, 2f, 0f, 0f));
    }
}
