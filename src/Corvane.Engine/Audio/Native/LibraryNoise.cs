using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvane.Engine.Audio.Native;

/// <summary>
/// Keeps the sound libraries' own complaints off standard error. On a machine without a sound card, ALSA wrote some
/// ten lines there and OpenAL one more, all before the engine's own line that says sound plays on no device, which
/// says what a player needs to know. OpenAL's log is turned off through its environment variable, unless the user set
/// one to see it; ALSA's error handler is replaced by one that drops the text.
/// </summary>
internal static unsafe partial class LibraryNoise
{
    private const string OpenAlLogLevel = "ALSOFT_LOGLEVEL";
    private const string NoLog = "0";
    private const string Asound = "libasound.so.2";

    private static bool quiet;

    /// <summary>Silences both libraries for the rest of the process; call it before OpenAL is first loaded.</summary>
    public static void Silence()
    {
        if (quiet || !OperatingSystem.IsLinux())
            return;
        quiet = true;

        // OpenAL reads the process's own environment as it loads, not the runtime's copy of it.
        SetEnvironment(OpenAlLogLevel, NoLog, overwrite: 0);

        // OpenAL opens ALSA by name, and so shares this instance of it and the handler set on it.
        if (NativeLibrary.TryLoad(Asound, out var library)
            && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)
                setHandler;
            set(&Drop);
        }
    }

    /// <summary>
    /// ALSA's handler takes a format and its arguments as a C variadic function; one that reads none of them may be
    /// declared with the fixed ones alone.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
