using Corvane.Engine.Animations;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Hosting;
using Corvane.Runtime.Environment.Fog;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.Render.Scenery;
using Corvane.Runtime.Render.Wrappers;

namespace Corvane.Runtime.World.Combat;

/// <summary>
/// Tints the whole scenery at its event, and the main camera's vertical fog with it: a fade in towards the colour, a
/// hold, and a fade back out, on scaled game time. One scene fade runs at a time in the whole game; an event that
/// comes while one runs is dropped.
/// </summary>
[Script("Corvane")]
public sealed class ActorTriggerSceneFade : ActorTriggerBase
{
    private static int? tintColorId;

    [Stored] private Color color = new(0f, 0f, 0f, 0.5f);

    /// <summary>Seconds of the fade in.</summary>
    [Stored] private float fadeIn = 0.5f;

    /// <summary>Seconds the colour is held.</summary>
    [Stored] private float hold = 1.5f;

    /// <summary>Seconds of the fade out.</summary>
    [Stored] private float fadeOut = 0.5f;

    private float fadeInTime = -1f;
    private float holdTime = -1f;
    private float fadeOutTime = -1f;
    private Color fadeColor = Color.White;
    private VerticalFog? verticalFog;
    private Color verticalFogColor;

    [Script] public float FadeIn => fadeIn;

    [Script] public Color Color => color;

    [Script] public float Hold => hold;

    [Script] public float FadeOut => fadeOut;

    private static int TintColorId => tintColorId ??= Corvane.Engine.Graphics.Shaders.Shader.PropertyToId("_TintColor");

    /// <summary>Whether any scene fade runs now, anywhere in the game.</summary>
    public static bool IsFading => State.IsFading;

    /// <summary>Whether this trigger's fade runs now.</summary>
    public bool IsRunning => fadeInTime >= 0f || holdTime >= 0f || fadeOutTime >= 0f;

    public override void OnEventTriggered(Transform source, Transform? target, AnimatorStateInfo stateInfo)
    {
        if (State.IsFading)
            return;
        State.IsFading = true;
        fadeInTime = 0f;
        holdTime = 0f;
        fadeOutTime = 0f;
        EnableColor();
    }

    public override void UpdateTrigger()
    {
        var delta = Time.Delta;
        if (fadeInTime >= 0f)
            StepFadeIn(delta);
        else if (holdTime >= 0f)
            StepHold(delta);
        else if (fadeOutTime >= 0f)
            StepFadeOut(delta);
    }

    /// <summary>Remembers the fog's colour and switches the colour keywords on across the scenery.</summary>
    [Script]
    public void EnableColor()
    {
        var camera = Camera.Main;
        if (camera is null)
            return;
        verticalFog = camera.Get<VerticalFog>();
        if (verticalFog is not null)
            verticalFogColor = verticalFog.Color;
        foreach (var group in SceneRenderers.Instances)
        {
            foreach (var renderer in group.Renderers)
            {
                renderer.SetKeyword(ShaderKeywordExtensions.MainColor);
                renderer.SetKeyword(ShaderKeywordExtensions.TintColor);
            }
        }
    }

    [Script]
    public void SetColor(Color value)
    {
        foreach (var group in SceneRenderers.Instances)
        {
            foreach (var renderer in group.Renderers)
            {
                renderer.PropertyBlock.SetVector(ShaderProperty.MainColor, value);
                renderer.PropertyBlock.SetVector(TintColorId, value);
            }
        }
    }

    /// <summary>Gives the fog its colour back and takes the colour off the scenery.</summary>
    [Script]
    public void DisableColor()
    {
        if (!verticalFog.IsMissing)
            verticalFog!.Color = verticalFogColor;
        foreach (var group in SceneRenderers.Instances)
        {
            foreach (var renderer in group.Renderers)
            {
                renderer.UnsetKeyword(ShaderKeywordExtensions.MainColor);
                renderer.UnsetKeyword(ShaderKeywordExtensions.TintColor);
                renderer.ClearPropertyBlock();
            }
        }
    }

    /// <summary>Ends this trigger's fade at once, as when its actor goes: the scenery and fog restored.</summary>
    internal void Abandon()
    {
        if (!IsRunning)
            return;
        fadeInTime = holdTime = fadeOutTime = -1f;
        DisableColor();
        State.IsFading = false;
    }

    private void StepFadeIn(float delta)
    {
        fadeInTime += delta;
        var k = Fraction(fadeInTime, fadeIn);
        fadeColor = Color.White + (color - Color.White) * k;
        SetColor(fadeColor);
        if (!verticalFog.IsMissing)
            verticalFog!.Color = Towards(verticalFog.Color, color, k);
        if (fadeInTime >= fadeIn)
            fadeInTime = -1f;
    }

    private void StepHold(float delta)
    {
        holdTime += delta;
        if (holdTime >= hold)
            holdTime = -1f;
    }

    private void StepFadeOut(float delta)
    {
        fadeOutTime += delta;
        var k = Fraction(fadeOutTime, fadeOut);
        fadeColor = Towards(fadeColor, Color.White, k);
        SetColor(fadeColor);
        if (!verticalFog.IsMissing)
            verticalFog!.Color = Towards(verticalFog.Color, verticalFogColor, k);
        if (fadeOutTime < fadeOut)
            return;
        fadeOutTime = -1f;
        DisableColor();
        State.IsFading = false;
    }

    private static float Fraction(float time, float length) => length > 0f ? Math.Clamp(time / length, 0f, 1f) : 1f;

    private static Color Towards(Color from, Color to, float k) => from + (to - from) * k;

    private static Fade State => EngineModules.Current.Get<Fade>();

    /// <summary>Whether the running engine's scene is fading.</summary>
    private sealed class Fade
    {
        public bool IsFading;
    }
}
