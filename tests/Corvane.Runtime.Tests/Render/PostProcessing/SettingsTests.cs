/*
 * Covers effect settings as data, with no rendering or blending. Settings are made as assets, and
 * the Profile helper puts them into a profile in the order given, which matters to the generic
 * lookup. The tests then read the parameter lists, the override flags, and the active flag that
 * SetQualityChange sets on each bloom and grading entry.
 */
using Corvane.Engine.Assets;
using Corvane.Runtime.Render.PostProcessing.Effects;
using Corvane.Runtime.Render.PostProcessing.Profiles;

namespace Corvane.Runtime.Tests.Render.PostProcessing;

/// <summary>Effect settings' parameter lists and the profile's lookups and quality switch.</summary>
public sealed class SettingsTests
{
    [Fact]
    public void Bloom_lists_its_parameters_in_declaration_order_with_enabled_last()
    {
        var bloom = DataAsset.Create<QvBloom>();

        Assert.Equal(
            [bloom.intensity, bloom.threshold, bloom.softKnee, bloom.anamorphicRatio, bloom.diffusion,
                bloom.dirtTexture, bloom.dirtIntensity, bloom.boolSmaller, bloom.enabled],
            bloom.Parameters);
        // The enabled parameter starts with its override flag on but its value false, so fresh
        // settings take part in blending as switched off.
        Assert.True(bloom.enabled.overrideState);
        Assert.False(bloom.enabled.value);
    }

    [Fact]
    public void Settings_that_a_script_makes_are_enabled_with_their_parameters_as_code_makes_them()
    {
        // DataAsset.Create leaves an effect off, as the bloom test above shows. The Lua
        // constructor differs in that its result is already enabled.
        using var lua = new Corvane.Scripting.LuaState();

        lua.DoString("made = QvPostProcessing.QvBloom()");

        var bloom = lua.GetTable("_G")!.Get<QvBloom>("made");
        Assert.True(bloom.IsEnabled);
        Assert.Equal(DataAsset.Create<QvBloom>().Parameters.Count, bloom.Parameters.Count);
        Assert.Equal("QvBloom", bloom.Name);
    }

    [Fact]
    public void SetAllOverridesTo_may_leave_the_enabled_flag_alone()
    {
        var wave = DataAsset.Create<QvWave>();

        wave.SetAllOverridesTo(true, excludeEnabled: false);
        Assert.All(wave.Parameters, p => Assert.True(p.overrideState));

        // The first call left every flag on, so a flag still on after this one proves that it was
        // skipped.
        wave.SetAllOverridesTo(false, excludeEnabled: true);
        Assert.True(wave.enabled.overrideState);
        Assert.False(wave.waveStrength.overrideState);
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(5, false, false)]
    [InlineData(-1, true, true)]
    public void The_quality_switch_keeps_bloom_below_level_2_and_grading_at_level_0(int quality, bool bloom, bool grading)
    {
        var profile = Profile(DataAsset.Create<QvBloom>(), DataAsset.Create<QvColorGrading>(), DataAsset.Create<QvWave>());
        // Both entries are switched off first, so a level that allows them must turn them on again
        // and cannot pass by leaving them as they were.
        profile.SetQualityChange(2);

        profile.SetQualityChange(quality);

        Assert.Equal(bloom, profile.GetQvBloom()!.active);
        Assert.Equal(grading, profile.GetClorGrading()!.active);
        // Wave is not tied to the level and stays active even at 5.
        Assert.True(profile.GetWaveSetting()!.active);
    }

    [Fact]
    public void The_quality_switch_changes_only_the_entries_a_profile_has()
    {
        var gradingOnly = Profile(DataAsset.Create<QvColorGrading>());
        // The profile has no bloom entry, and the switch has to pass over that gap without
        // throwing.
        gradingOnly.SetQualityChange(3);

        Assert.Null(gradingOnly.GetQvBloom());
        Assert.False(gradingOnly.GetClorGrading()!.active);
    }

    [Fact]
    public void Lookups_match_exact_classes_but_the_generic_getter_takes_subclasses()
    {
        var depth = DataAsset.Create<QvDepthOfField>();
        var profile = Profile(depth, DataAsset.Create<QvBloom>());

        Assert.False(profile.HasSettings(typeof(QvPostProcessEffectSettings)));
        Assert.True(profile.HasSettings(typeof(QvBloom)));
        // Both entries derive from the asked class, and the first in the list is returned.
        // HasSettings compares the exact type, so it finds no entry for the base class.
        Assert.Same(depth, profile.GetSetting<QvPostProcessEffectSettings>());
        Assert.Same(depth, profile.GetDepthOfField());
        Assert.Null(profile.GetWaveSetting());
    }

    [Fact]
    public void An_enabled_profile_drops_entries_whose_asset_is_gone()
    {
        var kept = DataAsset.Create<QvBloom>();
        var gone = DataAsset.Create<QvWave>();
        EngineObject.DestroyImmediate(gone);

        // The helper adds entries after the profile is created, too late for its own enabling to
        // see them. Instantiating makes a copy that is enabled with both entries in its list, and
        // the destroyed one is dropped then.
        var profile = EngineObject.Instantiate(Profile(kept, gone));

        Assert.Equal([kept], profile.settings);
    }

    private static QvPostProcessProfile Profile(params QvPostProcessEffectSettings[] entries)
    {
        var profile = DataAsset.Create<QvPostProcessProfile>();
        profile.settings.AddRange(entries);
        return profile;
    }
}
