using System.Globalization;
using Corvane.Engine.Assets.Bundles;

namespace Corvane.Runtime.Content.FirstRun;

/// <summary>
/// The progress view of the first-run copy and unpacking, under the loading screen's UI layer: an object
/// "UnzaipAssetView" that carries the progress text. It opens only while the loading screen is there.
/// </summary>
/// <remarks>
/// The object holds the text alone; its background picture and text graphic come with the UI toolkit, which reads
/// <see cref="ProgressText"/>.
/// </remarks>
public sealed class UnzipAssetBundleView
{
    /// <summary>The loading screen's layer that the view goes under.</summary>
    public const string LayerPath = "Loading/UILayer";

    public const string ViewName = "UnzaipAssetView";

    private SceneObject? view;

    public bool IsOpen => !view.IsMissing;

    /// <summary>The text that the view shows, empty before the first progress.</summary>
    public string ProgressText { get; private set; } = "";

    public void Open()
    {
        if (IsOpen || SceneObject.Find(LayerPath) is not { } layer)
            return;
        view = new SceneObject(ViewName);
        view.Transform.SetParent(layer.Transform, keepWorldPose: false);
        ProgressText = "";
    }

    public void SetProgress(int curNum, int maxNum)
    {
        if (!IsOpen)
            return;
        var percent = maxNum == 0 ? 0 : Math.Round(curNum / (double)maxNum * 100, MidpointRounding.ToEven);
        ProgressText = string.Format(CultureInfo.InvariantCulture, "首次解压资源，请稍等【{0}%】（不消耗流量）", percent);
    }

    /// <summary>Unloads every bundle with its objects, which frees the view's font, and removes the view.</summary>
    public void Close()
    {
        if (!IsOpen)
            return;
        Bundle.UnloadAll(unloadAllObjects: true);
        SceneObject.Destroy(view!);
        view = null;
    }
}
