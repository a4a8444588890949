using Corvane.Engine.UI.Events;
using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.UI.Buttons;

/// <summary>
/// Reports every click on its object, with its sound, to one process-wide handler, which the root object points at
/// the scripts' "PlayAudio" when play starts. Any button's state on the object does not matter.
/// </summary>
public sealed class ClickSound : Component, IPointerClickHandler
{
    /// <summary>The audio asset.</summary>
    [Stored] private AssetID audioAsset;

    public delegate void ClickDelegate(string bundleName, string assetName);

    /// <summary>Hears every click that has a sound; null until the root object sets it.</summary>
    public static ClickDelegate? OnClick { get; set; }

    public AssetID AudioAsset { get => audioAsset; set => audioAsset = value; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (audioAsset.IsEmpty || OnClick is not { } handler)
            return;
        handler(audioAsset.BundleName!, audioAsset.AssetName!);
    }
}
