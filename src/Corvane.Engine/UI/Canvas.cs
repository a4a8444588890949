using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// The root of a tree of graphics, which it batches into meshes and draws: over the screen, in front of a camera or
/// in the world. A canvas inside another shares its parent's batches and place in the sorted list, unless it
/// overrides sorting, when it draws at its own <see cref="SortingOrder"/>.
/// </summary>
[Script]
[Requires(typeof(RectTransform))]
public sealed class Canvas : Component, IRectListener
{
    /// <summary>Sorting orders reach this far either way, as renderers' do; a canvas may ask for more, which is clamped.</summary>
    public const int SortingLimit = 30000;

    [Stored] private RenderMode renderMode;
    [Stored] private Camera? worldCamera;

    /// <summary>How far in front of <see cref="WorldCamera"/> a camera canvas lies, in world units.</summary>
    [Stored] private float planeDistance = 100f;

    [Stored] private int sortingOrder;
    [Stored] private bool overrideSorting;

    /// <summary>How many pixels of a sprite make one canvas unit at scale 1.</summary>
    [Stored] private float referencePixelsPerUnit = 100f;

    [Stored] private float scaleFactor = 1f;

    private Canvas? parentCanvas;
    private CanvasBatch? batch;

    [Script]
    public RenderMode RenderMode
    {
        get => RootCanvas.renderMode;
        set
        {
            renderMode = value;
            SceneShape.Changed();
            CanvasUpdates.HierarchyChanged();
        }
    }

    [Script] public Camera? WorldCamera { get => RootCanvas.worldCamera; set => worldCamera = value; }

    [Script] public float PlaneDistance { get => planeDistance; set => planeDistance = value; }

    /// <summary>Its place among canvases and renderers; only a root canvas or one that overrides sorting has its own.</summary>
    [Script]
    public int SortingOrder
    {
        get => IsSortingCanvas ? sortingOrder : SortingCanvas.SortingOrder;
        set => sortingOrder = value;
    }

    [Script]
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            overrideSorting = value;
            CanvasUpdates.HierarchyChanged();
        }
    }

    [Script] public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set => referencePixelsPerUnit = value; }

    /// <summary>Canvas units to screen pixels: a root canvas is the screen's size divided by it.</summary>
    [Script]
    public float ScaleFactor
    {
        get => IsRootCanvas ? scaleFactor : RootCanvas.ScaleFactor;
        set
        {
            var changed = scaleFactor != Math.Max(value, 1e-4f);
            scaleFactor = Math.Max(value, 1e-4f);
            if (IsRootCanvas)
                FitScreen();
            if (changed)
                TellScaleListeners();
        }
    }

    [Script] public bool IsRootCanvas => parentCanvas is null;

    /// <summary>The topmost enabled canvas above it, or itself.</summary>
    [Script]
    public Canvas RootCanvas
    {
        get
        {
            var canvas = this;
            while (canvas.parentCanvas is { } parent)
                canvas = parent;
            return canvas;
        }
    }

    /// <summary>The canvas whose draw item holds this one's graphics: the nearest that is a root or overrides sorting.</summary>
    internal Canvas SortingCanvas
    {
        get
        {
            var canvas = this;
            while (!canvas.IsSortingCanvas)
                canvas = canvas.parentCanvas!;
            return canvas;
        }
    }

    internal bool IsSortingCanvas => parentCanvas is null || overrideSorting;

    /// <summary>A root canvas on a screen, which <see cref="FitScreen"/> sizes and places every frame.</summary>
    internal bool FitsScreen => IsRootCanvas && RenderMode != RenderMode.WorldSpace;

    internal Canvas? ParentCanvas => parentCanvas;

    internal CanvasBatch Batch => batch ??= new CanvasBatch(this);

    internal RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The camera whose screen it covers, or null for the whole screen.</summary>
    internal Camera? ScreenCamera => RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { IsMissing: false } camera
        ? camera
        : null;

    /// <summary>Draws as an overlay: a screen canvas with no camera to draw it.</summary>
    internal bool IsOverlay => RenderMode == RenderMode.ScreenSpaceOverlay
                               || (RenderMode == RenderMode.ScreenSpaceCamera && ScreenCamera is null);

    /// <summary>Makes every canvas's batches again at the next rebuild, as after a change that no dirty flag marks.</summary>
    [Script]
    public static void ForceUpdateCanvases() => CanvasUpdates.RunNow();

    void IRectListener.OnHierarchyChanged() => FindParent();

    /// <summary>Looks again for the canvas above, quietly, when the update sees that the hierarchy changed.</summary>
    internal void RefreshParent() => TakeParent(FindEnabledParent());

    protected override void OnCreate()
    {
        // The root rectangle is sized before the objects below it wake, so that their creation hooks read it.
        FindParent();
        if (IsRootCanvas)
            FitScreen();
    }

    protected override void OnEnable()
    {
        FindParent();
        CanvasUpdates.Add(this);
        if (IsRootCanvas)
            FitScreen();
    }

    protected override void OnDisable() => CanvasUpdates.Remove(this);

    protected override void OnDestroy() => batch?.Dispose();

    /// <summary>
    /// Sizes and places a root canvas over its screen: an overlay in pixels from the screen's bottom left, a camera
    /// canvas on the plane in front of its camera, filling its view there. A world canvas is left as it is.
    /// </summary>
    internal void FitScreen()
    {
        if (!FitsScreen || IsDestroyed)
            return;
        var rect = RectTransform;
        var pixels = ScreenCamera is { } camera ? camera.PixelRect : new Rect(Vector2.Zero, CanvasUpdates.ScreenPixels);
        var units = pixels.Size / scaleFactor;

        // Set only what differs: a set moves every transform below, and this runs every frame.
        Place(rect, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), units);
        if (ScreenCamera is not { } eye)
        {
            Pose(rect, new Vector3(pixels.Center, 0f), Quaternion.Identity, new Vector3(scaleFactor, scaleFactor, 1f),
                world: false);
            return;
        }

        var view = eye.Transform;
        var height = eye.Orthographic
            ? 2f * eye.OrthographicSize
            : 2f * planeDistance * MathF.Tan(eye.FieldOfView * 0.5f * MathF.PI / 180f);
        var scale = height / Math.Max(units.Y, 1e-4f);
        Pose(rect, view.Position + view.Forward * planeDistance, view.Rotation, new Vector3(scale), world: true);
    }

    private static void Place(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        if (rect.AnchorMin != anchorMin)
            rect.AnchorMin = anchorMin;
        if (rect.AnchorMax != anchorMax)
            rect.AnchorMax = anchorMax;
        if (rect.Pivot != pivot)
            rect.Pivot = pivot;
        if (rect.SizeDelta != size)
            rect.SizeDelta = size;
    }

    private static void Pose(RectTransform rect, Vector3 position, Quaternion rotation, Vector3 scale, bool world)
    {
        if ((world ? rect.Position : rect.LocalPosition) != position)
        {
            if (world)
                rect.Position = position;
            else
                rect.LocalPosition = position;
        }

        if ((world ? rect.Rotation : rect.LocalRotation) != rotation)
        {
            if (world)
                rect.Rotation = rotation;
            else
                rect.LocalRotation = rotation;
        }

        if (rect.LocalScale != scale)
            rect.LocalScale = scale;
    }

    /// <summary>Rebuilds what draws at the canvas's pixel density, such as text, below it; only on a change of scale.</summary>
    private void TellScaleListeners()
    {
        var listeners = SceneObject.GetAllInChildren<ICanvasScaleListener>(includeInactive: true);
        foreach (var listener in listeners)
            listener.CanvasScaleChanged();
    }

    /// <summary>The nearest enabled canvas above, which decides whether this one is a root.</summary>
    private void FindParent()
    {
        TakeParent(FindEnabledParent());
        CanvasUpdates.HierarchyChanged();
    }

    /// <summary>A new canvas above changes the root, and with it the render mode, that this one answers with.</summary>
    private void TakeParent(Canvas? found)
    {
        if (found == parentCanvas)
            return;
        parentCanvas = found;
        SceneShape.Changed();
    }

    private Canvas? FindEnabledParent()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<Canvas>() is { IsActiveAndEnabled: true } canvas)
                return canvas;
        }

        return null;
    }
}
