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
public unsafe class ScriptCallBenchmark : IDisposable
{
    private LuaState lua = null!;
    private LuaFunction bare = null!;
    private LuaFunction bound = null!;

    [GlobalSetup]
    public void Setup()
    {
        lua = new LuaState();
        lua.SetGlobal("adder", new BenchAdder());
        // The bare function goes in as it is, without the wrapper that bound functions get.
        var L = lua.MainThread;
        ScriptMarshal.PushString(L, "bareAdd");
        lua.PushFunction(L, &BareAdd);
        Corvane.Scripting.Native.LuaApi.RawSet(L, Corvane.Scripting.Native.LuaApi.GlobalsIndex);
        lua.DoString("""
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
        bare = lua.GetFunction("bareLoop")!;
        bound = lua.GetFunction("boundLoop")!;
    }

    [GlobalCleanup]
    public void Dispose()
    {
        lua.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true)]
    public void BareCFunction() => bare.Call();

    [Benchmark]
    [AllocatesNothing]
    public void BoundMethod() => bound.Call();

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
public unsafe class ScriptLeafBenchmark : IDisposable
{
    private static readonly List<Transform> transforms = [];

    private LuaState lua = null!;
    private LuaFunction bare = null!;
    private LuaFunction bound = null!;

    [GlobalSetup]
    public void Setup()
    {
        var transform = new SceneObject("Bench").Transform;
        transforms.Clear();
        transforms.Add(transform);
        lua = new LuaState();
        lua.SetGlobal("transform", transform);
        lua.SetGlobal("getAddress", (double)(nint)(delegate* unmanaged[Cdecl]<int, float*, void>)&GetPosition);
        lua.SetGlobal("setAddress", (double)(nint)(delegate* unmanaged[Cdecl]<int, float*, void>)&SetPosition);
        lua.DoString("""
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
        bare = lua.GetFunction("bareLoop")!;
        bound = lua.GetFunction("boundLoop")!;
    }

    [GlobalCleanup]
    public void Dispose()
    {
        lua.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true)]
    public void BareFfiPair() => bare.Call();

    [Benchmark]
    [AllocatesNothing]
    public void BoundLeafProperty() => bound.Call();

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

/// <summary>The bound class whose method the call benchmark calls.</summary>
[Script("Bench")]
public sealed class BenchAdder
{
    [Script] public double Add(double a, double b) => a + b;
}
