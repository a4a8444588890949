using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Scenes;
using Corvane.Scripting;
using Silk.NET.OpenGL;
using GL = Silk.NET.OpenGL.GL;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A whole rendered frame of 5,000 lit cubes in 8 materials, all in view, each moved by a script every frame, against
/// a bare OpenGL loop that draws the same cubes with the same compiled shader, one draw each: setting the two object
/// matrices and, at each change of material, its colour. Both wait for the GPU to finish, at 1280 x 720, headless.
/// </summary>
[Bar(1.25)]
public class CrowdBenchmark : CrowdPair
{
    [GlobalSetup(Target = nameof(BareLoop))]
    public void SetUpBare() => OpenBare(instanced: false);

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void SetUpEngine() => OpenEngine(instanced: false);

    [Benchmark(Baseline = true)]
    public void BareLoop() => DrawBare();

    [Benchmark]
    [AllocatesNothing]
    public void EngineFrame() => RunEngineFrame();
}

/// <summary>
/// The crowd of <see cref="CrowdBenchmark"/> with its materials flagged for instancing, against a bare loop that
/// uploads each material's matrices and draws its cubes in one instanced call.
/// </summary>
[Bar(1.5)]
public class CrowdInstancedBenchmark : CrowdPair
{
    [GlobalSetup(Target = nameof(BareInstancedLoop))]
    public void SetUpBare() => OpenBare(instanced: true);

    [GlobalSetup(Target = nameof(InstancedEngineFrame))]
    public void SetUpEngine() => OpenEngine(instanced: true);

    [Benchmark(Baseline = true)]
    public void BareInstancedLoop() => DrawBare();

    [Benchmark]
    [AllocatesNothing]
    public void InstancedEngineFrame() => RunEngineFrame();
}

/// <summary>The crowd's scene, its script and the bare loop, shared by both pairs.</summary>
public abstract class CrowdPair : IDisposable
{
    private const int Columns = 100;
    private const int Rows = 50;
    private const int Count = Columns * Rows;
    private const int MaterialCount = 8;
    private const float Spacing = 0.8f;
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmUpFrames = 60;

    private HeadlessScreen? screen;
    private LuaState? lua;
    private bool instanced;

    // The bare loop's own state.
    private GpuProgram? program;
    private Mesh? cube;
    private Matrix4x4[] toWorld = [];
    private Matrix4x4[] toObject = [];
    private Vector4[] colours = [];
    private uint instanceBuffer;
    private int toWorldLocation, toObjectLocation, colourLocation;

    [GlobalCleanup]
    public void Dispose()
    {
        lua?.Dispose();
        if (instanceBuffer != 0)
            screen?.Device.Gl.DeleteBuffer(instanceBuffer);
        screen?.Dispose();
        (lua, screen) = (null, null);
        GC.SuppressFinalize(this);
    }

    protected void OpenEngine(bool instanced)
    {
        Open();
        screen!.StartEngine();
        AddCamera();
        var sun = new SceneObject("Sun").Add<Light>();
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.7f, 0f);

        var mesh = PrimitiveMeshes.Cube();
        var materials = new Material[MaterialCount];
        for (var i = 0; i < MaterialCount; i++)
            materials[i] = new Material(Shader.Find("Corvane/Lit")!) { Color = Colour(i), EnableInstancing = instanced };
        var transforms = new List<Transform>(Count);
        for (var i = 0; i < Count; i++)
        {
            var item = new SceneObject($"Cube {i}");
            item.Transform.Position = Place(i);
            item.Transform.LocalScale = new Vector3(0.5f);
            item.Add<MeshFilter>().SharedMesh = mesh;
            item.Add<MeshRenderer>().SharedMaterial = materials[i % MaterialCount];
            transforms.Add(item.Transform);
        }

        lua = new LuaState();
        lua.SetGlobal("cubes", transforms);
        lua.DoString("""
            local list, rest = {}, {}
            for i = 0, #cubes - 1 do
                list[i + 1] = cubes[i]
                rest[i + 1] = cubes[i].Position
            end
            local sin, p = math.sin, Vector3.New(0, 0, 0)
            function move(now)
                for i = 1, #list do
                    local home = rest[i]
                    p.x, p.y, p.z = home.x, home.y + sin(now * 2 + i) * 0.1, home.z
                    list[i].Position = p
                end
            end
            """);
        var mover = new SceneObject("Script").Add<ScriptMover>();
        mover.Move = lua.GetFunction("move")!;

        // The first frames compile the shaders, start every component and let the code settle at its final tier;
        // what is measured is the steady frame.
        for (var i = 0; i < WarmUpFrames; i++)
            RunEngineFrame();

        // The setup's garbage is collected now, and what its finalizers hand the main thread is released, so that
        // neither falls into the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (var i = 0; i < 3; i++)
            RunEngineFrame();
        this.instanced = instanced;
    }

    protected void RunEngineFrame() => screen!.RunFrame();

    protected void OpenBare(bool instanced)
    {
        Open();
        this.instanced = instanced;
        var gl = screen!.Device.Gl;
        var shader = Shader.Find("Corvane/Lit")!;
        program = shader.Passes[0].Program(screen.Device, shader, 0, instanced)!;
        cube = PrimitiveMeshes.Cube();
        toWorld = new Matrix4x4[Count];
        toObject = new Matrix4x4[Count];
        colours = new Vector4[MaterialCount];
        for (var i = 0; i < Count; i++)
        {
            // Sorted by material, as a bare loop would draw them.
            var index = i % (Count / MaterialCount) * MaterialCount + i / (Count / MaterialCount);
            toWorld[i] = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(Place(index));
            Matrix4x4.Invert(toWorld[i], out toObject[i]);
        }

        for (var i = 0; i < MaterialCount; i++)
            colours[i] = Colour(i);

        gl.UseProgram(program.Handle.Id);
        toWorldLocation = gl.GetUniformLocation(program.Handle.Id, "corvane_ObjectToWorld");
        toObjectLocation = gl.GetUniformLocation(program.Handle.Id, "corvane_WorldToObject");
        colourLocation = gl.GetUniformLocation(program.Handle.Id, "_Color");
        SetBareCamera(gl);
        instanceBuffer = gl.GenBuffer();
        if (instanced)
            cube.PrepareInstanced(screen.Device, new BufferHandle(instanceBuffer));
        else
            cube.Prepare(screen.Device);
    }

    protected unsafe void DrawBare()
    {
        var gl = screen!.Device.Gl;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.Viewport(0, 0, Width, Height);
        gl.Enable(EnableCap.DepthTest);
        gl.Enable(EnableCap.CullFace);
        gl.DepthMask(true);
        gl.ClearColor(0.19f, 0.3f, 0.47f, 0f);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        gl.UseProgram(program!.Handle.Id);
        var (_, indices, _) = cube!.Range(0);
        var indexType = IndexType(cube);
        var perMaterial = Count / MaterialCount;
        for (var m = 0; m < MaterialCount; m++)
        {
            var colour = colours[m];
            gl.Uniform4(colourLocation, colour.X, colour.Y, colour.Z, colour.W);
            if (instanced)
            {
                fixed (Matrix4x4* matrices = &toWorld[m * perMaterial])
                {
                    gl.BindBuffer(BufferTargetARB.ArrayBuffer, instanceBuffer);
                    gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(perMaterial * 64), matrices,
                        BufferUsageARB.StreamDraw);
                }

                gl.DrawElementsInstanced(PrimitiveType.Triangles, (uint)indices, indexType, null,
                    (uint)perMaterial);
                continue;
            }

            for (var i = m * perMaterial; i < (m + 1) * perMaterial; i++)
            {
                fixed (Matrix4x4* matrix = &toWorld[i])
                    gl.UniformMatrix4(toWorldLocation, 1, false, (float*)matrix);
                fixed (Matrix4x4* matrix = &toObject[i])
                    gl.UniformMatrix4(toObjectLocation, 1, false, (float*)matrix);
                gl.DrawElements(PrimitiveType.Triangles, (uint)indices, indexType, null);
            }
        }

        gl.Finish();
    }

    private static DrawElementsType IndexType(Mesh mesh) =>
        mesh.IndexType == IndexFormat.UInt32 ? DrawElementsType.UnsignedInt : DrawElementsType.UnsignedShort;

    private void Open() => screen = new HeadlessScreen(Width, Height);

    private static Vector3 Place(int index) =>
        new((index % Columns - Columns / 2f) * Spacing, (index / Columns - Rows / 2f) * Spacing, 0f);

    private static Color Colour(int index) => new(0.3f + 0.1f * index, 0.9f - 0.1f * index, 0.5f, 1f);

    private static Camera AddCamera()
    {
        var camera = new SceneObject("Main Camera").Add<Camera>();
        camera.Transform.Position = cameraPosition;
        camera.FarClipPlane = 200f;
        return camera;
    }

    private static readonly Vector3 cameraPosition = new(0f, 0f, -50f);

    /// <summary>The camera and light uniforms the engine would set, once, for the bare loop.</summary>
    private unsafe void SetBareCamera(GL gl)
    {
        var view = Matrix4x4.CreateTranslation(-cameraPosition);
        var projection = Matrix4x4.Perspective(60f, (float)Width / Height, 0.3f, 200f);
        var viewProjection = view * projection;
        gl.UniformMatrix4(gl.GetUniformLocation(program!.Handle.Id, "corvane_MatrixVP"), 1, false, (float*)&viewProjection);
        var towardsSun = -Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(0.5f, 0.7f, 0f));
        gl.Uniform4(gl.GetUniformLocation(program.Handle.Id, "corvane_LightDirection"), towardsSun.X, towardsSun.Y,
            towardsSun.Z, 1f);
        gl.Uniform4(gl.GetUniformLocation(program.Handle.Id, "corvane_LightColor"), 1f, 1f, 1f, 1f);
        gl.Uniform4(gl.GetUniformLocation(program.Handle.Id, "corvane_AmbientColor"), 0.2f, 0.2f, 0.2f, 1f);
    }

    /// <summary>Calls the script's mover once a frame.</summary>
    private sealed class ScriptMover : Component
    {
        public LuaFunction? Move { get; set; }

        protected override void OnUpdate() => Move?.Call(Time.Now);
    }
}
