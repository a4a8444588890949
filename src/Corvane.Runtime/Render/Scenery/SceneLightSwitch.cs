/*
 * Applies one of two stored lighting presets to the global RenderSettings when a script calls
 * ActiveWarm or ActiveCool. Both go through Switch, which turns off the light group of the preset
 * being left, copies the new preset's values and turns on its group. Nothing is applied until one
 * of them is called, and no record is kept of which preset is active.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.Scenery;

/// <summary>Switches the scene between a warm and a cool preset of ambient light, reflection, fog and a light group.</summary>
[Script("Corvane")]
public sealed class SceneLightSwitch : Component
{
    /// <summary>One preset.</summary>
    public sealed class LightData
    {
        [Stored] public AmbientMode ambientMode = AmbientMode.Flat;
        [Stored] public float ambientIntensity = 1f;
        [Stored] public Color ambientLight;
        [Stored] public Color ambientSkyColor;
        [Stored] public Color ambientEquatorColor;
        [Stored] public Color ambientGroundColor;
        [Stored] public Cubemap? customReflection;
        [Stored] public bool fog;
        [Stored] public SceneObject? lightGroup;
    }

    [Stored] private LightData warm = new();
    [Stored] private LightData cool = new();

    public LightData Warm => warm;

    public LightData Cool => cool;

    [Script] public void ActiveWarm() => Switch(cool, warm);

    [Script] public void ActiveCool() => Switch(warm, cool);

    private static void Switch(LightData from, LightData to)
    {
        // Only the light group of the old preset is used. It goes off before the new one comes on,
        // so a group shared by both presets ends up active.
        if (!from.lightGroup.IsMissing)
            from.lightGroup!.SetActive(false);
        RenderSettings.AmbientMode = to.ambientMode;
        RenderSettings.AmbientIntensity = to.ambientIntensity;
        RenderSettings.AmbientLight = to.ambientLight;
        RenderSettings.AmbientSkyColor = to.ambientSkyColor;
        RenderSettings.AmbientEquatorColor = to.ambientEquatorColor;
        RenderSettings.AmbientGroundColor = to.ambientGroundColor;
        // Copied even when null, so the previous preset's cubemap does not linger.
        RenderSettings.CustomReflection = to.customReflection;
        RenderSettings.Fog = to.fog;
        if (!to.lightGroup.IsMissing)
            to.lightGroup!.SetActive(true);
    }
}
