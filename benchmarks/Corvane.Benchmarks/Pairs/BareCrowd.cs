using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// The crowd that both sides of the crowd pairs draw, laid out as a game lays out its crowd: cubes half a unit wide on
/// a square grid seen from straight above, in eight colours taken in turn, under a white sun and a grey ambient light,
/// each bobbing on a sine wave that runs along the columns.
/// </summary>
internal static class CrowdScene
{
    public const int Count = 5000;

    /// <summary>Columns, and rows at most: the smallest square that holds the crowd.</summary>
    public const int Side = 71;

    public const int MaterialCount = 8;
    public const float CubeSize = 0.5f;
    public const int Width = 1280;
    public const int Height = 720;
    public const float FieldOfView = 60f;
    public const float Near = 0.3f;
    public const float Far = 1000f;

    /// <summary>How far shadows reach where the crowd's sun casts them: past the grid's farthest corner.</summary>
    public const float ShadowDistance = 120f;

    /// <summary>The ambient light, grey, from every side: the scene's default.</summary>
    public const float Ambient = 0.2f;

    public static readonly Vector3 Eye = new(0f, 71f, 0f);

    /// <summary>The camera's rotation: +z of the grid is up on the screen, +x to the right.</summary>
    public static readonly Quaternion LookingDown = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);

    /// <summary>The sun's rotation: 50 degrees down, turned 30 degrees about the vertical.</summary>
    public static readonly Quaternion Sun = Quaternion.CreateFromYawPitchRoll(MathF.PI / 6f, MathF.PI * 5f / 18f, 0f);

    public static readonly Vector4 Background = new(0.2f, 0.2f, 0.25f, 1f);

    public static readonly Vector4[] Colors =
    [
        new(1f, 0.3f, 0.3f, 1f), new(1f, 0.825f, 0.3f, 1f), new(0.65f, 1f, 0.3f, 1f), new(0.3f, 1f, 0.475f, 1f),
        new(0.3f, 1f, 1f, 1f), new(0.3f, 0.475f, 1f, 1f), new(0.65f, 0.3f, 1f, 1f), new(1f, 0.3f, 0.825f, 1f),
    ];

    /// <summary>Where cube <paramref name="index"/> stands at a frame of the wave, as the script puts it.</summary>
    public static Vector3 Place(int index, int frame)
    {
        var x = index % Side - Side / 2f;
        return new Vector3(x, (float)Math.Sin(frame * 0.1 + x), index / Side - Side / 2f);
    }
}

/// <summary>
/// The plainest loop that draws the crowd's picture, in bare GL with nothing of the engine's: its own cube, a shader
/// that lights it as the engine's lit shader does in this scene (the colour times the ambient light and the sun by
/// Lambert's law; no texture, fog or point lights to read), and for each cube one uniform, its place, and one draw.
/// Instanced, it uploads every place in one buffer and draws each colour's cubes in one call.
/// </summary>
internal sealed unsafe class BareCrowd : IDisposable
{
    private const string VertexSource = """
        #version 330 core
        layout(location = 0) in vec3 position;
        layout(location = 1) in vec3 normal;
        layout(location = 2) in vec3 instancePlace;
        uniform mat4 viewProjection;
        uniform vec3 place;
        uniform float size;
        out vec3 faceNormal;
        void main()
        {
            faceNormal = normal;
            gl_Position = viewProjection * vec4(position * size + place + instancePlace, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330 core
        uniform vec4 color;
        uniform vec3 towardsSun;
        uniform float ambient;
        in vec3 faceNormal;
        out vec4 fragment;
        void main()
        {
            float light = ambient + max(dot(normalize(faceNormal), towardsSun), 0.0);
            fragment = vec4(color.rgb * light, color.a);
        }
        """;

    private const int IndexCount = 36;
    private const int PerColor = CrowdScene.Count / CrowdScene.MaterialCount;

    private readonly GL gl;
    private readonly bool instanced;
    private readonly uint program;
    private readonly uint layout;
    private readonly uint vertices;
    private readonly uint indices;
    private readonly uint placesBuffer;
    private readonly int placeLocation;
    private readonly int colorLocation;
    private readonly Vector3[] places = new Vector3[CrowdScene.Count];

    public BareCrowd(GL gl, bool instanced)
    {
        this.gl = gl;
        this.instanced = instanced;
        program = Link(gl);
        gl.UseProgram(program);
        placeLocation = gl.GetUniformLocation(program, "place");
        colorLocation = gl.GetUniformLocation(program, "color");
        var viewProjection = View() * Projection();
        gl.UniformMatrix4(gl.GetUniformLocation(program, "viewProjection"), 1, false, (float*)&viewProjection);
        gl.Uniform1(gl.GetUniformLocation(program, "size"), CrowdScene.CubeSize);
        gl.Uniform1(gl.GetUniformLocation(program, "ambient"), CrowdScene.Ambient);
        var towardsSun = -Vector3.Transform(Vector3.UnitZ, CrowdScene.Sun);
        gl.Uniform3(gl.GetUniformLocation(program, "towardsSun"), towardsSun.X, towardsSun.Y, towardsSun.Z);

        layout = gl.GenVertexArray();
        gl.BindVertexArray(layout);
        var (cubeVertices, cubeIndices) = Cube();
        vertices = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, vertices);
        gl.BufferData<float>(BufferTargetARB.ArrayBuffer, cubeVertices, BufferUsageARB.StaticDraw);
        for (uint slot = 0; slot < 2; slot++)
        {
            gl.EnableVertexAttribArray(slot);
            gl.VertexAttribPointer(slot, 3, VertexAttribPointerType.Float, false, 24, (void*)(slot * 12));
        }

        indices = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, indices);
        gl.BufferData<ushort>(BufferTargetARB.ElementArrayBuffer, cubeIndices, BufferUsageARB.StaticDraw);

        // A plain draw reads the attribute's constant value, nothing; an instanced one a place a copy.
        gl.VertexAttrib3(2, 0f, 0f, 0f);
        if (instanced)
        {
            placesBuffer = gl.GenBuffer();
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, placesBuffer);
            gl.EnableVertexAttribArray(2);
            gl.VertexAttribDivisor(2, 1);
        }

        gl.BindVertexArray(0);
        gl.UseProgram(0);
    }

    /// <summary>Draws the crowd at a frame of the wave into the screen's back buffer.</summary>
    public void Draw(int frame)
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.Viewport(0, 0, CrowdScene.Width, CrowdScene.Height);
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
        var background = CrowdScene.Background;
        gl.ClearColor(background.X, background.Y, background.Z, background.W);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        gl.UseProgram(program);
        gl.BindVertexArray(layout);
        if (instanced)
            DrawInstanced(frame);
        else
            DrawEach(frame);
        gl.BindVertexArray(0);
    }

    /// <summary>Shows the frame: swaps the window whose context is current.</summary>
    public static void Show() => SDL_GL_SwapWindow(SDL_GL_GetCurrentWindow());

    public void Finish() => gl.Finish();

    /// <summary>The back buffer, 4 bytes a pixel, rows from the bottom.</summary>
    public byte[] ReadPixels()
    {
        var pixels = new byte[CrowdScene.Width * CrowdScene.Height * 4];
        fixed (byte* start = pixels)
        {
            gl.ReadPixels(0, 0, CrowdScene.Width, CrowdScene.Height, PixelFormat.Rgba, PixelType.UnsignedByte,
                start);
        }

        return pixels;
    }

    public void Dispose()
    {
        gl.DeleteBuffer(vertices);
        gl.DeleteBuffer(indices);
        if (placesBuffer != 0)
            gl.DeleteBuffer(placesBuffer);
        gl.DeleteVertexArray(layout);
        gl.DeleteProgram(program);
    }

    private void DrawEach(int frame)
    {
        for (var color = 0; color < CrowdScene.MaterialCount; color++)
        {
            var tint = CrowdScene.Colors[color];
            gl.Uniform4(colorLocation, tint.X, tint.Y, tint.Z, tint.W);
            for (var i = color; i < CrowdScene.Count; i += CrowdScene.MaterialCount)
            {
                var place = CrowdScene.Place(i, frame);
                gl.Uniform3(placeLocation, place.X, place.Y, place.Z);
                gl.DrawElements(PrimitiveType.Triangles, IndexCount, DrawElementsType.UnsignedShort, null);
            }
        }
    }

    private void DrawInstanced(int frame)
    {
        var next = 0;
        for (var color = 0; color < CrowdScene.MaterialCount; color++)
        {
            for (var i = color; i < CrowdScene.Count; i += CrowdScene.MaterialCount)
                places[next++] = CrowdScene.Place(i, frame);
        }

        gl.BindBuffer(BufferTargetARB.ArrayBuffer, placesBuffer);
        gl.BufferData<Vector3>(BufferTargetARB.ArrayBuffer, places, BufferUsageARB.StreamDraw);
        for (var color = 0; color < CrowdScene.MaterialCount; color++)
        {
            var tint = CrowdScene.Colors[color];
            gl.Uniform4(colorLocation, tint.X, tint.Y, tint.Z, tint.W);
            gl.VertexAttribPointer(2, 3, VertexAttribPointerType.Float, false, 12, (void*)(color * PerColor * 12));
            gl.DrawElementsInstanced(PrimitiveType.Triangles, IndexCount, DrawElementsType.UnsignedShort, null,
                PerColor);
        }
    }

    /// <summary>World to view: x stays, the grid's z is up in the view, and depth is the height below the eye.</summary>
    private static Matrix4x4 View() => new(
        1f, 0f, 0f, 0f,
        0f, 0f, -1f, 0f,
        0f, 1f, 0f, 0f,
        -CrowdScene.Eye.X, -CrowdScene.Eye.Z, CrowdScene.Eye.Y, 1f);

    /// <summary>A perspective for a view looking down +z, to clip depth -1..1; row vectors.</summary>
    private static Matrix4x4 Projection()
    {
        var focal = 1f / MathF.Tan(CrowdScene.FieldOfView * 0.5f * MathF.PI / 180f);
        var aspect = (float)CrowdScene.Width / CrowdScene.Height;
        var (near, far) = (CrowdScene.Near, CrowdScene.Far);
        return new Matrix4x4(
            focal / aspect, 0f, 0f, 0f,
            0f, focal, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>
    /// A cube one unit wide about its centre, four corners a face with its normal, each triangle wound clockwise as
    /// seen from outside.
    /// </summary>
    private static (float[] Vertices, ushort[] Indices) Cube()
    {
        var data = new List<float>();
        var triangles = new List<ushort>();
        for (var axis = 0; axis < 3; axis++)
        {
            foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var normal = Axis(axis) * sign;
                var (u, v) = (Axis((axis + 1) % 3), Axis((axis + 2) % 3));
                var first = data.Count / 6;
                var corners = new Vector3[4];
                for (var k = 0; k < 4; k++)
                {
                    corners[k] = (normal + u * ((k & 1) - 0.5f) * 2f + v * ((k >> 1) - 0.5f) * 2f) * 0.5f;
                    data.AddRange([corners[k].X, corners[k].Y, corners[k].Z, normal.X, normal.Y, normal.Z]);
                }

                foreach (var (a, b, c) in (ReadOnlySpan<(int, int, int)>)[(0, 1, 2), (2, 1, 3)])
                {
                    var facing = Vector3.Dot(Vector3.Cross(corners[b] - corners[a], corners[c] - corners[a]), normal);
                    var (second, third) = facing > 0f ? (b, c) : (c, b);
                    triangles.AddRange([(ushort)(first + a), (ushort)(first + second), (ushort)(first + third)]);
                }
            }
        }

        return ([.. data], [.. triangles]);
    }

    private static Vector3 Axis(int index) => index switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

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
            gl.DeleteShader(shader);
        }

        gl.LinkProgram(linked);
        gl.GetProgram(linked, ProgramPropertyARB.LinkStatus, out var status);
        if (status == 0)
            throw new InvalidOperationException("The bare crowd's shader did not link: " + gl.GetProgramInfoLog(linked));
        return linked;
    }
}
