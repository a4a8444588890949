using System.Globalization;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Images;

namespace Corvane.Runtime.Content.FirstRun;

/// <summary>
/// The progress view of the first-run copy and unpacking, under the loading screen's UI layer: an object
/// "UnzaipAssetView" over the whole layer, with the packaged background picture on a raw image that lets touches
/// through, and the progress text near the bottom in the font of a packaged bundle. It opens only while the loading
/// screen is there.
/// </summary>
public sealed class UnzipAssetBundleView
{
    /// <summary>The loading screen's layer that the view goes under.</summary>
    public const string LayerPath = "Loading/UILayer";

    public const string ViewName = "UnzaipAssetView";

    /// <summary>The background picture, below the packaged files' root.</summary>
    public const string BackgroundPath = "AgentAssets/loading_bg.png";

    /// <summary>The bundle of the progress text's font, below the packaged files' root.</summary>
    public const string FontBundlePath = "AgentAssets/zipttf";

    /// <summary>The font's asset name in that bundle.</summary>
    public const string FontName = "SimHei";

    /// <summary>The progress text's box, in canvas units, centred at 5 % of the layer's height.</summary>
    private static readonly Vector2 textSize = new(1664f, 768f);

    private static readonly Vector2 textAnchor = new(0.5f, 0.05f);

    private const int TextFontSize = 24;

    private SceneObject? view;
    private Text? progressTxt;

    public bool IsOpen => !view.IsMissing;

    /// <summary>The text that the view shows, empty before the first progress.</summary>
    public string ProgressText { get; private set; } = "";

    public void Open()
    {
        if (IsOpen || SceneObject.Find(LayerPath) is not { } layer)
            return;
        view = new SceneObject(ViewName);
        Stretch(view, layer.Transform);
        ProgressText = "";
        OpenBackground(view);
        progressTxt = OpenProgressText(view);
    }

    public void SetProgress(int curNum, int maxNum)
    {
        if (progressTxt.IsMissing)
            return;
        var percent = maxNum == 0 ? 0 : Math.Round(curNum / (double)maxNum * 100, MidpointRounding.ToEven);
        ProgressText = string.Format(CultureInfo.InvariantCulture, "首次解压资源，请稍等【{0}%】（不消耗流量）", percent);
        progressTxt!.Content = ProgressText;
    }

    /// <summary>The picture through the address loader; a picture that cannot be read is logged, and the view opens.</summary>
    private static void OpenBackground(SceneObject parent)
    {
        var path = Application.StreamingAssetsPath + "/" + BackgroundPath;
        try
        {
            var background = new SceneObject("background");
            Stretch(background, parent.Transform);
            background.Add<RawImage>().RaycastTarget = false;
            background.Add<LoadRawImageURL>().URL = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("unzip bg not found:" + path);
        }
    }

    /// <summary>
    /// The progress text, in the packaged font; a font that cannot be loaded is logged, and the text keeps the
    /// default family.
    /// </summary>
    private static Text OpenProgressText(SceneObject parent)
    {
        var progress = new SceneObject("ProgressTxt");
        var rect = progress.Add<RectTransform>();
        rect.SetParent(parent.Transform, keepWorldPose: false);
        rect.AnchorMin = textAnchor;
        rect.AnchorMax = textAnchor;
        rect.SizeDelta = textSize;
        var text = progress.Add<Text>();
        text.FontSize = TextFontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        var path = Application.StreamingAssetsPath + "/" + FontBundlePath;
        if (Bundle.LoadFromFile(path)?.LoadAsset<Font>(FontName) is { } font)
            text.Font = font;
        else
            Log.Error("unzip font not found :" + path);
        return text;
    }

    private static void Stretch(SceneObject obj, Transform parent)
    {
        var rect = obj.Add<RectTransform>();
        rect.SetParent(parent, keepWorldPose: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }

    /// <summary>Unloads every bundle with its objects, which frees the view's font, and removes the view.</summary>
    public void Close()
    {
        if (!IsOpen)
            return;
        Bundle.UnloadAll(unloadAllObjects: true);
        SceneObject.Destroy(view!);
        view = null;
        progressTxt = null;
    }
}
