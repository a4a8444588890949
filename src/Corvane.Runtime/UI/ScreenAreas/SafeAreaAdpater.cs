using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Services.Bridges;

namespace Corvane.Runtime.UI.ScreenAreas;

/// <summary>
/// Keeps a panel inside the device's safe area, the part of the screen free of notches. The device is asked at most
/// once a second of game time, for all adapters together, and a change is applied to every adapter and told to the
/// scripts' callback. An adapter whose rectangle content gave a negative left offset is left as it is.
/// </summary>
[Script("Corvane")]
public sealed class SafeAreaAdpater : ScreenAreaAdapter
{
    /// <summary>Seconds of game time between two questions to the device.</summary>
    private const float CheckInterval = 1f;

    /// <summary>The adapters' shared answer from the device, one per engine.</summary>
    private static Shared State => EngineModules.Current.Get<Shared>();

    /// <summary>Stores the callback, replacing the one before; once a safe area was applied, calls it at once.</summary>
    [Script]
    public static void SetSafeAreaChangeCallBack(Action? action)
    {
        var state = State;
        state.Callback = action;
        if (state.HasSafeArea)
            action?.Invoke();
    }

    /// <summary>The adapter on the object, added when it has none.</summary>
    [Script]
    public static SafeAreaAdpater Bind(SceneObject obj) => obj.GetOrAdd<SafeAreaAdpater>();

    /// <summary>Insets the rectangle by the safe area in reference units; nothing while that area is empty.</summary>
    [Script]
    public void AdjustLayout()
    {
        var state = State;
        if (state.ReferenceSafeArea.Width == 0f || state.ReferenceSafeArea.Height == 0f)
            return;
        var (lowerLeft, upperRight) = state.Insets();
        SetInsets(lowerLeft, upperRight);
    }

    protected override void OnStretched()
    {
        var state = State;
        if (state.ReferenceResolution == Vector2.Zero && FindScaler() is { } scaler)
            state.ReferenceResolution = scaler.ReferenceResolution;
        AdjustLayout();
    }

    protected override void OnUpdate()
    {
        var state = State;
        state.Query();
        if (!Changed(state))
            return;
        AdjustLayout();
        state.HasSafeArea = true;
        state.Callback?.Invoke();
    }

    /// <summary>Works out the safe area in reference units, and whether this rectangle differs from it.</summary>
    private bool Changed(Shared state)
    {
        var (width, height) = (state.ResolutionWidth, state.ResolutionHeight);
        if (RectTransform is null || RectTransform.OffsetMin.X < 0f || width <= 0 || height <= 0)
            return false;
        var area = state.SafeArea;
        if (area.Width == Screen.Width && area.Height == Screen.Height)
            return false;

        var s = state.ReferenceResolution.X / width;
        var t = state.ReferenceResolution.Y / height;
        state.ReferenceSafeArea = new Rect(MathF.Floor(area.X * s), MathF.Floor(area.Y * t),
            MathF.Floor(area.Width * s), MathF.Floor(area.Height * t));
        var (lowerLeft, upperRight) = state.Insets();
        return RectTransform.OffsetMin != lowerLeft || RectTransform.OffsetMax != upperRight;
    }

    private sealed class Shared
    {
        public Vector2 ReferenceResolution;
        public Rect ReferenceSafeArea;
        public Rect SafeArea;
        public int ResolutionWidth;
        public int ResolutionHeight;
        public bool HasSafeArea;
        public Action? Callback;
        private float lastCheckTime;
        private bool queried;

        public void Query()
        {
            var now = Time.Now;
            if (queried && now - lastCheckTime < CheckInterval && now >= lastCheckTime)
                return;
            queried = true;
            lastCheckTime = now;
            DeviceTool.GetScreenSafeAreaFix(ref SafeArea, ref ResolutionWidth, ref ResolutionHeight);
            if (ResolutionWidth == 0)
                ResolutionWidth = Screen.Width;
            if (ResolutionHeight == 0)
                ResolutionHeight = Screen.Height;
        }

        public (Vector2 LowerLeft, Vector2 UpperRight) Insets() => (
            new Vector2(ReferenceSafeArea.X, ReferenceSafeArea.Y),
            new Vector2(ReferenceSafeArea.X + ReferenceSafeArea.Width - ReferenceResolution.X,
                ReferenceSafeArea.Y + ReferenceSafeArea.Height - ReferenceResolution.Y));
    }
}
