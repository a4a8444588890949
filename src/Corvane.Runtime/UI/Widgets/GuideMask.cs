/*
 * Drives the radius and two centres of a mask material from a routine, and the render callback
 * draws the image through that material. A request made before a material is known leaves a flag,
 * which the start callback spends once it finds one on the object's image. The routine opens the
 * hole wide, waits, measures the target, then moves the centres and cuts the radius each frame
 * until the smallest radius is reached. Centres and target sizes are fractions of the root
 * rectangle.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>
/// The tutorial spotlight: a dark mask over the screen with a round or capsule-shaped hole that, after a short wait,
/// shrinks onto the control being taught, following it while it moves.
/// </summary>
[Script("Corvane")]
public sealed class GuideMask : Component
{
    private static readonly int radiusId = Shader.PropertyToId("_Radius");
    private static readonly int centerXId = Shader.PropertyToId("_Center_X");
    private static readonly int centerYId = Shader.PropertyToId("_Center_Y");
    private static readonly int centerXrId = Shader.PropertyToId("_Center_XR");
    private static readonly int centerYrId = Shader.PropertyToId("_Center_YR");

    /// <summary>The hole's radius when an effect starts, in the mask's units.</summary>
    private const float Radius = 2f;

    [Stored] private Material? ma;

    [Script, Stored] public float ChangeSpeed = 1f;
    [Script, Stored] public float Acceleration;
    [Script, Stored] public float waitTime = 0.8f;
    [Script, Stored] public RectTransform? uiRect;
    [Script, Stored] public Camera? cam;
    [Script, Stored] public RectTransform? rootRect;

    /// <summary>
    /// The radius after the last step, before it is clamped to the smallest; it decides when the
    /// shrinking slows.
    /// </summary>
    private float count;
    private bool isPlay;

    /// <summary>The mask made last.</summary>
    [Script]
    public static GuideMask? Instance
    {
        get => EngineModules.Current.Find<GuideMask>();
        set => EngineModules.Current.Set(value);
    }

    /// <summary>Starts the shrinking; without a material yet, once one is found.</summary>
    [Script]
    public void DoChangeEffect()
    {
        if (ma is null)
        {
            isPlay = true;
            return;
        }

        StartRoutine(ChangeEffect(), nameof(ChangeEffect));
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        if (ma is not null)
            return;
        // The default graphic material is shared by ordinary graphics and counts as none.
        ma = Get<Image>()?.Material is { } material && material != Graphic.DefaultGraphicMaterial ? material : null;
        if (ma is null)
        {
            Log.Error("Can not find GuideMaskShader!", this);
            return;
        }

        if (isPlay)
        {
            isPlay = false;
            StartRoutine(ChangeEffect(), nameof(ChangeEffect));
        }
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) =>
        Drawing.Blit(source, destination, ma);

    private System.Collections.IEnumerator ChangeEffect()
    {
        // Both callers start this routine only once the material is set.
        var mask = ma!;
        if (rootRect is not { } root || uiRect is not { } target || cam is not { } camera)
        {
            mask.SetFloat(radiusId, Radius);
            yield return null;
            yield return null;
            yield break;
        }

        mask.SetFloat(radiusId, Radius);
        foreach (var id in (int[])[centerXId, centerYId, centerXrId, centerYrId])
            mask.SetFloat(id, 0.5f);
        var rootSize = root.Rect.Size;
        var pro = rootSize.X / rootSize.Y;
        // Waits in real time, so a paused or slowed game does not hold it up. The target is
        // measured only afterwards, and its size is then kept for the whole run.
        yield return new WaitForRealSeconds(waitTime);

        var addDis = ChangeSpeed;
        var targetSize = target.Rect.Size;
        var uiW = targetSize.X / rootSize.X;
        var uiH = targetSize.Y / rootSize.Y;
        var wide = targetSize.X > targetSize.Y;
        var (a, b) = wide ? (uiH, uiW) : (uiW, uiH);
        // Adds the distances from a corner of an a by b rectangle to two points lying a/2 in from
        // its ends. A 400 by 100 target in a 1000 by 500 root has a = 0.2 and b = 0.4, giving
        // 0.141 + 0.316, about 0.458.
        var minRadius = MathF.Sqrt(a * a / 2f) + MathF.Sqrt(a * a / 2f + b * b - a * b);
        count = Radius;
        while (mask.GetFloat(radiusId) > minRadius)
        {
            var screen = camera.WorldToScreenPoint(target.Position);
            RectTransformUtility.ScreenPointToLocalPointInRectangle(root, new Vector2(screen.X, screen.Y), camera,
                out var local);
            var pivot = target.Pivot;
            // Moves from the target's pivot to its middle, then from an origin in the root's
            // middle to a 0 to 1 range. With pivot 0, width 400, root width 1000 and local X -200,
            // the result is 0.5.
            var cx = (local.X + (0.5f - pivot.X) * targetSize.X + rootSize.X / 2f) / rootSize.X;
            var cy = (local.Y + (0.5f - pivot.Y) * targetSize.Y + rootSize.Y / 2f) / rootSize.Y;
            if (wide)
            {
                // Each centre lies half the target's height in from its end; dividing by the
                // aspect turns a fraction of the root's height into one of its width. In the 400
                // by 100 example that is 0.05, so the centres are cx - 0.15 and cx + 0.15.
                mask.SetFloat(centerXId, cx - uiW / 2f + uiH / 2f / pro);
                mask.SetFloat(centerXrId, cx + uiW / 2f - uiH / 2f / pro);
                mask.SetFloat(centerYId, cy);
                mask.SetFloat(centerYrId, cy);
            }
            else
            {
                mask.SetFloat(centerXId, cx);
                mask.SetFloat(centerXrId, cx);
                mask.SetFloat(centerYId, cy - uiH / 2f + pro * uiW / 2f);
                mask.SetFloat(centerYrId, cy + uiH / 2f - pro * uiW / 2f);
            }

            // Within 0.25 of the end the speed is multiplied by Acceleration every frame, but
            // never falls below 0.05. At the default of 0 it drops to 0.05 at once.
            if (count - minRadius <= 0.25f)
                addDis = MathF.Max(addDis * Acceleration, 0.05f);
            var r = mask.GetFloat(radiusId) - addDis * MathF.Min(Time.FixedDelta, 0.03f);
            count = r;
            // Clamping makes the last step land exactly on the smallest radius, which ends the
            // loop.
            mask.SetFloat(radiusId, MathF.Max(r, minRadius));
            yield return null;
        }

        yield return null;
    }
}
