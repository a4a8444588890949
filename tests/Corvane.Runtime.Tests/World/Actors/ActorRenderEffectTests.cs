/*
 * Steps an actor render's dissolve, fade and blink through a TestEngine with a chosen frame length
 * and reads back what each effect wrote. A test makes its engine first, then a render at quality
 * 2, plays an effect, advances a counted number of frames and checks material values or callbacks.
 * Values are read from the first renderer's material, mostly through the copy that MaterialMgr
 * hands out, so a check speaks for that renderer alone.
 */
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.World.Actors.Looks;
using static Corvane.Runtime.Tests.World.Actors.ActorFixture;

namespace Corvane.Runtime.Tests.World.Actors;

/// <summary>The dissolve, fade and blink of an actor render, stepped frame by frame on their material copies.</summary>
public sealed class ActorRenderEffectTests
{
    private static float Value(ActorRender render, string property) =>
        MaterialMgr.Instance.GetClonedMaterial(render.GetRenderers()[0])!.GetFloat(property);

    /// <summary>
    /// Quality 2 puts the "high" variant on the renderer; the fade test relies on that name to tell
    /// the shared material from a copy.
    /// </summary>
    private static ActorRender HighActor()
    {
        var render = Actor(actor => Item(Part(actor, Vector3.Zero)));
        render.SetMaterialQuality(2);
        return render;
    }

    /// <summary>
    /// Both steps must finish on the same frame, so progress goes by frames and not by seconds: 59
    /// frames last about 0.98 s at 1/60 but 5.9 s at 0.1.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void A_dissolve_reaches_one_after_59_frames_whatever_the_frame_rate_and_holds(float step)
    {
        using var engine = new TestEngine(step);
        var render = HighActor();
        render.PlayDissolveEffect(new Engine.Graphics.Textures.Texture2D(1, 1));

        engine.Frames(58);
        var before = MaterialMgr.Instance.GetClonedMaterial(render.GetRenderers()[0])!.GetVector("_PostEffectParam").X;
        engine.Frames(1);
        var reached = MaterialMgr.Instance.GetClonedMaterial(render.GetRenderers()[0])!.GetVector("_PostEffectParam").X;
        // Running on past the end shows that the value neither overshoots one nor falls back.
        engine.Frames(30);

        // The upper bound lies below one so that finishing a frame early, at frame 58, fails.
        Assert.InRange(before, 0.97f, 0.999f);
        Assert.Equal(1f, reached);
        Assert.Equal(1f, MaterialMgr.Instance.GetClonedMaterial(render.GetRenderers()[0])!.GetVector("_PostEffectParam").X);
    }

    [Fact]
    public void A_dissolve_without_a_texture_does_not_start()
    {
        using var engine = new TestEngine();
        var render = HighActor();

        render.PlayDissolveEffect(null);
        engine.Frames(3);

        Assert.False(((ActorRenderDissolveEffect)render.GetRenderEffect(ActoRenderEffectType.DissolveEffect)!).IsPlaying);
        // The keyword is read from SharedMaterial because asking MaterialMgr could itself put a
        // copy on the renderer.
        Assert.False(render.GetRenderers()[0]!.SharedMaterial!.IsKeywordEnabled("ENABLE_POST_EFFECT"));
    }

    [Fact]
    public void A_fade_whose_time_runs_out_exactly_at_zero_completes_and_restores_the_shared_materials()
    {
        using var engine = new TestEngine(step: 0.25f);
        var render = HighActor();
        var calls = 0;
        // The duration is exactly two steps of 0.25, and both numbers are exact in binary, so the
        // remaining time meets zero without rounding.
        render.PlayFadeEffect(false, 0.5f, () => calls++);

        engine.Frame();
        Assert.Equal(1f, render.GetRenderers()[0]!.SharedMaterial!.GetColor("_MainColor").A);
        engine.Frames(2);

        Assert.Equal(1, calls);
        // A copy would be named "high (Instance)"; the bare name proves that the shared material
        // is back.
        Assert.Equal("high", render.GetRenderers()[0]!.SharedMaterial!.Name);

        // A finished fade has nothing left to restore: a copy made since survives a stop.
        MaterialMgr.Instance.GetClonedMaterial(render.GetRenderers()[0])!.EnableKeyword("MARK");
        render.StopAllRenderEffects();
        Assert.True(render.GetRenderers()[0]!.SharedMaterial!.IsKeywordEnabled("MARK"));
    }

    [Fact]
    public void A_fade_in_during_a_fade_out_calls_the_fade_out_action_at_once_and_rises_from_nothing()
    {
        using var engine = new TestEngine(step: 0.1f);
        var render = HighActor();
        var heard = new List<string>();
        render.PlayFadeEffect(false, 1f, () => heard.Add("out"));
        engine.Frames(3);

        // The fade out is 0.3 s into its one second here. Its action runs inside this call, before
        // another frame, and the alpha is already zero.
        render.PlayFadeEffect(true, 1f, () => heard.Add("in"));
        var alphas = new List<float>();
        Assert.Equal(["out"], heard);
        Assert.Equal(0f, AlphaOf(render));
        for (var i = 0; i < 5; i++)
        {
            engine.Frame();
            alphas.Add(AlphaOf(render));
        }

        // Comparing with the sorted list lets neighbours be equal, so the next check demands a
        // real rise. Five frames cover only 0.5 s of the second, which is why "in" is still
        // unheard.
        Assert.Equal(alphas.Order(), alphas);
        Assert.True(alphas[^1] > alphas[0]);
        Assert.Equal(["out"], heard);
    }

    [Fact]
    public void A_fade_out_during_a_fade_in_calls_the_fade_in_action_and_next_writes_full_opacity()
    {
        using var engine = new TestEngine(step: 0.1f);
        var render = HighActor();
        var heard = new List<string>();
        render.PlayFadeEffect(true, 1f, () => heard.Add("in"));
        engine.Frames(3);

        render.PlayFadeEffect(false, 1f, () => heard.Add("out"));
        engine.Frame();

        Assert.Equal(["in"], heard);
        // The fade out starts from full opacity, not from the level the fade in had reached after
        // 0.3 s.
        Assert.Equal(1f, AlphaOf(render));
    }

    [Fact]
    public void A_second_fade_in_restarts_and_replaces_the_pending_action_uncalled()
    {
        using var engine = new TestEngine(step: 0.1f);
        var render = HighActor();
        var heard = new List<string>();
        render.PlayFadeEffect(true, 1f, () => heard.Add("first"));
        engine.Frames(5);

        render.PlayFadeEffect(true, 1f, () => heard.Add("second"));
        // Twelve frames make 1.2 s, enough for the second fade to finish. Restarting in the same
        // direction drops the waiting action, whereas reversing the direction calls it.
        engine.Frames(12);

        Assert.Equal(["second"], heard);
    }

    [Fact]
    public void A_blink_at_60_frames_a_second_rises_holds_at_ten_falls_and_ends_after_about_0_3_s()
    {
        using var engine = new TestEngine(step: 1f / 60f);
        var render = HighActor();
        var blink = (ActorRenderBlinkEffect)render.GetRenderEffect(ActoRenderEffectType.BlinkEffect)!;
        render.PlayBlinkEffect();
        var written = new List<float>();
        var frames = 0;
        // The limit of 60 frames, one second, ends the loop if the blink never stops.
        while (blink.IsPlaying && frames < 60)
        {
            engine.Frame();
            frames++;
            written.Add(Value(render, "_RimIntensity"));
            // Playing again while the blink rises must not restart it: a restart would write 0
            // again as the first frame did, yet the third value has to be 10.
            if (frames == 2)
                render.PlayBlinkEffect();
        }

        Assert.Equal(0f, written[0]);
        Assert.InRange(written[1], 0.1f, 9.9f);
        Assert.Equal(10f, written[2]);
        var falling = written.Skip(written.LastIndexOf(10f) + 1).ToList();
        Assert.Equal(falling.OrderDescending(), falling);
        // This range admits 17 to 20 frames at 60 a second; 18 frames are 0.3 s.
        Assert.InRange(frames / 60f, 0.28f, 0.34f);
        Assert.False(render.GetRenderers()[0]!.SharedMaterial!.IsKeywordEnabled("ENABLE_RIM"));
    }

    private static float AlphaOf(ActorRender render) =>
        MaterialMgr.Instance.GetClonedMaterial(render.GetRenderers()[0])!.GetColor("_MainColor").A;
}
