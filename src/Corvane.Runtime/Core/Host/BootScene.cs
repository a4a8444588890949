using Corvane.Engine.Assets;
using Corvane.Engine.Input.Gestures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Events;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Runtime.Services.Bridges;
using Corvane.Runtime.UI.Input;

namespace Corvane.Runtime.Core.Host;

/// <summary>
/// The boot scene, scene 0 of every package: the root object with its loading screen, its gesture host and the
/// developer GUI's touch blocker, the event dispatcher and the SDK scheduler. Loading it starts the game, and a restart
/// loads it again.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>The root object's child that hosts the gesture events, which others find by the path "GameRoot/Gestures".</summary>
    public const string GesturesChild = "Gestures";

    /// <summary>The root object's overlay canvas in screen pixels, which holds the developer GUI's blocker.</summary>
    public const string UILayerChild = "UILayer";

    /// <summary>
    /// The root object's empty overlay canvas in screen pixels, with its child "Root", which the memory window copies
    /// for the blocker under it.
    /// </summary>
    public const string BaseViewChild = "BaseView";

    /// <summary>The blocker's canvas ranks above every other, so that nothing under the developer window takes a touch.</summary>
    private const int UILayerSortingOrder = Canvas.SortingLimit;

    private static readonly SceneCatalog catalog = new SceneCatalog().Add(Name, Build);

    /// <summary>Makes the boot scene loadable as scene 0 and loads it.</summary>
    public static void Load()
    {
        SceneManager.AddSource(catalog);
        SceneManager.Load(Name);
    }

    private static void Build(Scene scene)
    {
        new SceneObject(nameof(EventDispatcher)).Add<EventDispatcher>();
        new SceneObject(nameof(SdkScheduler)).Add<SdkScheduler>();

        // The root takes its template before it wakes: it looks for the loading screen in its creation hook.
        var root = new SceneObject(nameof(GameRoot));
        root.SetActive(false);
        root.Add<GameRoot>().LoadingPrefab = LoadingTemplate();
        var gestures = new SceneObject(GesturesChild);
        gestures.Transform.SetParent(root.Transform, keepWorldPose: false);
        gestures.Add<GestureHost>();
        AddUILayer(root);
        AddBaseView(root);
        root.SetActive(true);
    }

    /// <summary>
    /// The overlay canvas "UILayer", unscaled so that its units are the GUI's pixels, holding the inactive blocker
    /// "RuntimeGUIBlock" whose child "Block" is placed from the top left, as GUI rectangles are.
    /// </summary>
    private static void AddUILayer(SceneObject root)
    {
        var layer = new SceneObject(UILayerChild);
        layer.Add<RectTransform>().SetParent(root.Transform, keepWorldPose: false);
        var canvas = layer.Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = UILayerSortingOrder;
        layer.Add<GraphicRaycaster>();

        var blocker = new SceneObject(RuntimeGUIBlock.ObjectName);
        blocker.SetActive(false);
        var area = blocker.Add<RectTransform>();
        area.SetParent(layer.Transform, keepWorldPose: false);
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;

        var block = new SceneObject(RuntimeGUIBlock.BlockName);
        var rect = block.Add<RectTransform>();
        rect.SetParent(area, keepWorldPose: false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = Vector2.Zero;
        block.Add<UIBlock>();
    }

    /// <summary>The canvas "BaseView", unscaled and holding nothing but its stretched child "Root".</summary>
    private static void AddBaseView(SceneObject root)
    {
        var view = new SceneObject(BaseViewChild);
        view.Add<RectTransform>().SetParent(root.Transform, keepWorldPose: false);
        view.Add<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        view.Add<GraphicRaycaster>();

        var inner = new SceneObject("Root");
        var rect = inner.Add<RectTransform>();
        rect.SetParent(view.Transform, keepWorldPose: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }

    private static Template LoadingTemplate() => new("Loading", SceneObject.CreateTemplate("Loading"));
}
