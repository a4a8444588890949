/*
 * Checks how a 3D model inside a panel adopts the objects given to it: their sorting orders,
 * render queues, layers, grey look and quality level. The constructor puts the model under a
 * canvas at order 100, and tests hang parts below it and then call OnAddGameobject, which takes
 * them in. Material checks read the clone that MaterialMgr keeps for a renderer, not the material
 * the test assigned.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Particles;
using Corvane.Engine.UI;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.Render.Quality;
using Corvane.Runtime.UI.Embedding;
using Corvane.Runtime.UI.Ordering;
using Corvane.Runtime.World.Actors.Attach;

namespace Corvane.Runtime.Tests.UI;

/// <summary>A model shown inside a panel at sorting order 100.</summary>
public sealed class UI3DModelTests : IDisposable
{
    private readonly TestEngine engine = new(settings: PanelLayers.Settings);
    private readonly Shader unlit = Shader.Find("Corvane/Unlit")!;
    private readonly UI3DModel model;

    public UI3DModelTests()
    {
        var panel = new SceneObject("Panel").Add<Canvas>();
        panel.SceneObject.Add<CanvasScaler>();
        panel.SortingOrder = 100;
        var holder = new SceneObject("Model");
        holder.Add<RectTransform>().SetParent(panel.Transform, keepWorldPose: false);
        model = holder.Add<UI3DModel>();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Only the sorting order and material are set here; the part isn't known to the model until
    /// the test hands it or a parent over.
    /// </summary>
    private T Part<T>(SceneObject parent, string name, int order) where T : Renderer, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var renderer = obj.Get<T>() ?? obj.Add<T>();
        renderer.SharedMaterial = new Material(unlit);
        renderer.SortingOrder = order;
        return renderer;
    }

    [Fact]
    public void A_body_sorts_before_its_particles_and_orders_stop_short_of_the_groups_last()
    {
        var role = new SceneObject("Role");
        role.Transform.SetParent(model.Transform, keepWorldPose: false);
        var body = Part<MeshRenderer>(role, "Body", 0);
        var sparks = new SceneObject("Sparks");
        sparks.Transform.SetParent(role.Transform, keepWorldPose: false);
        sparks.Add<ParticleSystem>();
        // The renderer comes with the particle system, so it is fetched and not added.
        var glow = sparks.Get<ParticleSystemRenderer>()!;
        glow.SortingOrder = 5;
        model.OnAddGameobject(role);

        var inc = 0;
        // The authored orders 0 and 5 are two distinct keys, so they become 101 and 102: the gap
        // between them is closed and their sequence kept. The counter ends at 1, the step from the
        // first order used to the last.
        model.SetOverrideOrder(101, 60, 159, ref inc);
        Assert.Equal((101, 102), (body.SortingOrder, glow.SortingOrder));
        Assert.Equal(1, inc);

        // More distinct keys than the interval holds: the rest get its last order but one.
        inc = 0;
        // Starting at 158 with an end of 159, the body takes 158 and the glow would need 159. It
        // is held at 158, so the two share an order.
        model.SetOverrideOrder(158, 60, 159, ref inc);
        Assert.Equal((158, 158), (body.SortingOrder, glow.SortingOrder));
    }

    /// <summary>
    /// The queue follows from the object's name, so renaming a part changes when it draws: the hair
    /// and attire names give 3001, one later than the sword's 3000.
    /// </summary>
    [Theory]
    [InlineData("Hair", 3001)]
    [InlineData("Attire_LOD", 3001)]
    [InlineData("Sword", 3000)]
    public void Parts_get_the_fixed_queue_of_their_name(string name, int queue)
    {
        var part = Part<MeshRenderer>(model.SceneObject, name, 0);
        model.OnAddGameobject(part.SceneObject);
        Assert.Equal(queue, MaterialMgr.Instance.GetClonedMaterial(part)!.RenderQueue);
    }

    [Fact]
    public void Grey_toggles_the_post_effect_and_removing_a_model_gives_its_layer_back()
    {
        var part = Part<MeshRenderer>(model.SceneObject, "Body", 0);
        model.OnAddGameobject(part.SceneObject);
        model.SetIsGrey(true);
        // The same clone is checked after grey goes off again, so the toggle has to change this
        // material in place; a replaced clone would leave the keyword set here.
        var clone = MaterialMgr.Instance.GetClonedMaterial(part)!;
        Assert.True(clone.IsKeywordEnabled("ENABLE_POST_EFFECT"));
        Assert.Equal(1f, clone.GetFloat("_PostEffectType"));
        model.SetIsGrey(false);
        Assert.False(clone.IsKeywordEnabled("ENABLE_POST_EFFECT"));

        Assert.Equal("UI3D", Corvane.Engine.Scenes.Layers.LayerToName(part.SceneObject.Layer));
        // Removal has to restore the layer the part had before it was added, which is 0 for a new
        // object.
        model.OnRemoveGameObject(part.SceneObject);
        Assert.Equal(0, part.SceneObject.Layer);
    }

    [Fact]
    public void An_attachment_that_arrives_later_is_taken_in_and_pinned_to_the_best_quality()
    {
        var slotObject = new SceneObject("Weapon slot");
        slotObject.Transform.SetParent(model.Transform, keepWorldPose: false);
        var slot = slotObject.Add<GameObjectAttach>();
        var quality = slotObject.Add<QualityControlActive>();
        // The slot is handed over while still empty, so the sword below can reach the model only
        // through the slot's later updates.
        model.OnAddGameobject(slotObject);

        var sword = Part<MeshRenderer>(slotObject, "Sword", 0);
        // The sword is not handed to the model; the frames give the slot and the model time to
        // notice it.
        engine.Frames(8);
        Assert.Equal(0, quality.OverrideLevel);
        Assert.Equal("UI3D", Corvane.Engine.Scenes.Layers.LayerToName(sword.SceneObject.Layer));
        Assert.NotNull(slot);

        model.Enabled = false;
        // The pin to level 0 lasts as long as the model is enabled; disabling must release it,
        // whatever value then stands for no override.
        Assert.NotEqual(0, quality.OverrideLevel);
    }
}
