using System.Runtime.InteropServices;

namespace Corvane.Engine.Hosting;

/// <summary>
/// Loads the system's OpenGL driver on a worker thread before the window asks for it. The driver is the largest
/// library a start loads: Mesa's, some 25 MB linked against its compiler (LLVM), takes 15 to 40 ms to map, relocate and
/// initialise, which the window's context otherwise pays on the main thread. Once it is loaded, the GL library that
/// the window opens finds it loaded already, by its file, whichever of the driver's names it asks for.
/// </summary>
/// <remarks>
/// Mesa's drivers are one file under many names, so its software rasteriser's name serves every machine that has
/// Mesa. A machine without it loads nothing here, and one whose display uses another vendor's driver keeps Mesa's
/// mapped for nothing: memory, but no time on the main thread.
/// </remarks>
public static partial class WindowLibraries
{
    private const string Driver = "swrast_dri.so";

    /// <summary>Where Mesa looks for its drivers when the environment names no folder of its own.</summary>
    private static readonly string[] usualFolders = ["/usr/lib64/dri", "/usr/lib/dri"];

    // dlopen's flags, as Mesa's loader gives them: bound at once, its symbols seen by the libraries loaded after it.
    private const int LoadNow = 0x2;
    private const int LoadGlobal = 0x100;

    private static readonly Lock gate = new();
    private static Thread? loading;

    /// <summary>
    /// Starts loading the driver on a thread of its own, once a process; the window never waits for it. Not on the
    /// thread pool: the other work of the start holds its first workers, and a task began 17 ms after it was asked
    /// for in a traced start, while a driver that is still loading holds the window up.
    /// </summary>
    public static void LoadAhead()
    {
        if (!OperatingSystem.IsLinux())
            return;
        lock (gate)
        {
            if (loading is not null)
                return;
            loading = new Thread(LoadDriver) { IsBackground = true, Name = "Driver load" };
            loading.Start();
        }
    }

    private static void LoadDriver()
    {
        foreach (var folder in DriverFolders())
        {
            var path = Path.Combine(folder, Driver);
            if (File.Exists(path) && DlOpen(path, LoadNow | LoadGlobal) != 0)
                return;
        }
    }

    /// <summary>The folders that Mesa searches, in its order: those of LIBGL_DRIVERS_PATH, then the system's.</summary>
    private static IEnumerable<string> DriverFolders()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } named)
        {
            foreach (var folder in named.Split(':', StringSplitOptions.RemoveEmptyEntries))
                yield return folder;
        }

        if (MultiarchTriplet() is { } triplet)
            yield return $"/usr/lib/{triplet}/dri";
        foreach (var folder in usualFolders)
            yield return folder;
    }

    /// <summary>The folder name of Debian's multiarch library layout for this process's machine.</summary>
    private static string? MultiarchTriplet() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => "x86_64-linux-gnu",
        Architecture.Arm64 => "aarch64-linux-gnu",
        _ => null,
    };

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint DlOpen(string file, int mode);
}
