using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Input.Gestures;
using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Joystick;

/// <summary>
/// The on-screen movement stick. It hears the global gesture events rather than the UI's, so a touch anywhere can
/// start it; while one finger holds it, the thumb follows the finger within <see cref="Radius"/> pixels of the
/// centre, and the scripts hear the thumb's offset when the hold begins, every <c>eventInterval</c> seconds of game
/// time while it lasts, and when it ends.
/// </summary>
[Script("Corvane")]
public sealed class UIJoystick : Component
{
    /// <summary>摇杆最大半径, 以像素为单位</summary>
    [Stored] private float radius = 80f;

    /// <summary>可显示物体的根节点</summary>
    [Stored] private SceneObject? visibleRoot;

    /// <summary>移动的摇杆显示对象</summary>
    [Stored] private RectTransform? thumb;

    /// <summary>移动的摇杆背景</summary>
    [Stored] private RectTransform? bg;

    /// <summary>摇杆模式</summary>
    [Stored] private JoystickMode mode = JoystickMode.Fixed;

    /// <summary>事件触发的间隔事件</summary>
    [Stored] private float eventInterval = 0.1f;

    /// <summary>是否旋转背景图片</summary>
    [Stored] private bool rotateBG;

    /// <summary>是否自动隐藏</summary>
    [Stored] private bool isAutoFade;

    /// <summary>显示范围 FixedDynamic有效</summary>
    [Stored] private float dynamicRange = 380f;

    private Canvas? canvas;
    private RectTransform? thrumParent;
    private bool isTouched;
    private float lastEventTime;
    private Vector2 offset;
    private Vector2 localPos;
    private int fingerIndex = -1;
    private bool swipes;

    public delegate void DragDelegate(float x, float y);

    public delegate void TouchedDelegate(bool touched, int fingerIndex);

    [Script] public DragDelegate? OnDragBegin { get; set; }

    [Script] public DragDelegate? OnDragUpdate { get; set; }

    [Script] public DragDelegate? OnDragEnd { get; set; }

    [Script] public TouchedDelegate? OnIsTouched { get; set; }

    /// <summary>How far the thumb travels from the centre, in the canvas's pixels.</summary>
    [Script] public float Radius { get => radius; set => radius = value; }

    public SceneObject? VisibleRoot { get => visibleRoot; set => visibleRoot = value; }

    public RectTransform? Thumb { get => thumb; set => thumb = value; }

    public RectTransform? Background { get => bg; set => bg = value; }

    /// <summary>Read when the stick is created, which picks the gesture events it hears.</summary>
    public JoystickMode Mode { get => mode; set => mode = value; }

    public float EventInterval { get => eventInterval; set => eventInterval = value; }

    public bool RotateBackground { get => rotateBG; set => rotateBG = value; }

    public bool IsAutoFade { get => isAutoFade; set => isAutoFade = value; }

    /// <summary>Whether a finger holds the stick.</summary>
    public bool IsTouched => isTouched;

    /// <summary>The finger that holds it, or -1.</summary>
    public int FingerIndex => fingerIndex;

    /// <summary>The thumb's place from the centre, within the radius: what the events carry.</summary>
    public Vector2 Offset => offset;

    [Script]
    public void AddDragBeginListener(DragDelegate listener) => OnDragBegin += listener;

    [Script]
    public void AddDragUpdateListener(DragDelegate listener) => OnDragUpdate += listener;

    [Script]
    public void AddDragEndListener(DragDelegate listener) => OnDragEnd += listener;

    [Script]
    public void AddIsTouchedListener(TouchedDelegate listener) => OnIsTouched += listener;

    /// <summary>The side in screen pixels of the lower-left square where a local-dynamic stick jumps to the touch.</summary>
    [Script]
    public void SetDynamicRange(float range) => dynamicRange = range;

    protected override void OnCreate()
    {
        canvas = GetInParent<Canvas>(includeInactive: true);
        thumb ??= Child("thumb");
        bg ??= Child("bg");
        thrumParent = thumb?.Parent as RectTransform;
        if (mode == JoystickMode.Dynamic && isAutoFade)
            visibleRoot?.SetActive(false);

        swipes = mode == JoystickMode.Dynamic;
        if (swipes)
        {
            GestureEvents.SwipeStart += Begin;
            GestureEvents.Swipe += Move;
            GestureEvents.SwipeEnd += End;
        }
        else
        {
            GestureEvents.TouchStart += Begin;
            GestureEvents.TouchHeld += Move;
            GestureEvents.TouchUp += End;
        }

        GestureEvents.Cancel += Cancel;
        SceneManager.ActiveChanged += OnActiveSceneChanged;
    }

    protected override void OnStart()
    {
        if (visibleRoot?.Transform is { } root)
            localPos = new Vector2(root.LocalPosition.X, root.LocalPosition.Y);
    }

    protected override void OnUpdate()
    {
        if (!isTouched || Time.Now < lastEventTime + eventInterval)
            return;
        lastEventTime = Time.Now;
        OnDragUpdate?.Invoke(offset.X, offset.Y);
    }

    protected override void OnLateUpdate()
    {
        if (isTouched || thumb.IsMissing)
            return;
        thumb!.LocalPosition = Vector3.Zero;
        if (rotateBG && !bg.IsMissing)
            bg!.LocalRotation = Quaternion.Identity;
    }

    protected override void OnDestroy()
    {
        if (swipes)
        {
            GestureEvents.SwipeStart -= Begin;
            GestureEvents.Swipe -= Move;
            GestureEvents.SwipeEnd -= End;
        }
        else
        {
            GestureEvents.TouchStart -= Begin;
            GestureEvents.TouchHeld -= Move;
            GestureEvents.TouchUp -= End;
        }

        GestureEvents.Cancel -= Cancel;
        SceneManager.ActiveChanged -= OnActiveSceneChanged;
    }

    private void Begin(Gesture gesture)
    {
        if (thumb.IsMissing || (isTouched && gesture.FingerIndex != fingerIndex))
            return;
        if (isAutoFade)
            visibleRoot?.SetActive(true);
        if (isTouched)
        {
            OnDragEnd?.Invoke(offset.X, offset.Y);
            offset = Vector2.Zero;
        }

        var start = gesture.StartPosition;
        var inRange = start.X <= dynamicRange && start.Y <= dynamicRange;
        var jumps = mode == JoystickMode.Dynamic || (mode == JoystickMode.LocalDynamic && inRange);
        if (!jumps)
        {
            if (visibleRoot?.Transform is not RectTransform rootRect
                || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rootRect, start, EventCamera, out var local)
                || !rootRect.Rect.Contains(local))
                return;
        }
        else
        {
            if (visibleRoot?.Transform is not { Parent: RectTransform parent } root
                || !RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, start, EventCamera, out var local))
                return;
            root.LocalPosition = new Vector3(local, 0f);
        }

        isTouched = true;
        fingerIndex = gesture.FingerIndex;
        OnIsTouched?.Invoke(true, fingerIndex);
        lastEventTime = Time.Now;
        OnDragBegin?.Invoke(offset.X, offset.Y);
    }

    private void Move(Gesture gesture)
    {
        if (!isTouched || gesture.FingerIndex != fingerIndex || thrumParent.IsMissing
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(thrumParent!, gesture.Position, EventCamera,
                out var local))
            return;
        if (local.Length() > radius)
            local = Vector2.Normalize(local) * radius;
        offset = local;
        thumb!.LocalPosition = new Vector3(local, 0f);
        if (rotateBG && !bg.IsMissing)
        {
            var degrees = MathF.Atan2(local.Y, local.X) * 180f / MathF.PI + 90f;
            bg!.LocalRotation = Quaternion.FromEuler(0f, 0f, degrees);
        }
    }

    private void End(Gesture gesture)
    {
        if (!isTouched || gesture.FingerIndex != fingerIndex)
            return;
        OnDragEnd?.Invoke(offset.X, offset.Y);
        Release();
    }

    /// <summary>Whichever finger, held or not: the scripts hear only that the stick is let go.</summary>
    private void Cancel(Gesture gesture)
    {
        isTouched = false;
        fingerIndex = -1;
        OnIsTouched?.Invoke(false, -1);
        offset = Vector2.Zero;
    }

    private void OnActiveSceneChanged(Scene previous, Scene next)
    {
        if (isTouched)
            Release();
    }

    /// <summary>Ends a hold: idle again, and a stick that moves goes back to where it began.</summary>
    private void Release()
    {
        isTouched = false;
        fingerIndex = -1;
        OnIsTouched?.Invoke(false, -1);
        offset = Vector2.Zero;
        if (mode == JoystickMode.Dynamic && isAutoFade)
            visibleRoot?.SetActive(false);
        if (mode != JoystickMode.Fixed && visibleRoot?.Transform is { } root)
            root.LocalPosition = new Vector3(localPos, 0f);
    }

    private Camera? EventCamera => canvas is { RenderMode: not RenderMode.ScreenSpaceOverlay } c ? c.WorldCamera : null;

    /// <summary>The first object of that name below the stick, nearest first.</summary>
    private RectTransform? Child(string name)
    {
        var pending = new Queue<Transform>();
        pending.Enqueue(Transform);
        while (pending.TryDequeue(out var t))
        {
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.SceneObject.Name == name && child is RectTransform rect)
                    return rect;
                pending.Enqueue(child);
            }
        }

        return null;
    }
}
