namespace Corvane.Scripting.Native;

/// <summary>
/// Where LuaJIT keeps a full userdata's length: in the header just before the address that the API gives, at an
/// offset that depends on how the library was built. It is measured once, on the library loaded, from userdata of
/// known lengths, so that the hot roads read a host object's length with one load instead of a call into the API.
/// Where no single offset gives every length, it stays 0 and they ask the API.
/// </summary>
internal static unsafe class UserdataLayout
{
    /// <summary>The lengths measured: several, so that no other field of the header can pass for them all.</summary>
    private static readonly uint[] lengths = [0, 12, 13, 77, 1000];

    /// <summary>The farthest offset looked at: every layout's header is at least this long.</summary>
    private const int FarthestOffset = 24;

    private static int measured;

    /// <summary>The offset in bytes before a full userdata's address where its length is, or 0 when unknown.</summary>
    public static int LengthOffset { get; private set; }

    /// <summary>Measures the offset on <paramref name="L"/>, once a process; the stack is left as it was.</summary>
    public static void Measure(nint L)
    {
        if (Volatile.Read(ref measured) != 0)
            return;
        var top = LuaApi.GetTop(L);
        var payloads = stackalloc byte*[lengths.Length];
        for (var i = 0; i < lengths.Length; i++)
            payloads[i] = (byte*)LuaApi.NewUserdata(L, lengths[i]);

        var found = 0;
        for (var offset = sizeof(uint); offset <= FarthestOffset; offset += sizeof(uint))
        {
            var all = true;
            for (var i = 0; i < lengths.Length && all; i++)
                all = *(uint*)(payloads[i] - offset) == lengths[i];
            if (!all)
                continue;
            found = found == 0 ? offset : -1;
        }

        LuaApi.SetTop(L, top);
        LengthOffset = found > 0 ? found : 0;
        Volatile.Write(ref measured, 1);
    }

    /// <summary>The length of the full userdata at <paramref name="payload"/>, which must be one.</summary>
    public static uint LengthOf(void* payload) => *(uint*)((byte*)payload - LengthOffset);
}
