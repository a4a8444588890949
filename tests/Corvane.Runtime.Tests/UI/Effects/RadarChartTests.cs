/*
 * Checks the geometry that two radar chart effects build: the line skeleton with its rings and the
 * filled value polygon. The helper at the end makes a chart from stored JSON, puts a vertex
 * capture beside it and runs one frame, and the tests then read positions from that capture. The
 * chart lies about the origin, so distances and heights can be compared directly with the radius,
 * 100 for a square of 200. Values changed after that first frame need another frame before the
 * capture shows them.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.UI;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>The radar chart's skeleton and value polygon: where their corners and rings lie, and what they draw.</summary>
public sealed class RadarChartTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas canvas = UiParts.Overlay();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Defaults_on_a_square_put_the_top_corner_on_its_edge_and_rings_every_fifth_of_the_radius()
    {
        var mesh = Chart("RadarChartLine", "{}", 200, 200);

        // Along the top spoke lie the frame's band and each ring's: an inner and an outer corner, about the middle.
        var onTopSpoke = mesh.Positions.Where(p => MathF.Abs(p.X) < 1e-3f && p.Y > 0f).Select(p => p.Y).ToList();
        // Rounding to two decimals merges corners that coincide but for float noise. Sorted, the
        // heights then fall into pairs of inner and outer edge, and the mean of a pair is the
        // ring's radius. An odd number of distinct heights would leave a last chunk of one and
        // throw at pair[1].
        var bands = onTopSpoke.Select(y => MathF.Round(y, 2)).Distinct().Order().Chunk(2)
            .Select(pair => (pair[0] + pair[1]) / 2f).ToList();

        // Twelve corners share ten distinct heights, two for each of the five bands, so some
        // corners coincide.
        Assert.Equal(12, onTopSpoke.Count);
        Assert.Equal([20f, 40f, 60f, 80f, 100f], bands.Select(b => MathF.Round(b, 3)));
    }

    [Fact]
    public void A_rectangle_twice_as_wide_draws_the_chart_twice_as_wide()
    {
        var square = Chart("RadarChartLine", "{}", 200, 200).Positions;
        var wide = Chart("RadarChartLine", "{}", 400, 200).Positions;

        Assert.Equal(square.Count, wide.Count);
        // Comparing by index relies on both meshes listing their corners in the same order, which
        // the equal counts alone do not show.
        for (var i = 0; i < square.Count; i++)
        {
            Assert.Equal(square[i].X * 2f, wide[i].X, 3);
            Assert.Equal(square[i].Y, wide[i].Y, 3);
        }
    }

    [Fact]
    public void The_polygon_puts_each_corner_at_its_value_capped_and_missing_ones_at_the_centre()
    {
        var mesh = Chart("RadarChartPolygon", """{"volumes": [1, 0.5, 0, 2]}""", 200, 200);

        var distances = mesh.Positions.Select(p => MathF.Round(new Vector2(p.X, p.Y).Length(), 3)).ToList();

        // The centre, then spokes 0 to 4: the fourth capped at the outer value, the fifth has none.
        Assert.Equal([0f, 100f, 50f, 0f, 100f, 0f], distances);
        var stream = MeshCapture.Of(mesh.Get<RadarChartPolygon>()!);
        // Five triangles of three vertices, one between each pair of neighbouring spokes. The last
        // ends on vertex 1, the corner of spoke 0, which closes the polygon.
        Assert.Equal(15, stream.Count);
        Assert.Equal(mesh.Vertices[1].Position, stream[^1].Position);
    }

    [Fact]
    public void Setting_volumes_grows_the_values_with_zeros_and_reading_past_them_gives_zero()
    {
        var polygon = Chart("RadarChartPolygon", """{"volumes": [1, 0.5, 0, 2, 1]}""", 200, 200).Get<RadarChartPolygon>()!;
        using var log = new LogCapture();

        // Index 5 is one past the five stored values, so the list grows to six. Index 8 then grows
        // it to nine, with zeros at 6 and 7.
        polygon.SetVolume(5, 0.7f);
        polygon.SetVolume(8, 0.25f);
        polygon.SetVolume(-1, 0.9f);

        // The stored 2 reads back as 1, and indices 9 and 10 lie past the end. The single error
        // belongs to setting index -1; reading -1 gives zero without logging a second one.
        Assert.Equal([1f, 0.5f, 0f, 1f, 1f, 0.7f, 0f, 0f, 0.25f, 0f, 0f],
            Enumerable.Range(0, 11).Select(polygon.GetVolume));
        Assert.Equal(0f, polygon.GetVolume(-1));
        Assert.Single(log.OfKind(LogKind.Error));
    }

    [Fact]
    public void A_polygon_without_values_draws_nothing_until_a_value_is_set()
    {
        var mesh = Chart("RadarChartPolygon", """{"verticesCount": 3}""", 200, 200);
        Assert.Empty(mesh.Vertices);

        mesh.Get<RadarChartPolygon>()!.SetVolume(1, 0.5f);
        engine.Frame();

        // The centre and three corners. Vertex 2 is spoke 1, at half of the radius 100.
        Assert.Equal(4, mesh.Vertices.Count);
        Assert.Equal(50f, new Vector2(mesh.Vertices[2].Position.X, mesh.Vertices[2].Position.Y).Length(), 3);
    }

    [Theory]
    [InlineData("RadarChartLine", """{"verticesCount": 2}""", 8)]
    [InlineData("RadarChartPolygon", """{"verticesCount": 2, "volumes": [1, 1]}""", 0)]
    [InlineData("RadarChartLine", """{"verticesCount": 0}""", 0)]
    [InlineData("RadarChartLine", """{"maxVolume": 0}""", 0)]
    [InlineData("RadarChartLine", """{"majorGridInterval": 0}""", 30)]
    [InlineData("RadarChartLine", """{"majorGridInterval": 1}""", 30)]
    [InlineData("RadarChartLine", """{"drawMajorGrid": false}""", 30)]
    public void Charts_that_cannot_be_drawn_whole_draw_what_they_can(string kind, string fields, int vertices)
    {
        var mesh = Chart(kind, fields, 200, 200);

        // Two spokes still give a skeleton of 8 vertices but no polygon. A grid interval of 0 or 1
        // gives the same 30 vertices as a grid switched off, so only the rings are lost.
        Assert.Equal(vertices, mesh.Vertices.Count);
        Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"{p}"));
    }

    private VertexCapture Chart(string kind, string fields, float width, float height)
    {
        var made = EffectParts.Made(canvas, 0, 0, width, height,
            $$"""{"type": "{{kind}}", "fields": {{fields}}}""", 0.5f, 0.5f);
        var mesh = made.Add<VertexCapture>();
        engine.Frame();
        return mesh;
    }
}
