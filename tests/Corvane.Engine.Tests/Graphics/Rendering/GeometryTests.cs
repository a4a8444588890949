/*
 * Drives the device's geometry calls directly, and once through a rendered mesh, to check how
 * vertex streams and index lists are laid out and which input is refused. SetVertices fixes the
 * vertex count and the streams; UpdateStream and SetIndices are then measured against that layout,
 * so it has to come first. Refusals must leave no driver error behind.
 */
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>Meshes' geometry as the device lays it out from what the mesh describes.</summary>
public sealed class GeometryTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 white = new(255, 255, 255, 255);

    [GraphicsFact]
    public void An_update_names_its_stream_by_slot_and_is_refused_where_it_would_write_past_it()
    {
        using var scene = new RenderScene();
        var device = scene.Device;
        var geometry = device.CreateGeometry();
        var positions = new Vector3[4];
        // Two more than the four vertices laid out below, so that the full array can serve as an
        // update that is too long.
        var colors = new Color32[6];
        VertexStream[] streams =
        [
            VertexStream.Of(GpuProgram.PositionSlot, 3, VertexElement.Float, false, positions),
            VertexStream.Of(GpuProgram.ColorSlot, 4, VertexElement.UnsignedByte, true, colors),
        ];

        device.SetVertices(geometry, 4, streams, BufferUsage.Static);
        device.UpdateStream(geometry, GpuProgram.ColorSlot, colors.AsSpan(0, 4));

        // The layout has no normals, so this slot has no stream to write to. The spans are made
        // inside the lambdas because a lambda cannot capture one.
        Assert.Throws<ArgumentException>(() =>
            device.UpdateStream(geometry, GpuProgram.NormalSlot, positions.AsSpan()));
        Assert.Throws<ArgumentException>(() => device.UpdateStream(geometry, GpuProgram.ColorSlot, colors.AsSpan()));
        // Five vertices are asked for but the position array holds four.
        Assert.Throws<ArgumentException>(() => device.SetVertices(geometry, 5, streams, BufferUsage.Static));
        // Two floats take 8 bytes while a Vector3 has 12, so the element does not match the
        // description.
        Assert.Throws<ArgumentException>(() =>
            VertexStream.Of(GpuProgram.Uv0Slot, 2, VertexElement.Float, false, new Vector3[4]));

        // Laid out again without colours, the slot has no stream left to update.
        device.SetVertices(geometry, 4, streams.AsSpan(0, 1), BufferUsage.Static);
        Assert.True(geometry.StreamAt(GpuProgram.ColorSlot).IsAbsent);
        Assert.Throws<ArgumentException>(() =>
            device.UpdateStream(geometry, GpuProgram.ColorSlot, colors.AsSpan(0, 4)));
        Assert.Null(device.NextError());
        device.DeleteGeometry(geometry);
    }

    [GraphicsFact]
    public void Indices_are_widened_for_many_vertices_and_a_sub_mesh_past_the_last_vertex_is_refused()
    {
        using var scene = new RenderScene();
        var device = scene.Device;
        var geometry = device.CreateGeometry();
        // More vertices than a 16 bit index can reach, which ends at 65,535.
        var stream = VertexStream.Of(GpuProgram.PositionSlot, 3, VertexElement.Float, false, new Vector3[70_000]);
        (int[], MeshTopology)[] subMeshes =
        [
            ([0, 1, 69_999], MeshTopology.Triangles),
            ([0, 70_000, 1], MeshTopology.Triangles),
            ([2, 3], MeshTopology.Lines),
        ];

        device.SetVertices(geometry, 70_000, [stream], BufferUsage.Static);
        // Asks for 16 bit indices although vertex 69,999 needs more. The second list names vertex
        // 70,000, one past the last, and is the only one to be refused.
        var refused = device.SetIndices(geometry, subMeshes, IndexFormat.UInt16, BufferUsage.Static);

        Assert.Equal(1, refused);
        Assert.Equal(IndexFormat.UInt32, geometry.IndexType);
        Assert.Equal((0, 3, MeshTopology.Triangles), geometry.Range(0));
        // The refused sub mesh keeps its number but has no indices, so the third starts at 3,
        // right after the first, and the others need no renumbering.
        Assert.Equal((3, 0, MeshTopology.Triangles), geometry.Range(1));
        Assert.Equal((3, 2, MeshTopology.Lines), geometry.Range(2));
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(geometry.IsRefused).ToArray());
        // A negative index is refused too, and the range that was there before is emptied rather
        // than kept.
        Assert.False(device.SetIndices(geometry, [-1, 0, 1], MeshTopology.Triangles, BufferUsage.Stream));
        Assert.Equal(default, geometry.Range(0));
        Assert.Null(device.NextError());
        device.DeleteGeometry(geometry);
    }

    [GraphicsFact]
    public void A_stream_the_mesh_no_longer_has_reads_its_constant_value_again()
    {
        using var scene = new RenderScene();
        var mesh = PrimitiveMeshes.Quad();
        mesh.Colors32 = [.. Enumerable.Repeat(red, mesh.VertexCount)];
        RenderScene.Add(mesh, RenderScene.Unlit(Color.White), new Vector3(0, 0, 2));
        // Read before the mesh is changed, since this runs the frame that draws it with red
        // vertices.
        var tinted = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        mesh.Colors32 = [];
        // A fifth vertex changes the vertex count, so the streams must be laid out again. No index
        // names it, so the quad keeps its shape.
        mesh.Vertices = [.. mesh.Vertices, Vector3.Zero];

        Assert.Equal(red, tinted);
        // Without a colour stream the vertices read white, which leaves the white material as it
        // is; red would mean that the old stream was still in use.
        Assert.Equal(white, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
    }
}
