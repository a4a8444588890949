/*
 * Tests the life of an effect, from its delay through playing and fading to its stop, and the
 * notices it gives on the way. Effect() instantiates one from JSON with a particle system and an
 * animator below it; Run() resets it, registers both callbacks, plays it and records each change
 * with its time. The engine steps by 0.1 s, so a change is seen in the first frame at or after the
 * moment it is due.
 */
using System.Globalization;
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Particles;
using Corvane.Runtime.World.Effects;
using Corvane.Testing;

namespace Corvane.Runtime.Tests.World.Effects;

public sealed class EffectControlTests : IDisposable
{
    private readonly TestEngine engine = new(step: 0.1f);

    public void Dispose() => engine.Dispose();

    /// <summary>An effect with a particle system and an animator below its root.</summary>
    private static EffectControl Effect(float delay = 0f, float duration = 0.5f, float fadeout = 0.3f, bool looping = false)
    {
        // The invariant culture writes decimals with a point; a culture with a decimal comma would
        // break the JSON.
        var fields = string.Create(CultureInfo.InvariantCulture,
            $"\"delay\": {delay}, \"duration\": {duration}, \"fadeout\": {fadeout}, \"looping\": {(looping ? "true" : "false")}");
        // A plain raw string with a marker to replace, as interpolation would clash with the
        // braces of the JSON.
        var json = """
            {"root": {"name": "Spark", "components": [{"type": "EffectControl", "fields": {FIELDS}}],
             "children": [
               {"name": "Sparks", "components": [{"type": "ParticleSystem", "fields": {"main": {"playOnAwake": false}}}]},
               {"name": "Flash", "components": [{"type": "Animator"}]}]}}
            """.Replace("FIELDS", fields, StringComparison.Ordinal);
        var template = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "spark.prefab").Value!;
        return EngineObject.Instantiate(template).Get<EffectControl>()!;
    }

    /// <summary>Plays the effect and notes, in seconds since the play, when its state and notices changed.</summary>
    private List<(float Seconds, string What)> Run(EffectControl effect, float seconds)
    {
        var seen = new List<(float, string)>();
        var start = Time.Now;
        // Reset comes before the callbacks are registered, and Play after them; the other tests
        // keep this order too.
        effect.Reset();
        effect.WaitFadout(() => seen.Add((MathF.Round(Time.Now - start, 2), "fadeout")));
        effect.WaitFinsh(() => seen.Add((MathF.Round(Time.Now - start, 2), "finish")));
        effect.Play();
        // Taken after Play, so the change that Play itself makes is not recorded.
        var last = effect.State;
        // Summed steps of 0.1 can end just short of the limit; the margin avoids one frame too
        // many.
        while (Time.Now - start < seconds - 0.001f)
        {
            engine.Frame();
            // The state is read after the frame, so a notice given during the frame is listed
            // before the state that goes with it.
            if (effect.State != last)
                seen.Add((MathF.Round(Time.Now - start, 2), (last = effect.State).ToString()));
        }

        return seen;
    }

    /// <summary>
    /// Duration and fade are 0.5 and 0.3 s. The second row still fades at 0.5 and not at 0.7, as
    /// the duration counts from Play and includes the delay. At double speed the fade is due at
    /// 0.25 s and seen at 0.3, and the finish at 0.8 / 2 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "0.1 Playing|0.5 fadeout|0.5 Fadeouting|0.8 finish|0.8 Stopping")]
    [InlineData(0.2f, 1f, "0.2 Playing|0.5 fadeout|0.5 Fadeouting|0.8 finish|0.8 Stopping")]
    [InlineData(0f, 2f, "0.1 Playing|0.3 fadeout|0.3 Fadeouting|0.4 finish|0.4 Stopping")]
    public void It_starts_after_its_delay_fades_after_its_duration_and_finishes_after_the_fade_in_effect_time(
        float delay, float speed, string expected)
    {
        var effect = Effect(delay);
        effect.PlaybackSpeed = speed;

        var seen = Run(effect, 1f);

        Assert.Equal(expected, string.Join('|', seen.Select(s => $"{s.Seconds:0.0#} {s.What}")));
    }

    [Fact]
    public void Its_parts_start_with_it_stop_at_its_fade_and_take_its_speed()
    {
        var effect = Effect();
        var sparks = effect.ParticleSystems.Single();
        var flash = effect.Animators.Single();
        effect.PlaybackSpeed = 0.5f;

        // At half speed this is 0.1 s of effect time, well before the fade.
        Run(effect, 0.2f);
        Assert.True(sparks.IsEmitting);
        Assert.True(flash.Enabled);
        Assert.Equal((0.5f, 0.5f), (sparks.Main.SimulationSpeed, flash.Speed));

        // Stop acts at once on both parts; no frame is needed.
        effect.Stop();
        Assert.False(sparks.IsEmitting);
        Assert.False(flash.Enabled);
    }

    [Fact]
    public void A_pause_holds_its_time_only_while_playing_and_play_again_restarts_after_a_fade_notice()
    {
        var effect = Effect(delay: 0.3f);
        var fades = 0;
        effect.Reset();
        // An empty callback, because a finish without one is logged as an error.
        effect.WaitFinsh(() => { });
        effect.Play();
        // Still in its delay, so this pause has no effect, and three frames later the delay of 0.3
        // s is over.
        effect.Pause();
        engine.Frames(3);
        Assert.Equal(PlayState.Playing, effect.State);

        effect.Pause();
        // One second is longer than duration and fade together; only a held clock keeps the effect
        // from finishing.
        engine.Frames(10);
        Assert.True(effect.IsPaused);
        effect.Resume();
        effect.FadeoutEvent += () => fades++;
        // Playing again gives the fade notice at once, then goes back to pending.
        effect.Play();

        Assert.Equal((1, PlayState.Pending), (fades, effect.State));
        // One frame of 0.1 s is enough here, so the replay does not wait out the 0.3 s delay
        // again.
        engine.Frame();
        Assert.Equal(PlayState.Playing, effect.State);
    }

    [Fact]
    public void A_finish_without_a_callback_and_a_finish_awaited_on_a_loop_are_reported()
    {
        using var log = new LogCapture();
        // Over after 0.1 s with no fade, so three frames see it stopped.
        var plain = Effect(duration: 0.1f, fadeout: 0f);
        plain.Reset();
        plain.Play();
        engine.Frames(3);
        Assert.True(plain.IsStopped);
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text.Contains("WaitFinsh", StringComparison.Ordinal));

        var looping = Effect(duration: 0.1f, looping: true);
        var notices = 0;
        looping.Reset();
        looping.WaitFinsh(() => notices++);
        looping.WaitFadout(() => notices++);
        looping.Play();
        // Two seconds are twenty durations, yet the loop gives neither notice and goes on playing.
        engine.Frames(20);

        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text.Contains("循环", StringComparison.Ordinal));
        Assert.Equal((0, PlayState.Playing), (notices, looping.State));
    }
}
