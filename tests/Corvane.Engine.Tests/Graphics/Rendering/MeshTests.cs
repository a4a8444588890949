/*
 * Checks mesh data, a renderer's material copies and the camera's point mapping by reading values
 * back from the objects, without drawing a frame. The mesh tests build a primitive or an empty
 * mesh, write its streams and read them again. Tests that need scene objects, materials or
 * settings first create a TestEngine, which stays alive until the test ends. Two tests measure or
 * provoke state that is kept between calls, so the order of their steps matters: a first call
 * fills the state, a change follows, and a second call must show it.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>Meshes, renderers' materials and camera maths, which need no window.</summary>
public sealed class MeshTests
{
    /// <summary>
    /// The winding of a triangle decides which way it faces, so the cross product of two of its
    /// edges must point to the same side as its vertex normals. A triangle wound the other way
    /// gives a negative dot product, and one without area gives zero; both fail.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Plane)]
    [InlineData(PrimitiveShape.Quad)]
    public void Every_primitive_triangle_faces_along_its_normals(PrimitiveShape shape)
    {
        var mesh = PrimitiveMeshes.Create(shape);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var triangles = mesh.Triangles;

        Assert.NotEmpty(triangles);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            // The three normals are summed, not averaged, because only the sign counts. The index
            // divided by 3 names the triangle in the message, so index 6 reports triangle 2.
            Assert.True(Vector3.Dot(face, normals[a] + normals[b] + normals[c]) > 0f, $"triangle {i / 3} of {shape}");
        }
    }

    /// <summary>
    /// Scaling about the origin leaves the direction of each face alone, so the recalculated
    /// normals must equal those the cube was made with, while the bounds must grow with the
    /// vertices.
    /// </summary>
    [Fact]
    public void Recalculated_normals_and_bounds_follow_the_vertices()
    {
        var cube = PrimitiveMeshes.Cube();
        var made = cube.Normals;
        cube.Vertices = [.. cube.Vertices.Select(v => v * 2f)];
        cube.RecalculateNormals();
        cube.RecalculateBounds();

        Assert.Equal(made, cube.Normals);
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(2f)), cube.Bounds);
    }

    /// <summary>
    /// Normals and UVs are matched to vertices by index. The quad's streams do not have three
    /// entries, so setting three vertices must leave both empty instead of out of step with the
    /// positions.
    /// </summary>
    [Fact]
    public void Changing_the_vertex_count_drops_streams_that_no_longer_match()
    {
        var mesh = PrimitiveMeshes.Quad();
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];

        Assert.Empty(mesh.Normals);
        Assert.Empty(mesh.Uv);
    }

    /// <summary>
    /// The first row leaves the setting out and so tests the default limit; the second sets it to
    /// 8, where 9 is the first count refused.
    /// </summary>
    [Theory]
    [InlineData("{}", Mesh.DefaultMaxSubMeshes, 40_000_000)]
    [InlineData("""{ "graphics": { "maxSubMeshes": 8 } }""", 8, 9)]
    public void More_sub_meshes_than_the_setting_allows_are_refused_and_the_mesh_kept(
        string settings, int allowed, int refused)
    {
        using var engine = new TestEngine(settings: Settings.Parse(settings));
        var mesh = PrimitiveMeshes.Quad();

        mesh.SubMeshCount = allowed;
        // Sub-mesh indices start at zero, so allowed - 1 is the last valid one, such as 7 for a
        // limit of 8.
        mesh.SetTriangles([0, 1, 2], allowed - 1);
        var tooMany = Assert.Throws<ArgumentException>(() => mesh.SubMeshCount = refused);
        // An index of int.MaxValue would need a count one higher, which overflows an int. It must
        // end in the same ArgumentException and not slip past the limit as a negative number.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 2], int.MaxValue));

        Assert.Contains($"not {refused}", tooMany.Message);
        Assert.Contains(Mesh.MaxSubMeshesSetting, tooMany.Message);
        // Both refusals must come before anything is changed: the count and the triangles set
        // earlier are still there.
        Assert.Equal(allowed, mesh.SubMeshCount);
        Assert.Equal([0, 1, 2], mesh.GetTriangles(allowed - 1));
    }

    [Fact]
    public void Streams_set_again_at_their_length_are_kept_as_copies_without_allocating()
    {
        var mesh = new Mesh();
        Vector3[] positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector2[] uvs = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY];
        int[] triangles = [0, 1, 2];
        void Write()
        {
            mesh.Vertices = positions;
            mesh.Normals = positions;
            mesh.Uv2 = uvs;
            mesh.Triangles = triangles;
        }

        // The first call may allocate, as the mesh has no streams yet. Only the second, at the
        // same lengths, is measured.
        Write();
        // Changed between the two writes, so the second has new data to store and cannot pass by
        // doing nothing.
        positions[2] = Vector3.UnitZ;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Write();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Altering the caller's arrays after the write shows that the mesh holds copies: position
        // 0 must still read as zero and triangle index 0 as 0.
        positions[0] = Vector3.One;
        triangles[0] = 2;

        Assert.Equal(0, allocated);
        Assert.Equal([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], mesh.Vertices);
        Assert.Equal([0, 1, 2], mesh.Triangles);
    }

    /// <summary>
    /// Reading Materials swaps each shared material for a copy that belongs to the renderer. A
    /// second read must return the same copy, SharedMaterial must then give it too, and an empty
    /// slot stays null. Destroying the object takes the copy with it but leaves the shared material
    /// alive for other users.
    /// </summary>
    [Fact]
    public void Reading_a_renderers_materials_copies_each_shared_one_once_and_destroying_it_destroys_the_copies()
    {
        using var engine = new TestEngine();
        var shared = new Material(Shader.Find("Corvane/Unlit")!) { Name = "Stone" };
        var item = new SceneObject("Rock");
        item.Add<MeshFilter>();
        var renderer = item.Add<MeshRenderer>();
        renderer.SharedMaterials = [shared, null];

        var copies = renderer.Materials;
        var again = renderer.Materials;
        EngineObject.DestroyImmediate(item);

        Assert.Equal("Stone (Instance)", copies[0]!.Name);
        Assert.Null(copies[1]);
        Assert.Same(copies[0], again[0]);
        Assert.Same(copies[0], renderer.SharedMaterial);
        Assert.True(copies[0].IsMissing);
        Assert.False(shared.IsMissing);

        // A renderer destroyed before anything read its materials makes no copy after: nothing would destroy it.
        var unread = new SceneObject("Pebble").Add<MeshRenderer>();
        unread.SharedMaterial = shared;
        EngineObject.DestroyImmediate(unread.SceneObject);
        Assert.Same(shared, unread.Material);
        Assert.Same(shared, Assert.Single(unread.Materials));
    }

    /// <summary>
    /// The camera stands at (1, 2, 3) without rotation, so the point lies 0.5 right, 0.25 up and 5
    /// ahead of it. Hence a screen Z of 5 and a position beyond the middle on both axes.
    /// </summary>
    [Fact]
    public void A_point_in_front_of_the_camera_maps_to_the_screen_and_back()
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("Camera").Add<Camera>();
        camera.Transform.Position = new Vector3(1, 2, 3);
        var point = new Vector3(1.5f, 2.25f, 8f);

        var screen = camera.WorldToScreenPoint(point);
        // The ray through the middle of the screen follows the view direction, which is +Z for a
        // camera that is not turned.
        var ray = camera.ScreenPointToRay(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0));

        Assert.Equal(5f, screen.Z, 4);
        Assert.True(screen.X > Screen.Width / 2f && screen.Y > Screen.Height / 2f);
        Assert.Equal(point.X, camera.ScreenToWorldPoint(screen).X, 3);
        Assert.Equal(point.Y, camera.ScreenToWorldPoint(screen).Y, 3);
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        // This point is 7 units behind the camera, and the sign of Z is what tells a caller so.
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 2, -4)).Z < 0f);
    }

    [Fact]
    public void A_projection_follows_each_change_of_the_camera_between_two_points()
    {
        using var engine = new TestEngine(settings: Settings.Parse("""{ "window": { "width": 800, "height": 400 } }"""));
        var camera = new SceneObject("Camera").Add<Camera>();
        var point = new Vector3(1.5f, 2.25f, 8f);

        // What a point's screen position is, made from the camera's values as they are now and nothing kept.
        Vector3 Fresh()
        {
            var pixels = camera.PixelRect;
            // The aspect comes from the camera's own pixels, not the window's: 800 by 400 gives 2,
            // and the left half, 400 by 400, gives 1.
            var aspect = pixels.Width / pixels.Height;
            var projection = camera.Orthographic
                ? Matrix4x4.Orthographic(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect,
                    -camera.OrthographicSize, camera.OrthographicSize, camera.NearClipPlane, camera.FarClipPlane)
                : Matrix4x4.Perspective(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);
            var view = Matrix4x4.InverseTrs(camera.Transform.Position, camera.Transform.Rotation, Vector3.One);
            var inView = Vector3.Transform(point, view);
            var clip = Vector4.Transform(new Vector4(inView, 1f), projection);
            // Dividing by W gives -1 to 1 across the view, which is moved to 0 to 1 and scaled to
            // pixels, so 0 lands in the middle of the rectangle. Z stays the distance in view
            // space.
            return new Vector3(pixels.X + (clip.X / clip.W + 1f) * 0.5f * pixels.Width,
                pixels.Y + (clip.Y / clip.W + 1f) * 0.5f * pixels.Height, inView.Z);
        }

        // The changes add up, so their order counts: OrthographicSize comes after Orthographic
        // because it has no effect on a perspective projection.
        var changes = new Action[]
        {
            () => camera.Transform.Position = new Vector3(0, 1, 0),
            () => camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f),
            () => camera.FieldOfView = 40f,
            () => camera.Rect = new Rect(0f, 0f, 0.5f, 1f),
            () => camera.Rect = new Rect(0f, 0f, 1f, 1f),
            () => camera.NearClipPlane = 1f,
            () => camera.Orthographic = true,
            () => camera.OrthographicSize = 3f,
        };
        foreach (var change in changes)
        {
            // Projects once before the change, so that a matrix kept from the old values would be
            // reused afterwards and give a wrong position.
            camera.WorldToScreenPoint(point);
            change();
            var screen = camera.WorldToScreenPoint(point);
            var expected = Fresh();
            Assert.True(Vector3.Distance(expected, screen) < 1e-2f, $"expected {expected}, got {screen}");
        }

        // Confirms that the window size in the settings was applied, since the aspects above rest
        // on it.
        Assert.Equal((800, 400), (Screen.Width, Screen.Height));
    }
}
