using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.World.Actors.Looks;

/// <summary>
/// Eats an actor away through a noise texture that the scripts supply: the progress in "_PostEffectParam".x climbs
/// from 0 to 1 by a fixed step each frame, slow at first and fastest past the middle, and then holds until stopped.
/// </summary>
public sealed class ActorRenderDissolveEffect(List<ActorRender.RenderItem> renderList) : IActorRenderEffect
{
    private const int PostEffectDissolve = 3;
    private const string PostEffectKeyword = "ENABLE_POST_EFFECT";

    private readonly List<ActorRender.RenderItem>? renderList = renderList;
    private bool isPlaying;
    private Texture? dissolveTexture;

    public bool IsPlaying => isPlaying;

    public ActoRenderEffectType GetEffectType() => ActoRenderEffectType.DissolveEffect;

    /// <summary>Stops the dissolve and keeps the texture for the next play.</summary>
    public void SetTexture(Texture? texture)
    {
        StopEffect();
        dissolveTexture = texture;
    }

    /// <summary>Starts from nothing dissolved; without a list or a texture it does not start.</summary>
    public void PlayEffect()
    {
        if (isPlaying || renderList is null || dissolveTexture is null)
            return;
        isPlaying = true;
        foreach (var item in renderList)
        {
            if (ActorRender.Copy(item) is not { } material)
                continue;
            material.EnableKeyword(PostEffectKeyword);
            material.SetFloat(ShaderProperty.PostEffectType, PostEffectDissolve);
            material.SetVector(ShaderProperty.PostEffectParam, Vector4.Zero);
            material.SetTexture(ShaderProperty.PostEffectTex, dissolveTexture);
            material.SetTextureScale("_PostEffectTex", Vector2.One);
        }
    }

    /// <summary>One step a frame, whatever the frame's length, so the dissolve always takes the same 59 frames.</summary>
    public void UpdateEffect()
    {
        if (!isPlaying || renderList is null)
            return;
        foreach (var item in renderList)
        {
            if (ActorRender.Copy(item) is not { } material)
                continue;
            var x = material.GetVector("_PostEffectParam").X;
            if (x < 1f)
                material.SetVector(ShaderProperty.PostEffectParam, new Vector4(MathF.Min(x + Step(x), 1f), 0f, 0f, 0f));
        }
    }

    /// <summary>Switches the post effect off, and with it a gray or multi-colour look.</summary>
    public void StopEffect()
    {
        if (!isPlaying)
            return;
        isPlaying = false;
        if (renderList is null)
            return;
        foreach (var item in renderList)
            ActorRender.Copy(item)?.DisableKeyword(PostEffectKeyword);
    }

    private static float Step(float x) => x switch
    {
        <= 0.2f => 0.01f,
        <= 0.4f => 0.015f,
        <= 0.6f => 0.02f,
        <= 0.8f => 0.04f,
        _ => 0.02f,
    };
}
