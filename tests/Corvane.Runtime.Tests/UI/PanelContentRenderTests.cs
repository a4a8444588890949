using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Particles;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Masks;
using Corvane.Runtime.UI.Embedding;
using Corvane.Runtime.UI.Ordering;

namespace Corvane.Runtime.Tests.UI;

/// <summary>
/// Effects and models inside panels of a camera canvas, on rendered pixels: where they lie among the panel's own
/// graphics and the panels above, how a mask cuts them, and how particles run while the game clock stands still.
/// Panels are laid out in screen pixels and divided by the canvas scale.
/// </summary>
public sealed class PanelContentRenderTests : IDisposable
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);
    private static readonly Color32 background = (Color32)RenderScene.Background;

    private readonly RenderScene scene = new(PanelLayers.Settings);
    private readonly OverrideOrderGroupMgr groups = OverrideOrderGroupMgr.Instance;

    public PanelContentRenderTests() => groups.SetGroupCanvasOrderInterval(60);

    public void Dispose() => scene.Dispose();

    [GraphicsFact]
    public void An_effect_lies_over_its_panels_image_and_under_a_nested_canvas_after_it()
    {
        var panel = Panel(100, 1f);
        UiParts.Image(panel, Color.Red, 0, 0, 64, 48, "Back");
        var effect = Effect(panel, 16, 12, 32, 24);
        var cube = Cube(effect, 16, 12, 0, 16, Transparent(Color.Green));
        cube.SharedMaterial!.SetFloat("_ZWrite", 0f);
        var nested = UiParts.Add<RectTransform>(panel, 0, 0, 64, 48, "Popup").SceneObject;
        nested.Add<Canvas>();
        nested.Add<UIOverrideOrder>();
        UiParts.Image(nested.Get<RectTransform>()!, Color.Blue, 32, 0, 32, 48, "Cover");
        effect.SceneObject.SetActive(true);

        Frame();
        Frame();

        Assert.Equal(red, scene.Pixel(4, 24));
        Assert.Equal(green, scene.Pixel(28, 24));
        Assert.Equal(blue, scene.Pixel(36, 24));
    }

    [GraphicsTheory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_model_in_a_scrolled_mask_is_cut_at_its_edge_and_hidden_by_the_next_panel(float scale)
    {
        new SceneObject("Sun").Add<Light>().Type = LightType.Directional;
        var panel = Panel(100, scale);
        var clear = UiParts.Add<RectTransform>(panel, 0, 0, 64 / scale, 48 / scale, "UIClearZDepth").SceneObject;
        clear.Add<Canvas>();
        clear.Add<Image>().Material = new Material(Shader.Find("UI/ClearDepth")!);
        clear.SetActive(false);
        var viewport = UiParts.Add<RectMask2D>(panel, 0, 8 / scale, 32 / scale, 32 / scale, "Viewport");
        var content = UiParts.Add<RectTransform>(viewport, 0, 0, 32 / scale, 32 / scale, "Content");
        var holder = UiParts.Add<RectTransform>(content, 8 / scale, 8 / scale, 16 / scale, 16 / scale, "Role")
            .SceneObject;
        holder.SetActive(false);
        var model = holder.Add<UI3DModel>();
        model.SetIsSupportClip(true);
        holder.SetActive(true);
        var role = new SceneObject("Body");
        role.Transform.SetParent(holder.Transform, keepWorldPose: false);
        Cube(role.Transform, 8 / scale, 8 / scale, 0, 16 / scale, RenderScene.Lit(Color.Red));
        model.OnAddGameobject(role);

        var next = Panel(160, scale);
        UiParts.Image(next, Color.Blue, 0, 0, 64 / scale, 20 / scale, "Bar");
        Frame();

        // Scrolled right until the mask's edge runs down the middle of the model.
        content.AnchoredPosition = new Vector2(16 / scale, 0);
        Frame();
        Frame();

        var lit = scene.Pixel(28, 28);
        Assert.True(lit.R > 100 && lit.G < 40 && lit.B < 40, $"the model shows {lit} inside the mask");
        Assert.Equal(background, scene.Pixel(36, 28));
        Assert.Equal(blue, scene.Pixel(28, 18));
    }

    [GraphicsFact]
    public void Particles_of_a_panel_effect_fly_while_the_game_clock_stands_still()
    {
        var panel = Panel(100, 1f);
        var effect = Effect(panel, 0, 0, 64, 48);
        effect.IsIgnoreTimeScale = true;
        var sparks = new SceneObject("Sparks");
        sparks.Transform.SetParent(effect.Transform, keepWorldPose: false);
        sparks.Transform.LocalPosition = new Vector3(8, 24, 0);
        sparks.Transform.LocalRotation = Quaternion.FromEuler(0, 90, 0);
        var system = sparks.Add<ParticleSystem>();
        system.Main.StartSpeed = new MinMaxCurve(100f);
        system.Main.StartSize = new MinMaxCurve(8f);
        system.Main.StartLifetime = new MinMaxCurve(10f);
        system.Main.ScalingMode = ParticleScalingMode.Hierarchy;
        system.Main.SimulationSpace = ParticleSimulationSpace.Local;
        system.Shape.Enabled = false;
        system.Emission.RateOverTime = new MinMaxCurve(0f);
        system.Emission.SetBursts([new ParticleBurst(0f, 1f)]);
        sparks.Add<ParticleSystemRenderer>().SharedMaterial = Particles(Color.Green);
        effect.SceneObject.SetActive(true);
        system.Play();

        Time.Scale = 0f;
        // Half a second of real time at 100 pixels a second carries the spark 50 pixels to the right.
        for (var i = 0; i < 25; i++)
            Frame();
        var spark = scene.Pixel(58, 24);
        Assert.True(spark.G > 200, $"the spark shows {spark} where it should have flown");
        Assert.Equal(background, scene.Pixel(8, 24));
    }

    /// <summary>A root panel drawn by the scene's camera, at an order and a canvas scale.</summary>
    private Canvas Panel(int order, float scale)
    {
        var canvas = new SceneObject($"Panel{order}").Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = scene.Camera;
        canvas.PlaneDistance = 10f;
        canvas.SortingOrder = order;
        canvas.SceneObject.Add<CanvasScaler>().ScaleFactor = scale;
        return canvas;
    }

    /// <summary>An effect holder, left inactive so that the renderers put below it are there when it wakes.</summary>
    private static UIEffect Effect(Component parent, float x, float y, float width, float height)
    {
        var effect = UiParts.Add<RectTransform>(parent, x, y, width, height, "Effect").SceneObject;
        effect.SetActive(false);
        return effect.Add<UIEffect>();
    }

    /// <summary>A cube of <paramref name="side"/> units centred at (x, y, z) of its parent's space.</summary>
    private static MeshRenderer Cube(Component parent, float x, float y, float z, float side, Material material)
    {
        var cube = RenderScene.Add(PrimitiveMeshes.Cube(), material, Vector3.Zero, "Cube");
        cube.Transform.SetParent(parent.Transform, keepWorldPose: false);
        cube.Transform.LocalPosition = new Vector3(x, y, z);
        if (side > 0f)
            cube.Transform.LocalScale = new Vector3(side);
        return cube;
    }

    private static Material Transparent(Color color)
    {
        var material = RenderScene.Unlit(color);
        material.RenderQueue = 3000;
        return material;
    }

    private static Material Particles(Color color)
    {
        var material = new Material(Shader.Find("Corvane/Particles/Alpha Blended")!);
        material.SetColor("_TintColor", color);
        return material;
    }

    /// <summary>The groups hand out their orders once a frame, as the scheduler has them do in the game.</summary>
    private void Frame()
    {
        groups.Update();
        scene.Host.RunFrame();
    }
}
