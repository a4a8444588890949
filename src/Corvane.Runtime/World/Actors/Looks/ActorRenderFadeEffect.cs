using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.Materials;

namespace Corvane.Runtime.World.Actors.Looks;

/// <summary>
/// Fades an actor in or out by alpha blending its material copies over scaled seconds, then calls its completion
/// action and puts the renderers back on their shared materials. A new play in the other direction cuts the running
/// one short and calls its action at once.
/// </summary>
public sealed class ActorRenderFadeEffect(List<ActorRender.RenderItem> renderList) : IActorRenderEffect
{
    private const float SourceAlpha = 5f;
    private const float OneMinusSourceAlpha = 10f;
    private const float CullBack = 2f;

    private static readonly string[] fadeKeywords = ["ENABLE_MAIN_TEX_USE_CHANNEL_RGB", "ENABLE_ALPHA_BLEND"];

    private float fadeout = -1f;
    private float fadeoutTotal = -1f;
    private float fadein = -1f;
    private float fadeinTotal = -1f;
    private bool isPlaying;
    private Action? fadeoutCallback;
    private Action? fadeinCallback;
    private readonly List<ActorRender.RenderItem>? renderList = renderList;

    public bool IsPlaying => isPlaying;

    public ActoRenderEffectType GetEffectType() => ActoRenderEffectType.FadeEffect;

    public void PlayEffect(bool isFadeIn, float fadeTime, Action? callback)
    {
        isPlaying = true;
        if (isFadeIn)
            PlayFadeIn(fadeTime, callback);
        else
            PlayFadeout(fadeTime, callback);
    }

    /// <summary>Fades in over <paramref name="time"/>; a running fade-out ends at once, invisible, calling its action.</summary>
    public void PlayFadeIn(float time, Action? callback)
    {
        fadeinCallback = callback;
        fadein = fadeinTotal = time;
        if (fadeout <= 0f)
            return;
        fadeout = fadeoutTotal = -1f;
        SetAlpha(0f);
        Take(ref fadeoutCallback)?.Invoke();
    }

    /// <summary>Fades out over <paramref name="time"/>; a running fade-in ends at once, calling its action.</summary>
    public void PlayFadeout(float time, Action? callback)
    {
        fadeoutCallback = callback;
        fadeout = fadeoutTotal = time;
        if (fadein <= 0f)
            return;
        fadein = fadeinTotal = -1f;
        Take(ref fadeinCallback)?.Invoke();
    }

    public void UpdateEffect()
    {
        if (!isPlaying)
            return;
        if (fadeout > 0f)
            UpdateFadeOutEffect();
        else if (fadein > 0f)
            UpdateFadeInEffect();
    }

    /// <summary>
    /// One frame of a fade-out. A fade whose remaining time lands exactly on 0 completes then, since at 0 it no
    /// longer counts as running and would otherwise wait for good.
    /// </summary>
    public void UpdateFadeOutEffect()
    {
        SetAlpha(fadeout / fadeoutTotal);
        fadeout -= Time.Delta;
        if (fadeout > 0f)
            return;
        fadeout = fadeoutTotal = -1f;
        Take(ref fadeoutCallback)?.Invoke();
        StopEffect();
    }

    public void UpdateFadeInEffect()
    {
        SetAlpha(1f - fadein / fadeinTotal);
        fadein -= Time.Delta;
        if (fadein > 0f)
            return;
        fadein = fadeinTotal = -1f;
        Take(ref fadeinCallback)?.Invoke();
        StopEffect();
    }

    /// <summary>Turns every copy into an alpha-blended one of this opacity, keeping its colour.</summary>
    public void SetAlpha(float alpha)
    {
        if (renderList is null)
            return;
        foreach (var item in renderList)
        {
            if (ActorRender.Copy(item) is not { } material)
                continue;
            material.SetFloat(ShaderProperty.SrcBlend, SourceAlpha);
            material.SetFloat(ShaderProperty.DstBlend, OneMinusSourceAlpha);
            material.SetFloat("_ZWrite", 1f);
            material.SetFloat("_CullMode", CullBack);
            material.SetFloat("_Cull", CullBack);
            material.ShaderKeywords = fadeKeywords;
            var color = material.HasProperty(ShaderProperty.MainColor) ? ShaderProperty.MainColor : ShaderProperty.Color;
            var value = material.GetColor(color);
            material.SetColor(color, new Color(value.R, value.G, value.B, alpha));
        }
    }

    /// <summary>Ends the fade without calling its actions and puts the renderers back on their shared materials.</summary>
    public void StopEffect()
    {
        if (!isPlaying)
            return;
        isPlaying = false;
        fadeout = fadeoutTotal = fadein = fadeinTotal = -1f;
        fadeoutCallback = null;
        fadeinCallback = null;
        if (renderList is null)
            return;
        foreach (var item in renderList)
            MaterialMgr.Instance.ResumeSharedMaterials(item.renderer);
    }

    private static Action? Take(ref Action? callback)
    {
        var taken = callback;
        callback = null;
        return taken;
    }
}
