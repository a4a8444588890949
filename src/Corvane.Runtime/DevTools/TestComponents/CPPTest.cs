using System.Globalization;
using System.Runtime.InteropServices;
using Corvane.Engine.Gui;

namespace Corvane.Runtime.DevTools.TestComponents;

/// <summary>
/// A button that calls the native test function "dlltest" of the library "myDll1" and logs its result. Without the
/// library the press fails, and the GUI logs it.
/// </summary>
public sealed unsafe class CPPTest : Component
{
    public const string LibraryName = "myDll1";

    private static delegate* unmanaged[Cdecl]<long> dlltestEntry;

    private IDisposable? guiPass;

    /// <summary>The native test call, bound on first use through the runtime's loader of native libraries.</summary>
    /// <exception cref="DllNotFoundException">The library is missing.</exception>
    /// <exception cref="EntryPointNotFoundException">The library has no "dlltest".</exception>
#pragma warning disable IDE1006 // Named as the native function it calls.
    public static long dlltest()
#pragma warning restore IDE1006
    {
        if (dlltestEntry is null)
        {
            var library = NativeLibrary.Load(LibraryName, typeof(CPPTest).Assembly, null);
            dlltestEntry = (delegate* unmanaged[Cdecl]<long>)NativeLibrary.GetExport(library, "dlltest");
        }

        return dlltestEntry();
    }

    protected override void OnEnable() => guiPass ??= GuiPasses.Add(OnGui);

    protected override void OnDisable()
    {
        guiPass?.Dispose();
        guiPass = null;
    }

    private static void OnGui()
    {
        if (GuiControls.Button(new Rect(10, 10, 100, 50), "Test Dll"))
            Log.Info("dlltest=" + dlltest().ToString(CultureInfo.InvariantCulture));
    }
}
