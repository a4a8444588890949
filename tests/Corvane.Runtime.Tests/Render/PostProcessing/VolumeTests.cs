/*
 * Blends volumes into the settings of a layer through the shared QvPostProcessManager. A test
 * makes layers and volumes with the helpers, then calls Blend, which updates one layer and returns
 * its settings for one effect. Volumes have to be set up before that call, since the result
 * reflects the state at the update. The TestEngine field is made anew for each test, because xUnit
 * builds a new instance of the class per test, and Dispose ends it.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Maths;
using Corvane.Runtime.Render.PostProcessing.Effects;
using Corvane.Runtime.Render.PostProcessing.Layer;
using Corvane.Runtime.Render.PostProcessing.Parameters;
using Corvane.Runtime.Render.PostProcessing.Profiles;
using Corvane.Runtime.Render.PostProcessing.Volumes;

namespace Corvane.Runtime.Tests.Render.PostProcessing;

/// <summary>How volumes blend into each layer's settings.</summary>
public sealed class VolumeTests : IDisposable
{
    /// <summary>
    /// Scene layer 8 is bit 256 of a mask. LayerMask.Everything includes it, while new LayerMask(1)
    /// holds just bit 0 and so leaves these volumes out.
    /// </summary>
    private const int VolumeLayer = 8;

    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Without_volumes_every_effect_is_off_at_its_class_defaults()
    {
        var layer = Layer(LayerMask.Everything);

        var bloom = Blend<QvBloom>(layer);

        Assert.False(bloom.enabled.value);
        Assert.Equal(1f, bloom.intensity.value);
    }

    /// <summary>
    /// Intensity starts from the class default 1: 1 + (3 - 1) x 0.3 = 1.6. A weight of 1.5 counts
    /// as 1 and gives 3, not 4. At zero or below the volume is skipped, so even the enabled switch
    /// stays off.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true, 1.6f)]
    [InlineData(1.5f, true, 3f)]
    [InlineData(0f, false, 1f)]
    [InlineData(-1f, false, 1f)]
    public void A_global_volume_blends_by_its_weight_clamped_to_one(float weight, bool enabled, float intensity)
    {
        var layer = Layer(LayerMask.Everything);
        var volume = Volume(0f, weight, Bloom(intensity: 3f));

        var bloom = Blend<QvBloom>(layer);

        Assert.Equal(enabled, bloom.enabled.value);
        Assert.Equal(intensity, bloom.intensity.value, 4);
        // Blending reads the shared profile directly and must not create a private copy of it as a
        // side effect.
        Assert.False(volume.HasInstantiatedProfile());
    }

    [Fact]
    public void Volumes_apply_from_the_lowest_priority_up_so_the_highest_wins()
    {
        var layer = Layer(LayerMask.Everything);
        // The higher priority is registered first, so registration order cannot explain the
        // result. Intensity goes from 1 to 4 at full weight, then halfway to 2, which is 3. The
        // switch takes false at weight 0.5.
        Volume(5f, 0.5f, Bloom(intensity: 2f, enabled: false));
        Volume(0f, 1f, Bloom(intensity: 4f));

        var bloom = Blend<QvBloom>(layer);

        Assert.Equal(3f, bloom.intensity.value, 4);
        Assert.False(bloom.enabled.value);
    }

    [Fact]
    public void Of_equal_priorities_the_later_registered_volume_wins_a_switch()
    {
        var layer = Layer(LayerMask.Everything);
        var first = Bloom(intensity: 2f);
        first.boolSmaller.Override(false);
        var second = Bloom(intensity: 2f);
        second.boolSmaller.Override(true);
        Volume(0f, 1f, first);
        Volume(0f, 1f, second);

        Assert.True(Blend<QvBloom>(layer).boolSmaller.value);
    }

    [Fact]
    public void Local_volumes_inactive_entries_and_volumes_outside_the_mask_change_nothing()
    {
        var seesAll = Layer(LayerMask.Everything);
        var seesDefault = Layer(new LayerMask(1));
        Volume(0f, 1f, Bloom(intensity: 5f)).isGlobal = false;
        var profile = Volume(0f, 1f, Bloom(intensity: 6f), DataAsset.Create<QvColorGrading>()).sharedProfile!;
        // Level 2 makes both the bloom and the grading entry inactive. Grading's enabled value is
        // overridden to true afterwards, which shows that the active flag outranks it.
        profile.SetQualityChange(2);
        profile.GetClorGrading()!.enabled.Override(true);

        Assert.False(Blend<QvBloom>(seesAll).enabled.value);
        Assert.False(Blend<QvColorGrading>(seesAll).enabled.value);

        // Level 0 activates the same entries again. This proves that the volume itself was
        // reachable before, and leaves the mask as the one reason why the second layer stays at 1.
        profile.SetQualityChange(0);
        Assert.Equal(6f, Blend<QvBloom>(seesAll).intensity.value);
        Assert.Equal(1f, Blend<QvBloom>(seesDefault).intensity.value);
    }

    [Fact]
    public void A_volume_s_own_profile_is_a_copy_that_later_changes_to_the_shared_asset_do_not_reach()
    {
        var layer = Layer(LayerMask.Everything);
        var shared = Bloom(intensity: 2f);
        var volume = Volume(0f, 1f, shared);

        // Reading Profile makes the private copy, so it has to come before the shared intensity
        // changes to 9. From then on blending uses the copy, which still holds 2.
        var own = volume.Profile;
        shared.intensity.Override(9f);

        Assert.True(volume.HasInstantiatedProfile());
        Assert.NotSame(shared, own.settings[0]);
        Assert.Equal(2f, Blend<QvBloom>(layer).intensity.value);
    }

    [Fact]
    public void A_camera_whose_mask_leaves_out_a_curve_volume_keeps_the_base_curve_after_another_camera_blended_it()
    {
        var sees = Layer(LayerMask.Everything);
        var blind = Layer(new LayerMask(1));
        var grading = DataAsset.Create<QvColorGrading>();
        grading.masterCurve.Override(new QvSpline(Curve.Linear(0f, 1f, 1f, 0f), 0f, false, new Vector2(0f, 1f)));
        grading.masterCurve.OnEnable();
        Volume(0f, 1f, grading);

        // Sample 32 lies at time 0.25, where the falling curve gives 0.75 and the rising base
        // curve 0.25. The seeing layer is blended first on purpose: curve blending writes into a
        // spline's own samples, so a base curve shared between layers would carry 0.75 over to the
        // blind one.
        Assert.Equal(0.75f, Blend<QvColorGrading>(sees).masterCurve.value!.cachedData[32], 3);
        Assert.Equal(0.25f, Blend<QvColorGrading>(blind).masterCurve.value!.cachedData[32], 3);
    }

    private static QvPostProcessLayer Layer(LayerMask mask)
    {
        var layer = new SceneObject("Layer").Add<QvPostProcessLayer>();
        layer.volumeLayer = mask;
        return layer;
    }

    private static T Blend<T>(QvPostProcessLayer layer) where T : QvPostProcessEffectSettings
    {
        QvPostProcessManager.Instance.UpdateSettings(layer, null);
        return (T)layer.GetBundle<T>().Settings;
    }

    private static QvBloom Bloom(float intensity, bool enabled = true)
    {
        var bloom = DataAsset.Create<QvBloom>();
        bloom.enabled.Override(enabled);
        bloom.intensity.Override(intensity);
        return bloom;
    }

    /// <summary>
    /// The volume is global unless a test clears that flag, and the weight is passed on unclamped
    /// so that tests can go outside 0 to 1.
    /// </summary>
    private static QvPostProcessVolume Volume(float priority, float weight, params QvPostProcessEffectSettings[] settings)
    {
        var profile = DataAsset.Create<QvPostProcessProfile>();
        profile.settings.AddRange(settings);
        var owner = new SceneObject("Volume") { Layer = VolumeLayer };
        var volume = owner.Add<QvPostProcessVolume>();
        volume.isGlobal = true;
        volume.priority = priority;
        volume.weight = weight;
        volume.sharedProfile = profile;
        return volume;
    }
}
