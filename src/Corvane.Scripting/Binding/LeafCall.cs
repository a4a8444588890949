using System.ComponentModel;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Binding;

/// <summary>
/// The FFI road for members marked as leaves. A leaf runs with <see cref="Active"/> set, and any call into Lua
/// meanwhile is refused: once compiled, an FFI call that re-enters Lua would crash, so the breach becomes an error.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe class LeafCall
{
    private const int ObjectMagic = 0x0C0A7A11;
    private const int ObjectSize = 12;

    private static string lastError = "";

    /// <summary>True while a leaf member runs.</summary>
    public static bool Active { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Enter() => Active = true;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Leave() => Active = false;

    /// <summary>
    /// The object behind the payload of a host-object value that the FFI passed. The stub let through only a full
    /// userdata with a host class's metatable; its length, read where <see cref="UserdataLayout"/> found it, tells a
    /// host object's value from a script's userdata that borrowed such a metatable, before anything past its end is
    /// read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Self<T>(void* payload, string typeName) where T : class
    {
        var words = (int*)payload;
        var lengthOffset = UserdataLayout.LengthOffset;
        if (words != null && lengthOffset != 0 && *(uint*)((byte*)payload - lengthOffset) != ObjectSize)
            words = null;
        var found = words != null && words[0] == ObjectMagic ? ObjectTable.Find(words[2], words[1]) : null;
        if (ScriptMarshal.AsSelf<T>(found) is { } self)
        {
            // Whether self can be an engine object at all is known from T when this is compiled.
            var destroyed = typeof(EngineObject).IsAssignableFrom(typeof(T))
                ? Unsafe.As<EngineObject>(self).IsDestroyed
                : typeof(T).IsAssignableFrom(typeof(EngineObject)) && self is EngineObject { IsDestroyed: true };
            return destroyed ? throw new ScriptArgumentException($"the {typeName} was destroyed") : self;
        }

        throw WrongSelf(words, found, typeName);
    }

    /// <summary>The refusal of a self that is not the member's type, in the words of the C API road.</summary>
    private static ScriptArgumentException WrongSelf(int* words, object? found, string typeName)
    {
        var given = found switch
        {
            EngineObject { IsDestroyed: true } gone => $"a destroyed {gone.GetType().Name}",
            { } other => other.GetType().Name,
            null when words != null && words[0] == ObjectMagic => "a released object",
            null => "a userdata",
        };
        return new ScriptArgumentException($"expects self to be a {typeName}, not {given}; call it with ':'");
    }

    /// <summary>Keeps the failure for the Lua stub, which raises it; returns the failure status.</summary>
    public static int Fail(string member, Exception exception)
    {
        Active = false;
        lastError = exception is ScriptArgumentException
            ? $"{member}: {exception.Message}"
            : $"{member}: {exception.GetType().Name}: {exception.Message}";
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static int LastError(nint L)
    {
        ScriptMarshal.PushString(L, lastError);
        return 1;
    }
}
