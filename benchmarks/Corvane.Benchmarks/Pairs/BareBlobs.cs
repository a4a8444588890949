/*
 * Holds the layout of the blob-shadow scene and a minimal OpenGL renderer for it. BlobField.Place
 * gives a body's position at a frame; BareBlobs casts a ray from above it onto a static terrain
 * body, turns the hit into four corners in a CPU array, and uploads and draws the array at once.
 * The constructor fills the buffers and uniforms that Draw reuses, so the GL context it ran in
 * must be current for later calls. ReadPixels belongs after Draw and before Show, because swapping
 * leaves the back buffer's contents undefined.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Silk.NET.OpenGL;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// What both sides of the blob-shadow pair draw: 500 bodies on a grid over the terrain, each on a circle of its own
/// half a unit above the rolling ground, their shadows 8 units square at full size, seen from above.
/// </summary>
internal static class BlobField
{
    /// <summary>
    /// 500 bodies in 25 columns make 20 rows.
    /// </summary>
    public const int Columns = 25;
    public const float Spacing = 15f;
    public const float Size = 8f;
    public const float BodyHeight = 0.5f;
    public const float Offset = 0.01f;
    /// <summary>
    /// Half the height of the view, since Projection divides by it: clip y of 1 lies 200 units from
    /// the centre, so the picture spans 400 units.
    /// </summary>
    public const float ViewSize = 200f;
    public const float Near = 0.3f;
    public const float Far = 1000f;

    public static readonly Vector3 Eye = new(200f, 100f, 200f);
    public static readonly Vector4 Background = new(0.2f, 0.2f, 0.25f, 1f);
    public static readonly Vector4 Ink = new(0.1f, 0.05f, 0.05f, 1f);

    public static Vector3 Place(int index, int frame)
    {
        // Adding the index, in radians, puts neighbours at different points of their circles.
        var angle = frame * 0.05f + index;
        // The remainder picks the column and the integer quotient the row. Index 27 is column 2,
        // row 1, so its circle of radius 3 is centred on x 42, z 65.
        var x = 12f + index % Columns * Spacing + 3f * MathF.Cos(angle);
        var z = 50f + index / Columns * Spacing + 3f * MathF.Sin(angle);
        return new Vector3(x, GroundRayBenchmark.TerrainHeight(x, z) + BodyHeight, z);
    }
}

/// <summary>
/// The plainest loop that draws the blob shadows' picture: for each body the physics library's nearest-hit ray
/// straight down, the quad written at the hit, shrunk by its height above it, into arrays handed to one vertex
/// buffer, and one draw of them all in a flat colour.
/// </summary>
internal sealed unsafe class BareBlobs : IDisposable
{
    /// <summary>
    /// Corners arrive in world space, so one view-projection matrix serves the whole batch and no
    /// per-body uniform is needed.
    /// </summary>
    private const string VertexSource = """
        #version 330 core
        layout(location = 0) in vec3 position;
        layout(location = 1) in vec2 uv;
        uniform mat4 viewProjection;
        out vec2 coordinate;
        void main()
        {
            coordinate = uv;
            gl_Position = viewProjection * vec4(position, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330 core
        uniform vec4 color;
        in vec2 coordinate;
        out vec4 fragment;
        void main() { fragment = color; }
        """;

    /// <summary>
    /// Four corners each make 2,000 vertices, well within the range of the 16-bit indices.
    /// </summary>
    private const int Count = 500;
    private const int Width = 640;
    private const int Height = 360;

    private readonly GL gl;
    private readonly Jitter2.World world = new();
    private readonly uint program;
    private readonly uint layout;
    private readonly uint vertexBuffer;
    private readonly uint indexBuffer;

    // Five floats a corner: the position and the texture coordinate.
    private readonly float[] corners = new float[Count * 4 * 5];

    public BareBlobs(GL gl)
    {
        this.gl = gl;
        var (vertices, triangles) = GroundRayBenchmark.Terrain();
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(
            vertices.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray(), triangles, true)),
            MassInertiaUpdateMode.Preserve);
        // The terrain body is static, so this one step is enough; Draw only casts rays and never
        // steps the world.
        world.Step(0.02f, false);

        program = Link(gl);
        gl.UseProgram(program);
        var viewProjection = View() * Projection();
        // The matrix is built for row vectors and sent untransposed. GL reads its rows as columns,
        // which makes the shader's matrix-times-vector product come out the same.
        gl.UniformMatrix4(gl.GetUniformLocation(program, "viewProjection"), 1, false, (float*)&viewProjection);
        var ink = BlobField.Ink;
        // Uniform values stay with the program object, so Draw need not set them again.
        gl.Uniform4(gl.GetUniformLocation(program, "color"), ink.X, ink.Y, ink.Z, ink.W);

        layout = gl.GenVertexArray();
        gl.BindVertexArray(layout);
        vertexBuffer = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, vertexBuffer);
        // Reserves the full 40,000 bytes while the array still holds zeros; Draw later overwrites
        // the contents without reallocating.
        gl.BufferData<float>(BufferTargetARB.ArrayBuffer, corners, BufferUsageARB.DynamicDraw);
        gl.EnableVertexAttribArray(0);
        // A corner is 20 bytes: three position floats, then the texture coordinate from byte 12.
        gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, 20, (void*)0);
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, 20, (void*)12);

        var indices = new ushort[Count * 6];
        for (var q = 0; q < Count; q++)
        {
            var v = 4 * q;
            // Quad 1 gives 4, 5, 6 and 6, 5, 7. With WriteQuad's corner order both triangles run
            // clockwise seen from above, matching the front face Draw sets; reversed, they would
            // be culled.
            ReadOnlySpan<int> corners = [v, v + 1, v + 2, v + 2, v + 1, v + 3];
            for (var k = 0; k < 6; k++)
                indices[6 * q + k] = (ushort)corners[k];
        }

        indexBuffer = gl.GenBuffer();
        // The vertex array records this binding while it is bound, so Draw gets the indices by
        // binding the layout alone.
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, indexBuffer);
        gl.BufferData<ushort>(BufferTargetARB.ElementArrayBuffer, indices, BufferUsageARB.StaticDraw);
        gl.BindVertexArray(0);
        gl.UseProgram(0);
    }

    /// <summary>Casts every body's ray, writes its quad and draws them all into the back buffer.</summary>
    public void Draw(int frame)
    {
        for (var i = 0; i < Count; i++)
            WriteQuad(i, BlobField.Place(i, frame));

        // State is set afresh on each call, because the picture check draws right after engine
        // frames. The scissor test and write masks must be set before Clear, since they limit what
        // it writes.
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.Viewport(0, 0, Width, Height);
        gl.Disable(EnableCap.Blend);
        gl.Disable(EnableCap.StencilTest);
        gl.Disable(EnableCap.ScissorTest);
        gl.ColorMask(true, true, true, true);
        gl.DepthMask(true);
        gl.Enable(EnableCap.DepthTest);
        gl.DepthFunc(DepthFunction.Lequal);
        gl.Enable(EnableCap.CullFace);
        gl.CullFace(TriangleFace.Back);
        gl.FrontFace(FrontFaceDirection.CW);
        var background = BlobField.Background;
        gl.ClearColor(background.X, background.Y, background.Z, background.W);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        gl.UseProgram(program);
        gl.BindVertexArray(layout);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, vertexBuffer);
        gl.BufferSubData<float>(BufferTargetARB.ArrayBuffer, 0, corners);
        // With an index buffer bound, the null pointer means offset zero into that buffer.
        gl.DrawElements(PrimitiveType.Triangles, Count * 6, DrawElementsType.UnsignedShort, null);
        gl.BindVertexArray(0);
    }

    public static void Show() => BareCrowd.Show();

    /// <summary>
    /// Blocks until the GPU has completed the submitted work, so a timing that includes this call
    /// covers the drawing too.
    /// </summary>
    public void Finish() => gl.Finish();

    /// <summary>The back buffer, 4 bytes a pixel, rows from the bottom.</summary>
    public byte[] ReadPixels()
    {
        var pixels = new byte[Width * Height * 4];
        fixed (byte* start = pixels)
            gl.ReadPixels(0, 0, Width, Height, PixelFormat.Rgba, PixelType.UnsignedByte, start);
        return pixels;
    }

    /// <summary>
    /// Deletes GL names, so the context that created them must be current; BlobShadowsBenchmark
    /// switches to it first.
    /// </summary>
    public void Dispose()
    {
        gl.DeleteBuffer(vertexBuffer);
        gl.DeleteBuffer(indexBuffer);
        gl.DeleteVertexArray(layout);
        gl.DeleteProgram(program);
        world.Dispose();
    }

    private void WriteQuad(int index, Vector3 position)
    {
        // Starts far above the body so that the ray meets the terrain from its upper side.
        var origin = new JVector(position.X, position.Y + 10_000f, position.Z);
        world.DynamicTree.RayCast(origin, new JVector(0f, -1f, 0f), null, null, out IDynamicTreeProxy? _, out _,
            out var lambda);
        // The direction has length 1, so lambda is the distance fallen and subtracting it gives
        // the hit's height. The small offset lifts the quad off the ground.
        var ground = new Vector3(position.X, origin.Y - lambda + BlobField.Offset, position.Z);
        // The divisor is at least 1, so the scale never exceeds 1. A body 0.5 above the ground is
        // 0.49 above the lifted quad, giving 1 / 1.49, about 0.67, and a half-width of about 2.68.
        var scale = MathF.Min(1f / (MathF.Abs(position.Y - ground.Y) + 1f), 1f);
        var half = BlobField.Size * scale * 0.5f;
        // Four corners of five floats take 20 slots, so quad 3 starts at 60.
        var f = index * 20;
        Corner(f, ground + new Vector3(-half, 0f, half), 0f, 0f);
        Corner(f + 5, ground + new Vector3(half, 0f, half), 1f, 0f);
        Corner(f + 10, ground + new Vector3(-half, 0f, -half), 0f, 1f);
        Corner(f + 15, ground + new Vector3(half, 0f, -half), 1f, 1f);
    }

    private void Corner(int at, Vector3 position, float u, float v)
    {
        corners[at] = position.X;
        corners[at + 1] = position.Y;
        corners[at + 2] = position.Z;
        corners[at + 3] = u;
        corners[at + 4] = v;
    }

    /// <summary>World to view: x stays, the field's z is up in the view, and depth is the height below the eye.</summary>
    private static Matrix4x4 View() => new(
        1f, 0f, 0f, 0f,
        0f, 0f, -1f, 0f,
        0f, 1f, 0f, 0f,
        -BlobField.Eye.X, -BlobField.Eye.Z, BlobField.Eye.Y, 1f);

    /// <summary>An orthographic view of the field looking down +z, to clip depth -1..1; row vectors.</summary>
    private static Matrix4x4 Projection()
    {
        // Depth maps linearly: 0.3 goes to -1 and 1000 to 1. Dividing x by the aspect ratio as
        // well keeps squares square on the 640 by 360 picture.
        var (size, aspect) = (BlobField.ViewSize, (float)Width / Height);
        var (near, far) = (BlobField.Near, BlobField.Far);
        return new Matrix4x4(
            1f / (size * aspect), 0f, 0f, 0f,
            0f, 1f / size, 0f, 0f,
            0f, 0f, 2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
    }

    private static uint Link(GL gl)
    {
        var linked = gl.CreateProgram();
        foreach (var (stage, source) in (ReadOnlySpan<(ShaderType, string)>)
                 [(ShaderType.VertexShader, VertexSource), (ShaderType.FragmentShader, FragmentSource)])
        {
            var shader = gl.CreateShader(stage);
            gl.ShaderSource(shader, source);
            gl.CompileShader(shader);
            gl.AttachShader(linked, shader);
            // An attached shader is only marked for deletion here and goes when the program is
            // deleted, so Dispose has no shaders to track.
            gl.DeleteShader(shader);
        }

        gl.LinkProgram(linked);
        gl.GetProgram(linked, ProgramPropertyARB.LinkStatus, out var status);
        // A stage that failed to compile also makes the link fail, so this one check catches both.
        if (status == 0)
            throw new InvalidOperationException("The bare blobs' shader did not link: " + gl.GetProgramInfoLog(linked));
        return linked;
    }
}
