using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Corvane.Scripting.Binding;
using Corvane.Scripting.Native;

namespace Corvane.Scripting;

/// <summary>
/// One LuaJIT state with the bindings installed: the standard libraries, the JSON modules, the vector types, the
/// struct-packing module, the bound classes and, after <see cref="Start"/>, the three beats. The host enters Lua only
/// through protected calls; a script error comes back as a <see cref="LuaScriptException"/> or, from
/// the frame entries, as a status. Main thread only, apart from the finalizers of references, which only queue,
/// and from its opening, which may run on a worker (<see cref="OpenAhead"/>).
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    /// <summary>How deep calls may nest between host and scripts before the host refuses to go deeper.</summary>
    public const int MaximumDepth = 180;

    /// <summary>
    /// The collector's step at each frame, as kilobytes of allocation that it makes up for. Lua's collector runs on
    /// what scripts allocate, and a game's scripts allocate little once warm, so a cycle could take minutes; in that
    /// time every struct handed to a script (a hit, a state) holds a box that cannot be filled again, and each new one
    /// allocates. Stepping each frame ends a cycle every few seconds on a heap of a few megabytes, for a few hundredths
    /// of a millisecond a frame.
    /// </summary>
    public const int CollectorStepKilobytes = 16;

    private static readonly Lock statesLock = new();
    private static LuaState?[] states = new LuaState?[8];
    private static bool warnedNoCompiler;

    private readonly ConcurrentQueue<int> deadReferences = new();
    /// <summary>Handles whose Lua values were collected, for <see cref="Collect"/>; never more than the table's slots.</summary>
    private readonly List<int> deadHandles = [];
    private int coreRef;
    private int tracebackRef;
    private int updateRef;
    private int lateUpdateRef;
    private int fixedUpdateRef;
    private int depth;
    private int delegatesAfterPrune;

    public LuaState(ScriptFileReader? fileReader = null)
    {
        FileReader = fileReader ?? new ScriptFileReader();
        lock (statesLock)
        {
            var id = Array.IndexOf(states, null, 1);
            if (id < 0)
            {
                id = states.Length;
                Array.Resize(ref states, states.Length * 2);
            }

            Id = id;
            Objects = new ObjectTable(id);
            states[id] = this;
        }

        Open();
    }

    /// <summary>The main Lua thread; zero once the state is closed.</summary>
    public nint MainThread { get; private set; }

    public bool IsOpen => MainThread != 0;

    /// <summary>Counts openings, so that references into an earlier opening can tell they are dead.</summary>
    public int Generation { get; private set; }

    /// <summary>Where <c>require</c>, <c>dofile</c> and <see cref="DoFile"/> read scripts.</summary>
    public ScriptFileReader FileReader { get; set; }

    /// <summary>The component that hosts the routines behind the scripts' waits, such as the root object.</summary>
    public Component? RoutineHost { get; set; }

    /// <summary>The message and traceback of the last error that a frame entry or a call reported.</summary>
    public string LastError { get; private set; } = "";

    /// <summary>Whether <see cref="Start"/> has run in this opening.</summary>
    public bool Started { get; private set; }

    /// <summary>Bytes that the Lua heap holds.</summary>
    public long HeapSize => IsOpen
        ? LuaApi.Gc(MainThread, LuaApi.GcCount, 0) * 1024L + LuaApi.Gc(MainThread, LuaApi.GcCountBytes, 0)
        : 0;

    /// <summary>Host objects that scripts can still reach, or that await release.</summary>
    public int LiveObjectCount => Objects.Count;

    internal int Id { get; }

    internal ObjectTable Objects { get; }

    /// <summary>
    /// The classes of this opening whose members wait until a script first reaches them, each with the registry
    /// reference of its class record; an entry is cleared once its members are in.
    /// </summary>
    internal List<(ClassBinding? Binding, int Record)> DeferredClasses { get; set; } = [];

    /// <summary>The boxes that carry this state's copies of host structs, and those free to carry the next ones.</summary>
    internal StructBoxes Boxes { get; } = new();

    internal int Depth => depth;

    internal static LuaState? ById(int id)
    {
        var all = states;
        return (uint)id < (uint)all.Length ? all[id] : null;
    }

    /// <summary>The state that a bound function was called from, by the id in its first upvalue.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static LuaState Of(nint L) => states[(int)(nint)LuaApi.ToUserdata(L, LuaApi.UpvalueIndex(1))]!;

    /// <summary>Closes the state and opens a fresh one; everything that referred into the old one turns inert.</summary>
    public void Remake()
    {
        Close();
        Open();
    }

    public void Dispose()
    {
        Close();
        lock (statesLock)
        {
            if (states[Id] == this)
            {
                states[Id] = null;
                Objects.Retire();
            }
        }
    }

    /// <summary>
    /// Supplies the beats "UpdateBeat", "LateUpdateBeat" and "FixedUpdateBeat" as globals. Setup chunks that run
    /// before this already see the bound classes.
    /// </summary>
    public void Start()
    {
        EnsureOpen();
        CallCore("start"u8);
        Started = true;
    }

    /// <summary>Runs a chunk of Lua. A syntax or run-time error is thrown as <see cref="LuaScriptException"/>.</summary>
    public void DoString(string chunk, string chunkName = "chunk")
    {
        EnsureOpen();
        var bytes = Encoding.UTF8.GetBytes(chunk);
        Run(bytes, "=" + chunkName);
    }

    /// <summary>Runs a file by its name as given, read through <see cref="FileReader"/>.</summary>
    public void DoFile(string fileName)
    {
        EnsureOpen();
        var bytes = FileReader.Read(fileName)
            ?? throw new LuaScriptException($"cannot open {fileName}: the file reader has no such file", "");
        Run(bytes, "@" + fileName);
    }

    /// <summary>
    /// Compiles a chunk without running it: null when it compiles, else LuaJIT's message, "NAME:LINE: cause" for a
    /// chunk named "@NAME".
    /// </summary>
    public string? Compile(ReadOnlySpan<byte> chunk, string chunkName)
    {
        EnsureOpen();
        var L = MainThread;
        var top = LuaApi.GetTop(L);
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        int status;
        fixed (byte* code = chunk)
        fixed (byte* namePointer = name)
            status = LuaApi.LoadBuffer(L, code, (nuint)chunk.Length, namePointer);
        var message = status == LuaApi.StatusOk ? null : ScriptMarshal.ToText(L, -1);
        LuaApi.SetTop(L, top);
        return message;
    }

    /// <summary>Runs a chunk and returns its first result as a reference, or null when it returned nothing.</summary>
    public LuaReference? Evaluate(string chunk, string chunkName = "chunk")
    {
        EnsureOpen();
        var L = MainThread;
        var top = LuaApi.GetTop(L);
        var handler = PushHandler(L);
        Load(L, Encoding.UTF8.GetBytes(chunk), "=" + chunkName, handler);
        Finish(L, handler, 0, 1);
        var result = LuaApi.IsNoneOrNil(L, -1) ? null : TakeReference(L);
        LuaApi.SetTop(L, top);
        return result;
    }

    /// <summary>
    /// Releases the host objects whose Lua values were collected and the references that died on other threads.
    /// Call it once a frame.
    /// </summary>
    public void Collect()
    {
        foreach (var handle in deadHandles)
        {
            if (Objects.Release(handle) is { } freed)
                Boxes.Freed(freed);
        }

        deadHandles.Clear();

        while (deadReferences.TryDequeue(out var reference))
        {
            if (IsOpen)
                LuaApi.Unref(MainThread, LuaApi.RegistryIndex, reference);
        }

        // Delegates that the host let go of leave empty weak entries; they go once they outnumber the live ones.
        if (Delegates.Count > delegatesAfterPrune * 2 + 64)
        {
            foreach (var (key, weak) in Delegates)
            {
                if (!weak.TryGetTarget(out _))
                    Delegates.Remove(key);
            }

            delegatesAfterPrune = Delegates.Count;
        }
    }

    /// <summary>Runs a full Lua garbage collection, then releases what it freed.</summary>
    public void CollectGarbage()
    {
        EnsureOpen();
        LuaApi.Gc(MainThread, LuaApi.GcCollect, 0);
        Collect();
    }

    /// <summary>
    /// The per-frame entry: runs "UpdateBeat" with the scaled and unscaled delta, then steps the collector (see
    /// <see cref="CollectorStepKilobytes"/>). Returns 0 and leaves one value on the Lua stack, or a failure status and
    /// leaves two, the error message on top.
    /// </summary>
    public int Update(float delta, float unscaledDelta)
    {
        var status = Beat(updateRef, 2, delta, unscaledDelta);
        LuaApi.Gc(MainThread, LuaApi.GcStep, CollectorStepKilobytes);
        return status;
    }

    /// <summary>The late-update entry, which runs "LateUpdateBeat"; its status and stack as <see cref="Update"/>.</summary>
    public int LateUpdate() => Beat(lateUpdateRef, 0, 0, 0);

    /// <summary>The fixed-step entry, which runs "FixedUpdateBeat"; its status and stack as <see cref="Update"/>.</summary>
    public int FixedUpdate(float fixedDelta) => Beat(fixedUpdateRef, 1, fixedDelta, 0);

    /// <summary>Takes values off the main thread's stack, such as what a frame entry left there.</summary>
    public void Pop(int count)
    {
        EnsureOpen();
        var L = MainThread;
        LuaApi.SetTop(L, Math.Max(0, LuaApi.GetTop(L) - count));
    }

    /// <summary>The value at the top of the main thread's stack as text, such as a frame entry's error message.</summary>
    public string TopText()
    {
        EnsureOpen();
        return LuaApi.GetTop(MainThread) > 0 ? ScriptMarshal.ToText(MainThread, -1) : "";
    }

    /// <summary>How many values the main thread's stack holds.</summary>
    public int StackSize => IsOpen ? LuaApi.GetTop(MainThread) : 0;

    /// <summary>The global at a dotted path such as "UpdateBeat" or "Game.Config", or null when there is none.</summary>
    public LuaReference? GetReference(string path)
    {
        EnsureOpen();
        var L = MainThread;
        var top = LuaApi.GetTop(L);
        LuaApi.PushValue(L, LuaApi.GlobalsIndex);
        foreach (var part in path.Split('.'))
        {
            if (LuaApi.Type(L, -1) != LuaApi.TypeTable)
            {
                LuaApi.SetTop(L, top);
                return null;
            }

            ScriptMarshal.PushString(L, part);
            LuaApi.RawGet(L, -2);
            LuaApi.Remove(L, -2);
        }

        var result = LuaApi.IsNoneOrNil(L, -1) ? null : TakeReference(L);
        LuaApi.SetTop(L, top);
        return result;
    }

    /// <summary>The global function of that name, or null, which is logged, when the scripts define none.</summary>
    public LuaFunction? GetFunction(string name)
    {
        if (GetReference(name) is LuaFunction function)
            return function;
        Log.Warning($"Lua function {name} does not exist");
        return null;
    }

    public LuaTable? GetTable(string path) => GetReference(path) as LuaTable;

    /// <summary>Sets a global to a host value: a number, boolean, string, host object or reference.</summary>
    public void SetGlobal(string name, object? value)
    {
        EnsureOpen();
        var L = MainThread;
        ScriptMarshal.PushString(L, name);
        ScriptMarshal.PushAny(L, this, value);
        LuaApi.RawSet(L, LuaApi.GlobalsIndex);
    }

    /// <summary>
    /// Sets a global to a C function of the host, such as a loader's registration call. Like every bound function it
    /// reports a failure with <see cref="ScriptMarshal.Fail(nint, string)"/> rather than raising; the wrapper around
    /// it raises the failure in the calling script.
    /// </summary>
    public void SetGlobal(string name, delegate* unmanaged[Cdecl]<nint, int> function)
    {
        EnsureOpen();
        var L = MainThread;
        ScriptMarshal.PushString(L, name);
        PushWrapped(L, function);
        LuaApi.RawSet(L, LuaApi.GlobalsIndex);
    }

    /// <summary>
    /// Makes a module that <c>require</c> finds without searching: a C function that opens it, under
    /// package.preload.
    /// </summary>
    public void Preload(string moduleName, nint openFunction)
    {
        EnsureOpen();
        var L = MainThread;
        var top = LuaApi.GetTop(L);
        PushRegistryTable(L, "_PRELOAD"u8);
        ScriptMarshal.PushString(L, moduleName);
        LuaApi.PushCClosure(L, (delegate* unmanaged[Cdecl]<nint, int>)openFunction, 0);
        LuaApi.RawSet(L, -3);
        LuaApi.SetTop(L, top);
    }

    /// <summary>
    /// Makes a module that <c>require</c> finds without searching, opened by a host function whose failures raise
    /// Lua errors, under package.preload.
    /// </summary>
    public void Preload(string moduleName, delegate* unmanaged[Cdecl]<nint, int> openFunction)
    {
        EnsureOpen();
        var L = MainThread;
        var top = LuaApi.GetTop(L);
        PushRegistryTable(L, "_PRELOAD"u8);
        ScriptMarshal.PushString(L, moduleName);
        PushWrapped(L, openFunction);
        LuaApi.RawSet(L, -3);
        LuaApi.SetTop(L, top);
    }

    /// <summary>Pushes a bound function of the host: a C closure whose first upvalue names this state.</summary>
    internal void PushFunction(nint L, delegate* unmanaged[Cdecl]<nint, int> function)
    {
        LuaApi.PushLightUserdata(L, (void*)(nint)Id);
        LuaApi.PushCClosure(L, function, 1);
    }

    /// <summary>
    /// Pushes a bound function whose failures raise Lua errors: inside the C function of <see cref="BoundCall"/> that
    /// raises them, or inside the Lua wrapper that does when that is missing.
    /// </summary>
    internal void PushWrapped(nint L, delegate* unmanaged[Cdecl]<nint, int> function)
    {
        if (PushRaising(L, function))
            return;
        PushFunction(L, function);
        CallCore("wrap"u8, 1, 1);
    }

    /// <summary>
    /// Pushes a bound function inside <see cref="BoundCall"/>'s C function, a closure whose first upvalue names this
    /// state, as for <see cref="PushFunction"/>, and whose second is the bound function; false, with nothing pushed,
    /// when the library is missing.
    /// </summary>
    internal bool PushRaising(nint L, delegate* unmanaged[Cdecl]<nint, int> function)
    {
        var raising = BoundCall.Function;
        if (raising == null)
            return false;
        LuaApi.PushLightUserdata(L, (void*)(nint)Id);
        LuaApi.PushLightUserdata(L, function);
        LuaApi.PushCClosure(L, raising, 2);
        return true;
    }

    /// <summary>
    /// Pushes <see cref="BoundCall"/>'s C function for a member of numbers and booleans (<see
    /// cref="BoundCall.SlotFunction"/>), a closure with the upvalues of <see cref="PushRaising"/>, which reads the
    /// values of a call that the prelude's stub (<c>core.checked</c>) has checked and calls <paramref name="values"/>,
    /// the member's form that takes them so, or hands a call whose self is no host object to the bound function;
    /// false, with nothing pushed, when there is none.
    /// </summary>
    internal bool PushValues(nint L, delegate* unmanaged[Cdecl]<nint, int> function, nint values, nint shape)
    {
        var reading = BoundCall.SlotFunction(values, shape);
        if (reading == null)
            return false;
        LuaApi.PushLightUserdata(L, (void*)(nint)Id);
        LuaApi.PushLightUserdata(L, function);
        LuaApi.PushCClosure(L, reading, 2);
        return true;
    }

    /// <summary>
    /// Pushes what adds the members of the deferred class at <paramref name="index"/> of
    /// <see cref="DeferredClasses"/>, with the index, as the prelude's <c>defer</c> takes them.
    /// </summary>
    internal void PushDeferredMembers(nint L, int index)
    {
        PushWrapped(L, &Hosted.AddDeferredMembers);
        LuaApi.PushNumber(L, index);
    }

    /// <summary>Pushes the traceback handler and returns its index, for <see cref="Finish"/>.</summary>
    internal int PushHandler(nint L)
    {
        if (!IsOpen)
            throw new ObjectDisposedException(nameof(LuaState), "The Lua state is closed.");
        if (LeafCall.Active)
            throw new InvalidOperationException("A leaf member called into a script.");
        if (depth >= MaximumDepth)
            throw new InvalidOperationException($"Calls between the host and scripts nest deeper than {MaximumDepth}.");
        LuaApi.CheckStack(L, 24);
        LuaApi.RawGetI(L, LuaApi.RegistryIndex, tracebackRef);
        return LuaApi.GetTop(L);
    }

    /// <summary>
    /// Calls the function above the handler with the arguments above it, leaving the results where the handler was.
    /// A script error is thrown with its traceback, after the stack was put back below the handler.
    /// </summary>
    internal void Finish(nint L, int handler, int arguments, int results)
    {
        depth++;
        int status;
        try
        {
            status = LuaApi.PCall(L, arguments, results, handler);
        }
        finally
        {
            depth--;
        }

        if (status != LuaApi.StatusOk)
        {
            var text = ScriptMarshal.ToText(L, -1);
            LuaApi.SetTop(L, handler - 1);
            LastError = text;
            throw LuaScriptException.FromHandlerText(text);
        }

        LuaApi.Remove(L, handler);
    }

    /// <summary>Turns the value on top of the stack into a reference and pops it.</summary>
    internal LuaReference TakeReference(nint L)
    {
        var type = LuaApi.Type(L, -1);
        var reference = LuaApi.Ref(L, LuaApi.RegistryIndex);
        return type switch
        {
            LuaApi.TypeFunction => new LuaFunction(this, reference),
            LuaApi.TypeTable => new LuaTable(this, reference),
            _ => new LuaReference(this, reference),
        };
    }

    /// <summary>Queues a registry slot to be freed by the next <see cref="Collect"/>; safe on any thread.</summary>
    internal void QueueUnref(int generation, int reference)
    {
        if (generation == Generation && IsOpen)
            deadReferences.Enqueue(reference);
    }

    /// <summary>The prelude's core table: its classes, beats and helpers, for tools that inspect the bindings.</summary>
    internal LuaTable CoreTable()
    {
        PushCore(MainThread);
        return (LuaTable)TakeReference(MainThread);
    }

    internal void PushCore(nint L) => LuaApi.RawGetI(L, LuaApi.RegistryIndex, coreRef);

    /// <summary>Calls a function of the prelude's core table with arguments already pushed; results stay.</summary>
    internal void CallCore(ReadOnlySpan<byte> name, int arguments = 0, int results = 0) =>
        CallCore(MainThread, name, arguments, results);

    /// <summary>
    /// Calls a function of the prelude's core table on the thread <paramref name="L"/>, which may be a coroutine's
    /// when a bound function of it calls.
    /// </summary>
    internal void CallCore(nint L, ReadOnlySpan<byte> name, int arguments = 0, int results = 0)
    {
        var handler = PushHandler(L);
        PushCore(L);
        LuaApi.PushBytes(L, name);
        LuaApi.RawGet(L, -2);
        LuaApi.Remove(L, -2);

        // The handler and the function go below the arguments that the caller pushed first.
        LuaApi.Insert(L, handler - arguments);
        LuaApi.Insert(L, handler - arguments);
        Finish(L, handler - arguments, arguments, results);
    }

    private void EnsureOpen()
    {
        if (!IsOpen)
            throw new ObjectDisposedException(nameof(LuaState), "The Lua state is closed.");
    }

    private int Beat(int function, int arguments, float a, float b)
    {
        EnsureOpen();
        var L = MainThread;
        LuaApi.CheckStack(L, 8);
        LuaApi.RawGetI(L, LuaApi.RegistryIndex, tracebackRef);
        var handler = LuaApi.GetTop(L);
        LuaApi.RawGetI(L, LuaApi.RegistryIndex, function);
        if (arguments > 0)
            LuaApi.PushNumber(L, a);
        if (arguments > 1)
            LuaApi.PushNumber(L, b);
        depth++;
        var status = LuaApi.PCall(L, arguments, 0, handler);
        depth--;
        if (status != LuaApi.StatusOk)
            LastError = ScriptMarshal.ToText(L, -1);
        return status;
    }

    private void Run(byte[] bytes, string chunkName)
    {
        var L = MainThread;
        var top = LuaApi.GetTop(L);
        var handler = PushHandler(L);
        Load(L, bytes, chunkName, handler);
        Finish(L, handler, 0, 0);
        CheckBalance(L, top, chunkName);
    }

    /// <summary>Compiles a chunk onto the stack above the handler, or throws its syntax error.</summary>
    private void Load(nint L, byte[] bytes, string chunkName, int handler)
    {
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        int status;
        fixed (byte* code = bytes)
        fixed (byte* namePointer = name)
            status = LuaApi.LoadBuffer(L, code, (nuint)bytes.Length, namePointer);
        if (status == LuaApi.StatusOk)
            return;

        var text = ScriptMarshal.ToText(L, -1);
        LuaApi.SetTop(L, handler - 1);
        LastError = text;
        throw new LuaScriptException(text, "");
    }

    private void CheckBalance(nint L, int expected, string entry)
    {
        var top = LuaApi.GetTop(L);
        if (top == expected)
            return;
        Log.Error($"The Lua stack holds {top - expected} values more than before {entry}; they were dropped.");
        LuaApi.SetTop(L, expected);
    }

    private void PushRegistryTable(nint L, ReadOnlySpan<byte> name)
    {
        LuaApi.PushBytes(L, name);
        LuaApi.RawGet(L, LuaApi.RegistryIndex);
    }

    private int RefCoreField(nint L, ReadOnlySpan<byte> name)
    {
        PushCore(L);
        LuaApi.PushBytes(L, name);
        LuaApi.RawGet(L, -2);
        LuaApi.Remove(L, -2);
        return LuaApi.Ref(L, LuaApi.RegistryIndex);
    }

    private void Open()
    {
        LuaLibrary.EnsureLoaded();
        var L = LuaApi.NewState();
        if (L == 0)
            throw new OutOfMemoryException("LuaJIT could not make a state.");
        MainThread = L;
        Generation++;
        depth = 0;
        Started = false;
        LuaApi.OpenLibs(L);
        BoundCall.UseLayout(UserdataLayout.LengthOffset);

        // Host objects keep one Lua value each while scripts hold it; the cache lets go of values scripts dropped.
        LuaApi.CreateTable(L, 0, 0);
        LuaApi.CreateTable(L, 0, 1);
        LuaApi.PushBytes(L, "__mode"u8);
        LuaApi.PushBytes(L, "v"u8);
        LuaApi.RawSet(L, -3);
        LuaApi.SetMetatable(L, -2);
        LuaApi.RawSetI(L, LuaApi.RegistryIndex, CacheKey);
        LuaApi.PushLightUserdata(L, (void*)(nint)Id);
        LuaApi.RawSetI(L, LuaApi.RegistryIndex, StateIdKey);

        coreRef = LoadPrelude(L, "core.lua", 4, () =>
        {
            LuaApi.PushLightUserdata(L, ScriptMarshal.FailMark);
            PushFunction(L, &Hosted.ReleaseObject);
            PushFunction(L, &Hosted.Describe);
            PushFunction(L, &Hosted.IsMissing);
        });
        tracebackRef = RefCoreField(L, "traceback"u8);
        updateRef = RefCoreField(L, "update"u8);
        lateUpdateRef = RefCoreField(L, "lateUpdate"u8);
        fixedUpdateRef = RefCoreField(L, "fixedUpdate"u8);

        WarmCompiler(L);
        BoundCall.ReportWhenMissing();
        LoadPrelude(L, "maths.lua", 0, null);
        ScriptMarshal.OpenValueTypes(L);
        var int64Ref = LoadPrelude(L, "host.lua", 3, () =>
        {
            PushWrapped(L, &Hosted.ReadScript);
            LuaApi.PushBytes(L, Encoding.UTF8.GetBytes(LuaLibrary.ModuleSearchPath));
            PushWrapped(L, &Hosted.DebugLog);
        });
        LuaApi.RawGetI(L, LuaApi.RegistryIndex, int64Ref);
        OpenInt64(L, LuaApi.GetTop(L));
        LuaApi.Pop(L, 1);
        LuaApi.Unref(L, LuaApi.RegistryIndex, int64Ref);
        LoadPrelude(L, "waits.lua", 2, () =>
        {
            PushWrapped(L, &Hosted.StartWait);
            PushCore(L);
            LuaApi.PushBytes(L, "stack"u8);
            LuaApi.RawGet(L, -2);
            LuaApi.Remove(L, -2);
        });
        Modules.StructPacking.Open(this, L);
        PreloadCModules();
        BindingCatalog.Install(this);
        LuaApi.SetTop(L, 0);
    }

    /// <summary>
    /// Compiles a first trace, so that this state's machine code is placed while the process is young, and warns once
    /// per process when LuaJIT could not compile at all.
    /// </summary>
    private void WarmCompiler(nint L)
    {
        var top = LuaApi.GetTop(L);
        var handler = PushHandler(L);
        Load(L, """
            local sum = 0
            for i = 1, 2000 do sum = sum + i % 7 end
            return require("jit.util").traceinfo(1) ~= nil
            """u8.ToArray(), "=corvane/warm", handler);
        Finish(L, handler, 0, 1);
        var compiled = LuaApi.ToBoolean(L, -1) != 0;
        LuaApi.SetTop(L, top);

        if (!compiled && !warnedNoCompiler)
        {
            warnedNoCompiler = true;
            Log.Warning("LuaJIT found no room for compiled code near itself; scripts run interpreted, and slower.");
        }
    }

    private void PreloadCModules()
    {
        // cjson and cjson.safe go straight into package.loaded; the host preloads the socket modules it opens.
        var L = MainThread;
        if (LuaLibrary.FindModuleEntry("cjson.so", "luaopen_cjson") is var json and not 0)
            LoadCModule(L, "cjson", json);
        if (LuaLibrary.FindModuleEntry("cjson.so", "luaopen_cjson_safe") is var safe and not 0)
            LoadCModule(L, "cjson.safe", safe);
    }

    private void LoadCModule(nint L, string name, nint open)
    {
        var top = LuaApi.GetTop(L);
        var handler = PushHandler(L);
        LuaApi.PushCClosure(L, (delegate* unmanaged[Cdecl]<nint, int>)open, 0);
        ScriptMarshal.PushString(L, name);
        Finish(L, handler, 1, 1);
        PushRegistryTable(L, "_LOADED"u8);
        ScriptMarshal.PushString(L, name);
        LuaApi.PushValue(L, -3);
        LuaApi.RawSet(L, -3);
        LuaApi.SetTop(L, top);
    }

    /// <summary>Runs an embedded prelude file with arguments; returns a reference to its result, or 0 for none.</summary>
    private int LoadPrelude(nint L, string file, int arguments, Action? pushArguments)
    {
        var bytes = PreludeSource(file);
        var handler = PushHandler(L);
        Load(L, bytes, "@corvane/" + file, handler);
        pushArguments?.Invoke();
        Finish(L, handler, arguments, 1);
        if (LuaApi.IsNoneOrNil(L, -1))
        {
            LuaApi.Pop(L, 1);
            return 0;
        }

        return LuaApi.Ref(L, LuaApi.RegistryIndex);
    }

    private static byte[] PreludeSource(string file)
    {
        using var stream = typeof(LuaState).Assembly.GetManifestResourceStream("Corvane.Scripting.Prelude." + file)
            ?? throw new InvalidOperationException($"The prelude {file} is not embedded.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private void Close()
    {
        if (!IsOpen)
            return;
        var L = MainThread;

        // Finalizers of host objects run inside lua_close and only queue; nothing of this opening is used after.
        MainThread = 0;
        LuaApi.Close(L);
        Objects.Clear();
        Boxes.Clear();
        metatables.Clear();
        metatableCache.Clear();
        DeferredClasses = [];
        Delegates.Clear();
        int64Box = null;
        deadHandles.Clear();
        deadReferences.Clear();
        RoutineHost = null;
        ForgetDebugHook();
        Started = false;
    }

    /// <summary>The C functions that the prelude calls into.</summary>
    private static class Hosted
    {
        /// <summary>Adds the members of a deferred class, by its index, when a script first reaches it.</summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        public static int AddDeferredMembers(nint L)
        {
            try
            {
                BindingInstaller.AddDeferred(Of(L), L, (int)LuaApi.ToNumber(L, 1));
                return 0;
            }
            catch (Exception e)
            {
                return ScriptMarshal.Fail(L, "class members", e);
            }
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        public static int ReleaseObject(nint L)
        {
            var state = Of(L);
            if (ScriptMarshal.HandleAt(L, 1) is var handle and > 0)
                state.deadHandles.Add(handle);
            return 0;
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        public static int Describe(nint L)
        {
            try
            {
                var state = Of(L);
                var obj = ScriptMarshal.HandleAt(L, 1) is var handle and > 0 ? state.Objects[handle] : null;
                ScriptMarshal.PushString(L, obj switch
                {
                    null => "(released)",
                    EngineObject { IsDestroyed: true } engineObject => $"{engineObject.Name} (destroyed)",
                    _ => obj.ToString() ?? obj.GetType().Name,
                });
                return 1;
            }
            catch (Exception e)
            {
                return ScriptMarshal.Fail(L, "tostring", e);
            }
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        public static int IsMissing(nint L)
        {
            var state = Of(L);
            var obj = ScriptMarshal.HandleAt(L, 1) is var handle and > 0 ? state.Objects[handle] : null;
            var missing = obj is null || obj is EngineObject { IsDestroyed: true };
            LuaApi.PushBoolean(L, missing ? 1 : 0);
            return 1;
        }

        /// <summary>(name) → the file's bytes as a string, or nothing when the reader has none.</summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        public static int ReadScript(nint L)
        {
            try
            {
                var state = Of(L);
                var name = ScriptMarshal.ToText(L, 1);
                if (state.FileReader.Read(name) is not { } bytes)
                    return 0;
                ScriptMarshal.PushBytes(L, bytes, bytes.Length);
                return 1;
            }
            catch (Exception e)
            {
                return ScriptMarshal.Fail(L, "the file reader", e);
            }
        }

        /// <summary>(kind, text): writes to the debug log; kind is a <see cref="LogKind"/> number.</summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        public static int DebugLog(nint L)
        {
            try
            {
                var kind = (LogKind)(int)LuaApi.ToNumber(L, 1);
                ScriptLog.Write(kind, ScriptMarshal.ToText(L, 2));
                return 0;
            }
            catch (Exception e)
            {
                return ScriptMarshal.Fail(L, "the debug log", e);
            }
        }

        /// <summary>(kind, value, resume): starts a routine on the host component that resumes a coroutine.</summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        public static int StartWait(nint L)
        {
            try
            {
                var state = Of(L);
                ScriptWaits.Start(state, L);
                return 0;
            }
            catch (Exception e)
            {
                return ScriptMarshal.Fail(L, "coroutine wait", e);
            }
        }
    }
}
