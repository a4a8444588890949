using Corvane.Engine.UI;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The touch blocker under the open developer window: the boot scene's "GameRoot/UILayer/RuntimeGUIBlock", whose child
/// "Block" catches the pointer over the window's rectangle so that the game's UI and the world beneath never get it.
/// Without that object every operation does nothing.
/// </summary>
public sealed class RuntimeGUIBlock
{
    /// <summary>The layer that holds the blocker, which is active while the blocker itself starts inactive.</summary>
    public const string LayerPath = "GameRoot/UILayer";

    public const string ObjectName = "RuntimeGUIBlock";
    public const string BlockName = "Block";

    private SceneObject? gameObject;
    private RectTransform? block;
    private bool isCanActiveBlock;
    private bool activeState;

    /// <summary>Binds to the current root object's blocker, made active exactly while the developer GUI is on.</summary>
    public void Init()
    {
        gameObject = SceneObject.Find(LayerPath)?.Transform.Find(ObjectName)?.SceneObject;
        block = null;
        if (gameObject is null)
            return;
        isCanActiveBlock = RuntimeGUIMgr.Instance.IsGUIOpening();
        gameObject.SetActive(isCanActiveBlock);
        activeState = isCanActiveBlock;
        block = gameObject.Transform.Find(BlockName) as RectTransform;
    }

    /// <summary>
    /// Covers a window at (<paramref name="x"/>, <paramref name="y"/>) in GUI pixels from the top left, drawn at
    /// <paramref name="scale"/>.
    /// </summary>
    public void ShowRect(float x, float y, float width, float height, float scale)
    {
        if (!isCanActiveBlock || !Live(out var rect))
            return;
        SetBlockActive(true);
        rect.SizeDelta = new Vector2(width, height);

        // GUI pixels grow downwards from the top left, the canvas's upwards from its anchor at the top left.
        rect.AnchoredPosition = new Vector2(x * scale, -y * scale);
        rect.LocalScale = new Vector3(scale, scale, scale);
    }

    /// <summary>Covers a window at its place in GUI pixels, drawn unscaled.</summary>
    internal void ShowRect(Rect window) => ShowRect(window.X, window.Y, window.Width, window.Height, 1f);

    public void HideRect()
    {
        if (Live(out _))
            SetBlockActive(false);
    }

    public void SetBlockActive(bool isActive)
    {
        if (isActive == activeState || !Live(out var rect))
            return;
        rect.SceneObject.SetActive(isActive);
        activeState = isActive;
    }

    /// <summary>The child, while it lives: a restart destroys the root that held it until the next one binds.</summary>
    private bool Live([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RectTransform? rect)
    {
        rect = block is { IsMissing: false } live ? live : null;
        return rect is not null;
    }
}
