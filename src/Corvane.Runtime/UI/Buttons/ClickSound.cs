using Corvane.Engine.Hosting;
using Corvane.Engine.UI.Events;
using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.UI.Buttons;

/// <summary>
/// Reports every click on its object, with its sound, to the engine's one handler, which the root object points at
/// the scripts' "PlayAudio" when play starts. Any button's state on the object does not matter.
/// </summary>
public sealed class ClickSound : Component, IPointerClickHandler
{
    /// <summary>The audio asset.</summary>
    [Stored] private AssetID audioAsset;

    public delegate void ClickDelegate(string bundleName, string assetName);

    /// <summary>Hears every click that has a sound; null until the root object sets it.</summary>
    public static ClickDelegate? OnClick
    {
        get => EngineModules.Current.Find<Handler>()?.Heard;
        set => EngineModules.Current.Get<Handler>().Heard = value;
    }

    public AssetID AudioAsset { get => audioAsset; set => audioAsset = value; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (audioAsset.IsEmpty || OnClick is not { } handler)
            return;
        handler(audioAsset.BundleName!, audioAsset.AssetName!);
    }

    /// <summary>The running engine's handler.</summary>
    private sealed class Handler
    {
        public ClickDelegate? Heard;
    }
}
