/*
 * Drives a hit flash by rewriting the rim intensity on the listed renderers' own material copies,
 * one write per update. PlayEffect arms three countdowns and switches the rim keyword on;
 * UpdateEffect then drains them in order and finishes through StopEffect, which switches the
 * keyword off. ActorRender creates the object, shares its item list with it and makes the
 * per-frame calls.
 */
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.World.Actors.Looks;

/// <summary>
/// A short rim flash for a hit: the rim rises over 0.02 s, holds for 0.03 s and fades over 0.25 s, on scaled time.
/// A play while one runs is ignored.
/// </summary>
public sealed class ActorRenderBlinkEffect(List<ActorRender.RenderItem> renderList) : IActorRenderEffect
{
    private const string RimKeyword = "ENABLE_RIM";
    private const float FadeIn = 0.02f;
    private const float Hold = 0.03f;
    private const float FadeOut = 0.25f;
    /// <summary>
    /// Holds only until the first update, which writes 0 because the rise starts from nothing.
    /// </summary>
    private const float BaseIntensity = 0.4f;
    private const float Fresnel = 4f;

    /// <summary>What the rim intensity is at full flash.</summary>
    private const float PeakIntensity = 10f;

    private float blinkTime = -1f;
    private float blinkHoldTime = -1f;
    private float blinkOutTime = -1f;
    private float blinkFadeInTotalTime = -1f;
    private float blinkFadeOutTotalTime = -1f;
    private bool isPlaying;
    private readonly List<ActorRender.RenderItem>? renderList = renderList;

    public bool IsPlaying => isPlaying;

    public ActoRenderEffectType GetEffectType() => ActoRenderEffectType.BlinkEffect;

    public void PlayEffect()
    {
        if (isPlaying || renderList is null)
            return;
        isPlaying = true;
        blinkTime = blinkFadeInTotalTime = FadeIn;
        blinkHoldTime = Hold;
        blinkOutTime = blinkFadeOutTotalTime = FadeOut;
        foreach (var item in renderList)
        {
            if (ActorRender.Copy(item) is not { } material)
                continue;
            material.EnableKeyword(RimKeyword);
            material.SetFloat(ShaderProperty.RimIntensity, BaseIntensity);
            material.SetFloat(ShaderProperty.RimFresnel, Fresnel);
        }
    }

    public void UpdateEffect()
    {
        if (!isPlaying)
            return;
        float value;
        // One phase runs per call, and time overshooting its end is not carried into the next.
        // With 0.05 s frames the rise writes just 0 and the hold just 10.
        if (blinkTime > 0f)
        {
            value = 1f - blinkTime / blinkFadeInTotalTime;
            blinkTime -= Time.Delta;
        }
        else if (blinkHoldTime > 0f)
        {
            blinkHoldTime -= Time.Delta;
            value = 1f;
        }
        else if (blinkOutTime > 0f)
        {
            // The time before this step sets the value, so the fade opens at full strength: 0.25 /
            // 0.25 gives 10, then 0.2 / 0.25 gives 8.
            var before = blinkOutTime;
            blinkOutTime -= Time.Delta;
            if (blinkOutTime <= 0f)
            {
                StopEffect();
                return;
            }

            value = before / blinkFadeOutTotalTime;
        }
        else
            return;

        Write(value * PeakIntensity);
    }

    /// <summary>
    /// Also cuts a running flash short. Intensity and countdowns keep their last values; PlayEffect
    /// sets them afresh.
    /// </summary>
    public void StopEffect()
    {
        if (!isPlaying)
            return;
        isPlaying = false;
        if (renderList is null)
            return;
        foreach (var item in renderList)
            ActorRender.Copy(item)?.DisableKeyword(RimKeyword);
    }

    private void Write(float intensity)
    {
        if (renderList is null)
            return;
        foreach (var item in renderList)
            ActorRender.Copy(item)?.SetFloat(ShaderProperty.RimIntensity, intensity);
    }
}
