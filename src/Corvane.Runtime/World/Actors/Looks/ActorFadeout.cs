using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.World.Actors.Looks;

/// <summary>
/// Fades a fixed, authored set of renderers in or out: each takes its fade material, and a white colour whose alpha
/// follows the fade goes into its property block. The fade material stays on the renderers afterwards.
/// </summary>
[Script("Corvane")]
public sealed class ActorFadeout : Component
{
    [Stored] private RenderItem[] renderList = [];

    private float fadeout = -1f;
    private float fadeoutTotal = -1f;
    private float fadein = -1f;
    private float fadeinTotal = -1f;
    private Action? fadeoutCallback;
    private Action? fadeinCallback;

    [Script] public int GetListSize() => renderList.Length;

    /// <summary>Fades out over <paramref name="time"/> scaled seconds; a running fade-in ends at once, opaque.</summary>
    public void Fadeout(float time, Action? callback)
    {
        fadeoutCallback = callback;
        fadeout = fadeoutTotal = time;
        if (fadein > 0f)
        {
            SetColor(Color.White);
            fadein = fadeinTotal = -1f;
            Take(ref fadeinCallback)?.Invoke();
        }

        SetFadeMaterials();
    }

    /// <summary>Fades in from invisible; a running fade-out ends at once, opaque, calling its action.</summary>
    public void Fadein(float time, Action? callback)
    {
        fadeinCallback = callback;
        fadein = fadeinTotal = time;
        if (fadeout > 0f)
        {
            SetColor(Color.White);
            fadeout = fadeoutTotal = -1f;
            Take(ref fadeoutCallback)?.Invoke();
        }

        SetColor(new Color(1f, 1f, 1f, 0f));
        SetFadeMaterials();
    }

    /// <summary>Forgets the items' property blocks; the next colour write makes them anew.</summary>
    public void ClearCache()
    {
        foreach (var item in renderList)
            item.propertyBlock = null;
    }

    /// <summary>
    /// A fade whose remaining time lands exactly on 0 completes in that frame; at 0 it no longer counts as running
    /// and would otherwise never finish.
    /// </summary>
    protected override void OnUpdate()
    {
        if (fadeout > 0f)
        {
            SetColor(new Color(1f, 1f, 1f, fadeout / fadeoutTotal));
            fadeout -= Time.Delta;
            if (fadeout > 0f)
                return;
            Take(ref fadeoutCallback)?.Invoke();
            SetColor(Color.White);
            fadeout = fadeoutTotal = -1f;
        }
        else if (fadein > 0f)
        {
            SetColor(new Color(1f, 1f, 1f, 1f - fadein / fadeinTotal));
            fadein -= Time.Delta;
            if (fadein > 0f)
                return;
            Take(ref fadeinCallback)?.Invoke();
            SetColor(Color.White);
            fadein = fadeinTotal = -1f;
        }
    }

    private void SetFadeMaterials()
    {
        foreach (var item in renderList)
        {
            if (!item.renderer.IsMissing)
                item.renderer!.SharedMaterial = item.materal;
        }
    }

    private void SetColor(Color color)
    {
        foreach (var item in renderList)
            item.SetColor(color);
    }

    private static Action? Take(ref Action? callback)
    {
        var taken = callback;
        callback = null;
        return taken;
    }

    /// <summary>One faded renderer, its fade material and the block that carries its colour.</summary>
    public sealed class RenderItem
    {
        [Stored] public Renderer? renderer;

        /// <summary>The fade material.</summary>
        [Stored] public Material? materal;

        public MaterialPropertyBlock? propertyBlock;

        /// <summary>Writes the colour as "_MainColor" into the block, and the block to the renderer.</summary>
        public void SetColor(Color color)
        {
            if (renderer.IsMissing)
                return;
            propertyBlock ??= new MaterialPropertyBlock();
            propertyBlock.SetVector(ShaderProperty.MainColor, color);
            renderer!.SetPropertyBlock(propertyBlock);
        }
    }
}
