using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.Render.Wrappers;

namespace Corvane.Runtime.World.Actors.Looks;

/// <summary>
/// Flashes a rim light over every renderer below the actor, as on a hit: the rim rises over the fade-in, holds, and
/// falls over the fade-out, on scaled time. Plain renderers take it on their own material copies; renderer wrappers
/// take the rim keyword bit and the intensity in their property blocks.
/// </summary>
[Script("Corvane")]
public sealed class ActorBlinker : Component
{
    private const string RimKeyword = "ENABLE_RIM";
    private const float Fresnel = 2f;

    /// <summary>How far above the base the rim rises at the flash's peak.</summary>
    private const float Flash = 3.5f;

    /// <summary>The rim intensity that the flash starts from and returns to.</summary>
    [Stored] private float rimlimitfloat = 0.4f;

    /// <summary>Suggested phase lengths in seconds, which the scripts read and pass to <see cref="Blink"/>.</summary>
    [Stored] private float fadeIn = 0.01f;

    [Stored] private float fadeHold = 0.05f;
    [Stored] private float fadeOut = 0.25f;

    private float blinkFadeIn = -1f;
    private float blinkFadeInTotal = -1f;
    private float blinkFadeHold = -1f;
    private float blinkFadeOut = -1f;
    private float blinkFadeOutTotal = -1f;
    private Renderer[] blinkRenderers = [];
    private readonly List<CorvaneRenderer> renderers = [];

    [Script] public float FadeIn => fadeIn;

    [Script] public float FadeHold => fadeHold;

    [Script] public float FadeOut => fadeOut;

    /// <summary>Starts a flash with these phase lengths in seconds, over the renderers below the actor now.</summary>
    [Script]
    public void Blink(float fadeIn, float fadeHold, float fadeOut)
    {
        blinkFadeIn = blinkFadeInTotal = fadeIn;
        blinkFadeHold = fadeHold;
        blinkFadeOut = blinkFadeOutTotal = fadeOut;

        foreach (var wrapper in renderers)
        {
            if (!wrapper.IsMissing)
                wrapper.UnsetKeyword(ShaderKeywordExtensions.Rim);
        }

        renderers.Clear();
        SceneObject.GetAllInChildren(renderers);
        foreach (var wrapper in renderers)
            wrapper.SetKeyword(ShaderKeywordExtensions.Rim);

        foreach (var renderer in blinkRenderers)
        {
            if (!renderer.IsMissing)
                renderer.Material?.DisableKeyword(RimKeyword);
        }

        var lit = new List<Renderer>();
        lit.AddRange(SceneObject.GetAllInChildren<MeshRenderer>());
        lit.AddRange(SceneObject.GetAllInChildren<SkinnedMeshRenderer>());
        blinkRenderers = [.. lit];
        foreach (var renderer in blinkRenderers)
        {
            if (renderer.Material is not { } material)
                continue;
            material.EnableKeyword(RimKeyword);
            material.SetFloat(ShaderProperty.RimIntensity, rimlimitfloat);
            material.SetFloat(ShaderProperty.RimFresnel, Fresnel);
        }
    }

    protected override void OnUpdate()
    {
        if (blinkFadeIn > 0f)
        {
            Write((1f - blinkFadeIn / blinkFadeInTotal) * Flash);
            blinkFadeIn -= Time.Delta;
        }
        else if (blinkFadeHold > 0f)
            blinkFadeHold -= Time.Delta;
        else if (blinkFadeOut > 0f)
        {
            Write(blinkFadeOut / blinkFadeOutTotal * Flash);
            blinkFadeOut -= Time.Delta;
            if (blinkFadeOut <= 0f)
                End();
        }
    }

    /// <summary>Materials take the rise over the base; wrappers' blocks take the rise alone.</summary>
    private void Write(float rise)
    {
        foreach (var renderer in blinkRenderers)
        {
            if (!renderer.IsMissing)
                renderer.Material?.SetFloat(ShaderProperty.RimIntensity, rise + rimlimitfloat);
        }

        foreach (var wrapper in renderers)
        {
            if (!wrapper.IsMissing)
                wrapper.PropertyBlock.SetFloat(ShaderProperty.RimIntensity, rise);
        }
    }

    private void End()
    {
        foreach (var renderer in blinkRenderers)
        {
            if (!renderer.IsMissing)
                renderer.Material?.DisableKeyword(RimKeyword);
        }

        blinkRenderers = [];
        foreach (var wrapper in renderers)
        {
            if (!wrapper.IsMissing)
                wrapper.UnsetKeyword(ShaderKeywordExtensions.Rim);
        }

        renderers.Clear();
    }
}
