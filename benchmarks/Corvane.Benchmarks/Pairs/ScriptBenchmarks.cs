using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Benchmarks.Harness;
using Corvane.Scripting;
using Corvane.Scripting.Binding;
using Corvane.Scripting.Native;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A script calling a bound method with two numbers, against the plainest call of the C API that raises failures as
/// a bound call must: a bare C function of the host that reads two numbers with <c>lua_tonumber</c> and pushes one,
/// inside a small Lua function that raises the error when the C function returned a failure mark. The binding adds
/// the method lookup, the self check and the checked reading of its arguments. Each operation is a thousand calls
/// in one Lua loop.
/// </summary>
[Bar(1.1)]
internal sealed unsafe class ScriptCallBenchmark : ScriptPair
{
    protected override string Figure => "BoundMethod";

    protected override void Setup()
    {
        Lua = new LuaState();
        Lua.SetGlobal("adder", new BenchAdder());
        // The bare function goes in as it is, without anything that bound functions get.
        var L = Lua.MainThread;
        ScriptMarshal.PushString(L, "bareAdd");
        Lua.PushFunction(L, &BareAdd);
        LuaApi.RawSet(L, LuaApi.GlobalsIndex);
        Lua.DoString("""
            local add = bareAdd
            local function raise(r, ...)
                if r == add then
                    error(...)
                end
                return r, ...
            end
            local function wrapped(a, b)
                return raise(add(a, b))
            end
            function bareLoop()
                local add, sum = wrapped, 0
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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int BareAdd(nint L)
    {
        LuaApi.PushNumber(L, LuaApi.ToNumber(L, 1) + LuaApi.ToNumber(L, 2));
        return 1;
    }
}

/// <summary>
/// A script calling a bound leaf method with two numbers, against the plainest FFI call: a host function of two
/// numbers, cast to a C function pointer and called bare. The binding adds the method lookup, the checks of self and
/// of the arguments, and the buffers that carry them.
/// </summary>
[Bar(2.0)]
internal sealed unsafe class ScriptLeafCallBenchmark : ScriptPair
{
    protected override string Figure => "BoundLeafMethod";

    protected override void Setup()
    {
        Lua = new LuaState();
        Lua.SetGlobal("adder", new BenchAdder());
        Lua.SetGlobal("addAddress", (double)(nint)(delegate* unmanaged[Cdecl]<double, double, double>)&BareAdd);
        Lua.DoString("""
            local add = require("ffi").cast("double(*)(double, double)", addAddress)
            function bareLoop()
                local sum = 0
                for i = 1, 1000 do sum = add(i, 2) end
                return sum
            end
            function boundLoop()
                local adder, sum = adder, 0
                for i = 1, 1000 do sum = adder:Sum(i, 2) end
                return sum
            end
            """);
        TakeLoops();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static double BareAdd(double a, double b) => a + b;
}

/// <summary>
/// A script reading a transform's position, changing it and writing it back through the bound leaf property, against
/// the plainest code that does the same through two FFI calls: a host object with a position and a changed flag,
/// reached by handle, behind a Lua proxy whose index and new-index functions call the host's reader and writer and
/// make a vector table, as a binding of the plainest kind would.
/// </summary>
[Bar(1.5)]
internal sealed unsafe class ScriptLeafBenchmark : ScriptPair
{
    private static readonly Spot[] spots = [new()];

    protected override string Figure => "BoundLeafProperty";

    protected override void Setup()
    {
        var transform = new SceneObject("Bench").Transform;
        Lua = new LuaState();
        Lua.SetGlobal("transform", transform);
        Lua.SetGlobal("getAddress", (double)(nint)(delegate* unmanaged[Cdecl]<int, Vector3*, int>)&GetPosition);
        Lua.SetGlobal("setAddress", (double)(nint)(delegate* unmanaged[Cdecl]<int, float, float, float, int>)&SetPosition);
        Lua.DoString("""
            local ffi = require("ffi")
            local get = ffi.cast("int(*)(int, float*)", getAddress)
            local set = ffi.cast("int(*)(int, float, float, float)", setAddress)
            local buffer = ffi.new("float[3]")
            local Vector = {}
            local getters = {
                position = function(o)
                    if get(o[1], buffer) ~= 0 then error("no position", 2) end
                    return setmetatable({ x = buffer[0], y = buffer[1], z = buffer[2] }, Vector)
                end,
            }
            local setters = {
                position = function(o, v)
                    if set(o[1], v.x, v.y, v.z) ~= 0 then error("no position", 2) end
                end,
            }
            local spot = setmetatable({ 0 }, {
                __index = function(o, k) return getters[k](o) end,
                __newindex = function(o, k, v) setters[k](o, v) end,
            })
            function bareLoop()
                local o = spot
                for i = 1, 1000 do
                    local p = o.position
                    p.x = p.x + 1
                    o.position = p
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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetPosition(int handle, Vector3* position)
    {
        try
        {
            *position = spots[handle].Position;
            return 0;
        }
        catch
        {
            return 1;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetPosition(int handle, float x, float y, float z)
    {
        try
        {
            var spot = spots[handle];
            spot.Position = new Vector3(x, y, z);
            spot.Changed = true;
            return 0;
        }
        catch
        {
            return 1;
        }
    }

    /// <summary>The plainest host object with a position: the value, and whether it changed since it was drawn.</summary>
    private sealed class Spot
    {
        public Vector3 Position;
        public bool Changed;
    }
}

/// <summary>
/// A pair of script loops in one Lua state: "bareLoop", the baseline, and "boundLoop", through the bindings, each a
/// thousand operations in one Lua loop. The pair times itself in alternating rounds (<see cref="AlternatingRounds"/>):
/// the two sides differ by a few nanoseconds an operation, less than a spell of load moves either, and timed in runs
/// of their own one after the other, as the other pairs are, the ratio of one build swung from 0.82 to 1.44 between
/// runs.
/// </summary>
internal abstract class ScriptPair : IMeasuredPair, IDisposable
{
    private const int WarmRounds = 2_000;
    private const int Rounds = 20_000;
    private const int QuickRounds = 2_000;

    protected LuaState Lua { get; set; } = null!;

    protected LuaFunction Bare { get; private set; } = null!;

    protected LuaFunction Bound { get; private set; } = null!;

    /// <summary>The name of our side's figure, after the pair's own.</summary>
    protected abstract string Figure { get; }

    public IEnumerable<Verdict> Measure(MeasureOptions options)
    {
        Setup();
        try
        {
            var result = AlternatingRounds.Run(() => Bare.Call(), () => Bound.Call(), WarmRounds,
                options.Quick ? QuickRounds : Rounds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench: medians {result.OursMedian / 1e3:0.00} us and {result.BaselineMedian / 1e3:0.00} us"));
            return [result.VerdictOf(GetType(), Figure)];
        }
        finally
        {
            Dispose();
        }
    }

    public void Dispose()
    {
        Lua.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Opens the state, binds what the loops reach and defines both loops (<see cref="TakeLoops"/>).</summary>
    protected abstract void Setup();

    /// <summary>Takes both loops once the setup's chunk has defined them.</summary>
    protected void TakeLoops()
    {
        Bare = Lua.GetFunction("bareLoop")!;
        Bound = Lua.GetFunction("boundLoop")!;
    }
}

/// <summary>
/// The bound class whose methods the call benchmarks call: <see cref="Add"/> by the C API, since another assembly may
/// override it and so it cannot be shown to be a leaf, and <see cref="Sum"/> by the FFI.
/// </summary>
[Script("Bench")]
public class BenchAdder
{
    [Script] public virtual double Add(double a, double b) => a + b;

    [Script(Leaf = true)] public double Sum(double a, double b) => a + b;
}
