/*
 * Checks the flight and the callbacks of single projectiles and of volleys. Each test reads a
 * template from JSON, instantiates it, calls Play with a target, and steps the engine until the
 * shot should have arrived. Play takes one callback for the hit and one for completion, and the
 * tests compare their order and timing with distance divided by speed.
 */
using System.Text;
using Corvane.Engine.Assets.Sources;
using Corvane.Runtime.World.Combat;
using Corvane.Runtime.World.Effects;

namespace Corvane.Runtime.Tests.World.Combat;

public sealed class ProjectileTests : IDisposable
{
    /// <summary>
    /// Arrivals are noticed only at whole steps of 0.02 s, hence the margins in the timing ranges.
    /// </summary>
    private readonly TestEngine engine = new(step: 0.02f);
    private readonly Templates templates = new();

    /// <summary>
    /// Ten seconds outlast any flight here, so a trail found fading out was ended by the landing
    /// and not by its own duration.
    /// </summary>
    public ProjectileTests() => templates["trail.prefab"] = Read("""
        {"root": {"name": "Trail", "components": [{"type": "EffectControl", "fields": {"duration": 10, "fadeout": 0}}]}}
        """).Root;

    public void Dispose() => engine.Dispose();

    private Corvane.Engine.Assets.Template Read(string json)
    {
        var read = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "projectile.prefab", templates);
        Assert.Empty(read.Errors);
        return read.Value!;
    }

    /// <summary>
    /// The class name doubles as the component type in the JSON, so it must be a name the template
    /// reader knows.
    /// </summary>
    private T Projectile<T>(string fields) where T : Projectile
    {
        var json = $$$"""{"root": {"name": "Shot", "components": [{"type": "{{{typeof(T).Name}}}", "fields": {{{fields}}} }]}}""";
        return EngineObject.Instantiate(Read(json)).Get<T>()!;
    }

    private static Transform Target(Vector3 position)
    {
        var target = new SceneObject("Target").Transform;
        target.Position = position;
        return target;
    }

    [Fact]
    public void A_shot_that_starts_at_its_target_arrives_on_its_first_step_hit_before_complete()
    {
        var shot = Projectile<ProjectileSingle>("{}");
        var calls = new List<string>();

        // The shot is created at the origin, where the target also stands, so there is no distance
        // to cover.
        shot.Play(Vector3.One, Target(Vector3.Zero), 0, () => calls.Add("hit"), () => calls.Add("complete"));
        engine.Frame();

        Assert.Equal(["hit", "complete"], calls);
        Assert.False(shot.IsFlying);
    }

    [Fact]
    public void A_shot_whose_target_goes_mid_flight_lands_where_the_target_was_last_seen()
    {
        var shot = Projectile<ProjectileSingle>("""{"speed": 4, "acceleration": 0, "moveYMultiplier": 1}""");
        var target = Target(new Vector3(0, 0, 4));
        var hit = false;

        shot.Play(Vector3.One, target, 0, () => hit = true, null);
        // At speed 4 over 4 units the flight takes about a second, so this is near the top of the
        // arc.
        engine.Advance(0.5f);
        Assert.True(shot.Transform.Position.Y > 0.9f, "the arc lifts it");
        target.Position = new Vector3(2, 0, 4);
        // One step lets the shot see the target's new place before it is destroyed. Without it the
        // last position seen would be (0, 0, 4).
        engine.Frame();
        EngineObject.Destroy(target.SceneObject);
        engine.Advance(1.5f);

        Assert.True(hit);
        Assert.Equal(new Vector3(2, 0, 4), shot.Transform.Position);
    }

    [Fact]
    public void A_volley_with_no_flights_completes_on_its_first_step_without_a_hit()
    {
        // With no fields given, the volley has no flights: nothing can arrive, yet completion must
        // still be reported.
        var volley = Projectile<ProjectileMulitiply>("{}");
        var calls = new List<string>();

        volley.Play(Vector3.One, Target(Vector3.UnitZ), 0, () => calls.Add("hit"), () => calls.Add("complete"));
        engine.Frame();

        Assert.Equal(["complete"], calls);
    }

    [Fact]
    public void A_volley_hits_with_its_first_arrival_completes_with_its_last_and_refuses_a_second_play_meanwhile()
    {
        var volley = Projectile<ProjectileMulitiply>("""
            {"projectileObjects": [{"delay": 0}, {"delay": 0.3}]}
            """);
        var calls = new List<(string What, float At)>();
        var start = Time.Now;

        volley.Play(Vector3.One, Target(new Vector3(0, 0, 1)), 0, () => calls.Add(("hit", Time.Now - start)),
            () => calls.Add(("complete", Time.Now - start)));
        // The first play is still under way, so this one is refused and its completion callback
        // runs at once, before the first volley's hit.
        volley.Play(Vector3.One, Target(Vector3.Zero), 0, null, () => calls.Add(("refused", Time.Now - start)));
        engine.Advance(1f);

        Assert.Equal(["refused", "hit", "complete"], calls.Select(c => c.What));
        // One unit at speed 10 takes 0.1 s for the first flight; the second starts 0.3 s later and
        // lands at 0.4 s, which completes the volley.
        Assert.InRange(calls[1].At, 0.09f, 0.13f);
        Assert.InRange(calls[2].At, 0.39f, 0.43f);
    }

    [Fact]
    public void A_default_flight_is_drawn_one_unit_aside_and_above_its_line_at_speed_ten_and_lands_on_the_aim()
    {
        var volley = Projectile<ProjectileMulitiply>("""
            {"projectileObjects": [{"effectPrefab": {"asset": "trail.prefab"}}]}
            """);
        volley.Play(Vector3.One, Target(new Vector3(0, 0, 3)), 0, null, null);
        var flight = volley.ProjectileObjects[0];

        engine.Advance(0.1f);
        // Kept in a local so that the same instance can be examined after the flight has ended.
        var trail = flight.Effect!;
        // After 0.1 s at speed 10 the flight is one unit along z, drawn one unit to the side and
        // one above. The tolerance allows for the step size.
        Assert.Equal(new Vector3(-1f, 1f, 1f), trail.Transform.Position, new Vector3Tolerance(0.05f));
        // Brings the total to 0.4 s, past the 0.3 s that 3 units take. By then the offset must be
        // gone and the trail exactly on the target.
        engine.Advance(0.3f);

        Assert.False(flight.Playing);
        Assert.Equal(new Vector3(0, 0, 3), trail.Transform.Position);
        Assert.Equal(PlayState.Fadeouting, trail.State);
    }

    private sealed class Templates : Dictionary<string, EngineObject>, Engine.Assets.IAssetResolver
    {
        public EngineObject? Resolve(string path, Type type) => TryGetValue(path, out var found) ? found : null;

        public string? PathOf(EngineObject asset) => null;
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant is a
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
