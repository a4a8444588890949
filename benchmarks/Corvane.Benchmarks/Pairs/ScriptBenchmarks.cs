using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Scripting;
using Corvane.Scripting.Binding;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A script calling a bound method with two numbers, against a bare C function of the host that reads two numbers and
/// pushes one. The binding adds the method lookup, the self check and the wrapper that raises failures. Each
/// operation is a thousand calls in one Lua loop.
/// </summary>
[Bar(3.0)]
public unsafe class ScriptCallBenchmark : ScriptPair
{

    [GlobalSetup]
    public void Setup()
    {
        Lua = new LuaState();
        Lua.SetGlobal("adder", new BenchAdder());
        // The bare function goes in as it is, without the wrapper that bound functions get.
        var L = Lua.MainThread;
        ScriptMarshal.PushString(L, "bareAdd");
        Lua.PushFunction(L, &BareAdd);
        Corvane.Scripting.Native.LuaApi.RawSet(L, Corvane.Scripting.Native.LuaApi.GlobalsIndex);
        Lua.DoString("""
            function bareLoop()
                local add, sum = bareAdd, 0
                for i = 1, 1000 do sum = add(i, 2) end
                return sum
            end
            function boundLoop()
                local adder, sum = adder, 0
                for i = 1, 1000 do sum = adder:Add(i, 2) end
                return sum
            end
            """);
        TakeLoops();
    }

    [Benchmark(Baseline = true)]
    public void BareCFunction() => Bare.Call();

    [Benchmark]
    [AllocatesNothing]
    public void BoundMethod() => Bound.Call();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int BareAdd(nint L)
    {
        ScriptMarshal.PushNumber(L, ScriptMarshal.ToDouble(L, 1, 1) + ScriptMarshal.ToDouble(L, 2, 2));
        return 1;
    }
}

/// <summary>
/// A script reading a transform's position, changing it and writing it back through the bound leaf property, against
/// a bare pair of FFI calls to host functions that read and write the same position by handle.
/// </summary>
[Bar(2.0)]
public unsafe class ScriptLeafBenchmark : ScriptPair
{
    private static readonly List<Transform> transforms = [];

    [GlobalSetup]
    public void Setup()
    {
        var transform = new SceneObject("Bench").Transform;
        transforms.Clear();
        transforms.Add(transform);
        Lua = new LuaState();
        Lua.SetGlobal("transform", transform);
        Lua.SetGlobal("getAddress", (double)(nint)(delegate* unmanaged[Cdecl]<int, float*, void>)&GetPosition);
        Lua.SetGlobal("setAddress", (double)(nint)(delegate* unmanaged[Cdecl]<int, float*, void>)&SetPosition);
        Lua.DoString("""
            local ffi = require("ffi")
            local get = ffi.cast("void(*)(int, float*)", getAddress)
            local set = ffi.cast("void(*)(int, float*)", setAddress)
            local buffer = ffi.new("float[3]")
            function bareLoop()
                for i = 1, 1000 do
                    get(0, buffer)
                    buffer[0] = buffer[0] + 1
                    set(0, buffer)
                end
            end
            function boundLoop()
                local t = transform
                for i = 1, 1000 do
                    local p = t.Position
                    p.x = p.x + 1
                    t.Position = p
                end
            end
            """);
        TakeLoops();
    }

    [Benchmark(Baseline = true)]
    public void BareFfiPair() => Bare.Call();

    [Benchmark]
    [AllocatesNothing]
    public void BoundLeafProperty() => Bound.Call();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void GetPosition(int handle, float* position)
    {
        var p = transforms[handle].Position;
        position[0] = p.X;
        position[1] = p.Y;
        position[2] = p.Z;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SetPosition(int handle, float* position) =>
        transforms[handle].Position = new Vector3(position[0], position[1], position[2]);
}

/// <summary>
/// A pair of script loops in one Lua state: "bareLoop", the baseline, and "boundLoop", through the bindings.
/// </summary>
public abstract class ScriptPair : IDisposable
{
    protected LuaState Lua { get; set; } = null!;

    protected LuaFunction Bare { get; private set; } = null!;

    protected LuaFunction Bound { get; private set; } = null!;

    [GlobalCleanup]
    public void Dispose()
    {
        Lua.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Takes both loops once the setup's chunk has defined them.</summary>
    protected void TakeLoops()
    {
        Bare = Lua.GetFunction("bareLoop")!;
        Bound = Lua.GetFunction("boundLoop")!;
    }
}

/// <summary>The bound class whose method the call benchmark calls.</summary>
[Script("Bench")]
public sealed class BenchAdder
{
    [Script] public double Add(double a, double b) => a + b;
}
