using Corvane.Engine.Gui;
using Corvane.Runtime.Content.Downloads;
using Corvane.Runtime.DevTools.Memory;
using Corvane.Runtime.UI.Buttons;

namespace Corvane.Runtime.Core.Host;

public sealed partial class GameRoot
{
    private IDisposable? guiPass;

    protected override void OnEnable()
    {
        if (!refused)
            guiPass ??= GuiPasses.Add(OnGui);
    }

    protected override void OnDisable()
    {
        guiPass?.Dispose();
        guiPass = null;
    }

    /// <summary>
    /// The root object's share of every GUI pass: the memory census window while it is switched on, then the download
    /// buffers' overlay while they count.
    /// </summary>
    private static void OnGui()
    {
        if (Switches.isShowGraphicWindow)
            TextureWindow.OnGUI();
        if (DownloadBufferMgr.IsDebug)
            DownloadBufferMgr.OnGui();
    }

    /// <summary>Where every click sound goes: the scripts' "PlayAudio", while a root object lives.</summary>
    private static void PlayClickSound(string bundleName, string assetName) =>
        Instance?.LuaPlayAudio(bundleName, assetName);
}
