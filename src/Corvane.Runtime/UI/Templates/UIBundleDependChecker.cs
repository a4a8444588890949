using Corvane.Engine.Assets;

namespace Corvane.Runtime.UI.Templates;

/// <summary>For authoring: which atlas folders the templates of which folders draw from. Nothing reads it at run time.</summary>
[Script("Game")]
public sealed class UIBundleDependChecker : DataAsset
{
    [Stored] private List<UIDependItem> dependItems = [];

    [Script]
    public UIBundleDependChecker()
    {
    }

    public IReadOnlyList<UIDependItem> DependItems => dependItems;
}

/// <summary>A template folder and the atlas folder its templates may use.</summary>
public sealed class UIDependItem
{
    [Stored] public string? prefabFolder;
    [Stored] public string? atlasFolder;
}
