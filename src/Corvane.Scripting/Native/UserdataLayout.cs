namespace Corvane.Scripting.Native;

/// <summary>
/// Where LuaJIT keeps a full userdata's length: in the header just before the address that the API gives, at an
/// offset that depends on how the library was built. It is measured once a process, on a state of its own, from
/// userdata of known lengths, so that a leaf, which the FFI hands only self's address, can tell a host object's value
/// from a script's own userdata before it reads past the end of one. As a read-only static, compiled code reads it
/// as a constant. Where no single offset gives every length, it is 0, and a leaf has only its stub's test of self's
/// metatable.
/// </summary>
internal static unsafe class UserdataLayout
{
    /// <summary>The lengths measured: several, so that no other field of the header can pass for them all.</summary>
    private static readonly uint[] lengths = [0, 12, 13, 77, 1000];

    /// <summary>The farthest offset looked at: every layout's header is at least this long.</summary>
    private const int FarthestOffset = 24;

    /// <summary>The offset in bytes before a full userdata's address where its length is, or 0 when unknown.</summary>
    public static readonly int LengthOffset = Measure();

    /// <summary>The length of the full userdata at <paramref name="payload"/>, which must be one.</summary>
    public static uint LengthOf(void* payload) => *(uint*)((byte*)payload - LengthOffset);

    private static int Measure()
    {
        LuaLibrary.EnsureLoaded();
        var L = LuaApi.NewState();
        if (L == 0)
            return 0;
        try
        {
            var payloads = stackalloc byte*[lengths.Length];
            for (var i = 0; i < lengths.Length; i++)
                payloads[i] = (byte*)LuaApi.NewUserdata(L, lengths[i]);

            var found = 0;
            for (var offset = sizeof(uint); offset <= FarthestOffset; offset += sizeof(uint))
            {
                var all = true;
                for (var i = 0; i < lengths.Length && all; i++)
                    all = *(uint*)(payloads[i] - offset) == lengths[i];
                if (all)
                    found = found == 0 ? offset : -1;
            }

            return found > 0 ? found : 0;
        }
        finally
        {
            LuaApi.Close(L);
        }
    }
}
