using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Hosting;
using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Follow;

/// <summary>
/// Sizes a world-space label (a name plate, a title over a character) by how far its target is from the main camera:
/// full size near, shrinking along a curve, gone far away or behind the camera, fading between visible sizes and
/// raising its canvas's sorting order with its size.
/// </summary>
/// <remarks>
/// Labels take turns: with N enabled, each measures its distance once every N frames, and one whose target and camera
/// have not moved since does no scale work. A fade runs every frame while it lasts. Between its turns a label with no
/// fade running has only its count of frames to lower, so it leaves its updates out until the next turn and takes
/// the frames it missed off the count if a fade wakes it first.
/// </remarks>
[Script("Game")]
public sealed class UIFollowDistance : Component
{
    /// <summary>Squared movement below which a target or camera counts as still: the single just under 1e-10.</summary>
    private const float StillSquared = 9.9999994e-11f;

    [Stored] private Transform? targetTransform;

    /// <summary>World units up to which the label is at full size.</summary>
    [Stored] private float minDistance;

    /// <summary>World units beyond which the label is hidden.</summary>
    [Stored] private float maxDistance;

    [Stored] private UIFollowDistanceAnimationCurve? animationCurve;

    /// <summary>Seconds of a change between two visible sizes; not positive changes at once.</summary>
    [Stored] private float fadeTime = 0.5f;

    private float sqrtMinDistance;
    private float sqrtMaxDistance;
    private float offset;
    private Vector3 lastTargetPos;
    private Vector3 lastCameraPos;
    private Canvas? canvas;
    private int sortingOrderBegin;
    private Vector3 localScale;
    private float timer = -1f;
    private float fadeTimeMultiplier;
    private int updateNumber;
    private Curve? fallbackCurve;
    private Turns? turns;

    /// <summary>For code that builds labels itself; content sets it in the stored field.</summary>
    internal float FadeTime
    {
        get => fadeTime;
        set
        {
            fadeTime = value;
            if (value != 0f)
                fadeTimeMultiplier = 1f / value;
        }
    }

    internal UIFollowDistanceAnimationCurve? AnimationCurve { get => animationCurve; set => animationCurve = value; }

    [Script]
    public Transform? TargetTransform
    {
        get => targetTransform;
        set
        {
            targetTransform = value;
            if (value.IsMissing)
                return;
            lastTargetPos = value!.Position;
            UpdateScale(imminently: true);
        }
    }

    [Script]
    public float MinDistance
    {
        get => minDistance;
        set
        {
            if (value == minDistance)
                return;
            minDistance = value;
            UpdateRange();
            UpdateScale(imminently: false);
        }
    }

    [Script]
    public float MaxDistance
    {
        get => maxDistance;
        set
        {
            if (value == maxDistance)
                return;
            maxDistance = value;
            UpdateRange();
            UpdateScale(imminently: false);
        }
    }

    /// <summary>Measures the distance now, and sizes the label if its target or the camera moved since the last time.</summary>
    [Script]
    [PerFrame]
    public void UpdateDistance()
    {
        var camera = Camera.Main;
        if (targetTransform.IsMissing || camera is null)
        {
            localScale = Vector3.One;
            Transform.LocalScale = Vector3.One;
            timer = -1f;
            return;
        }

        var targetPos = targetTransform!.Position;
        var cameraPos = camera.Transform.Position;
        if (Vector3.DistanceSquared(targetPos, lastTargetPos) < StillSquared
            && Vector3.DistanceSquared(cameraPos, lastCameraPos) < StillSquared)
            return;
        lastTargetPos = targetPos;
        lastCameraPos = cameraPos;
        UpdateScale(imminently: false);
    }

    /// <summary>The distances are ready from creation, since scripts give a fresh copy its target before it starts.</summary>
    protected override void OnCreate()
    {
        turns = EngineModules.Current.Get<Turns>();
        UpdateRange();
    }

    protected override void OnStart()
    {
        UpdateRange();
        if (fadeTime != 0f)
            fadeTimeMultiplier = 1f / fadeTime;
        canvas = Get<Canvas>();
        if (Transform.Parent?.SceneObject.Get<Canvas>() is { } parentCanvas)
            sortingOrderBegin = parentCanvas.SortingOrder;
    }

    protected override void OnEnable()
    {
        updateNumber = ++turns!.TotalCount;
        lastTargetPos = Vector3.Zero;
        lastCameraPos = Vector3.Zero;
    }

    protected override void OnDisable()
    {
        turns!.TotalCount--;
        timer = -1f;
    }

    [PerFrame]
    protected override void OnUpdate()
    {
        if (updateNumber-- < 2)
        {
            UpdateDistance();
            updateNumber = turns!.TotalCount;
        }

        if (timer <= 0f)
        {
            SleepUntilTurn();
            return;
        }

        timer -= Time.Delta;
        var blend = Scalar.Clamp01(fadeTimeMultiplier * (fadeTime - timer));
        Transform.LocalScale = Vector3.Slerp(Transform.LocalScale, localScale, blend);
    }

    private void UpdateRange()
    {
        sqrtMinDistance = minDistance * minDistance;
        sqrtMaxDistance = maxDistance * maxDistance;
        offset = maxDistance - minDistance;
    }

    private void UpdateScale(bool imminently)
    {
        var camera = Camera.Main;
        if (targetTransform.IsMissing || camera is null)
            return;
        var before = Transform.LocalScale.X;
        var targetPos = targetTransform!.Position;
        var cameraTransform = camera.Transform;
        var squared = Vector3.DistanceSquared(targetPos, cameraTransform.Position);
        var behind = Vector3.Dot(cameraTransform.Position - targetPos, cameraTransform.Forward) > 0f;
        if (behind || squared > sqrtMaxDistance)
            ApplyNow(Vector3.Zero);
        else if (squared <= sqrtMinDistance)
            ApplyNow(Vector3.One);
        else
        {
            var along = offset != 0f ? (MathF.Sqrt(squared) - minDistance) / offset : 1f;
            // A curve that gives no number (from a point or a range that is none) hides the label, as no NaN may
            // reach its scale or its sorting order.
            var evaluated = Curve.Evaluate(along);
            var size = float.IsNaN(evaluated) ? 0f : Scalar.Clamp01(evaluated);
            var target = new Vector3(size);
            if (localScale.X != 0f && !imminently && fadeTime > 0f)
            {
                localScale = target;
                if (timer <= 0f)
                {
                    timer = fadeTime;
                    WakeForFade();
                }
            }
            else
                ApplyNow(target);
        }

        if (canvas.IsMissing)
            return;
        var after = Transform.LocalScale.X;
        if (MathF.Abs(after - before) < 0.001f)
            return;
        if (!canvas!.OverrideSorting)
            canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrderBegin + (int)(after * 1000f);
    }

    /// <summary>
    /// Leaves out the updates that would only lower the count: the one at which it reaches 1 takes the turn, as
    /// counting down would.
    /// </summary>
    private void SleepUntilTurn()
    {
        if (updateNumber <= 1)
            return;
        SkipUpdates(updateNumber - 1);
        updateNumber = 1;
    }

    /// <summary>A fade runs every frame: the count takes back the updates still to be left out.</summary>
    private void WakeForFade() => updateNumber += ResumeUpdates();

    private void ApplyNow(Vector3 scale)
    {
        localScale = scale;
        Transform.LocalScale = scale;
        timer = -1f;
    }

    /// <summary>The asset's curve, or the default one, with a warning the first time, for a label without one.</summary>
    private Curve Curve
    {
        get
        {
            if (!animationCurve.IsMissing)
                return animationCurve!.Curve;
            if (fallbackCurve is null)
            {
                Log.Warning($"UIFollowDistance on {SceneObject.Name} has no curve asset; the default curve is used.",
                    this);
                fallbackCurve = UIFollowDistanceAnimationCurve.DefaultCurve();
            }

            return fallbackCurve;
        }
    }

    /// <summary>The running engine's count of enabled labels, which spaces their turns.</summary>
    private sealed class Turns
    {
        public int TotalCount;
    }
}
