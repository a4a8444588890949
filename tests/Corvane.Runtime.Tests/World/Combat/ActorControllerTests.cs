/*
 * Plays the hurt, projectile and be-hurt shows of ActorController and checks when the hit
 * callbacks come and whether the spawned instances go back to the pool. Actors are built from JSON
 * component text, which Hurt and Hurts put together for the hurt records. Duel sets an attacker
 * and a victim four units apart, and the test then runs frames until the loads, flights and delays
 * it waits for are over. Several tests destroy one side on the way, to see which callbacks still
 * come and that nothing stays spawned.
 */
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Render;
using Corvane.Runtime.World.Combat;
using Corvane.Runtime.World.Effects;
using Corvane.Testing;

namespace Corvane.Runtime.Tests.World.Combat;

public sealed class ActorControllerTests : IDisposable
{
    private readonly CombatFixture combat = new();

    public void Dispose() => combat.Dispose();

    /// <summary>
    /// With three dollar signs only triple braces insert a value, so the single and double braces
    /// of the JSON stand as they are.
    /// </summary>
    private static string Hurts(string hurts) => $$$"""{"type": "ActorController", "fields": {"hurts": [{{{hurts}}} ]}}""";

    /// <summary>
    /// Builds one hurt record. The interval text holds one number for each hit, parted by bars, and
    /// the defaults give a record with no effects and no hits.
    /// </summary>
    private static string Hurt(string action, string hurtEffect = "", int hitCount = 0, string interval = "",
        string hitEffect = "") =>
        $$$"""
        {"Action": "{{{action}}}", "HurtEffect": {{{CombatFixture.IdText(hurtEffect)}}}, "HurtPosition": "HurtPoint",
         "HitCount": {{{hitCount}}}, "HitInterval": "{{{interval}}}", "HitEffect": {{{CombatFixture.IdText(hitEffect)}}},
         "HitPosition": "HurtPoint", "HitRotation": "HitDirection"}
        """;

    private (ActorController Attacker, Transform Root, Transform HurtPoint) Duel(string components)
    {
        var attacker = combat.Actor(components, Vector3.Zero, "Attacker").Get<ActorController>()!;
        var victim = combat.Actor("", new Vector3(0, 0, 4), "Victim");
        // The victim's "Hand" child serves as the hurt point, apart from the root, so a test can
        // destroy the root and take the point with it.
        return (attacker, victim.Transform, victim.Transform.Find("Hand")!);
    }

    [Fact]
    public void Hits_without_an_effect_come_at_once_and_then_after_each_interval()
    {
        var (attacker, root, hurtPoint) = Duel(Hurts(Hurt("slash", hitCount: 3, interval: "0.1|0.2|0.3")));
        var hits = new List<float>();
        var start = Time.Now;

        attacker.PlayHurtShow("slash", root, hurtPoint, () => hits.Add(MathF.Round(Time.Now - start, 2)));
        combat.Engine.Advance(1f);

        Assert.Equal(3, hits.Count);
        // The first hit does not wait; the second comes after the first interval, at 0.1, and the
        // third after the second interval, at 0.1 + 0.2 = 0.3. The last interval delays no hit.
        // The tolerance is there because hits fall on frames.
        Assert.All(hits.Zip([0f, 0.1f, 0.3f]), h => Assert.Equal(h.Second, h.First, 0.05f));
    }

    [Fact]
    public void Hits_without_an_effect_stop_coming_once_the_attacker_has_gone()
    {
        var (attacker, root, hurtPoint) = Duel(Hurts(Hurt("slash", hitCount: 3, interval: "0.1|0.2|0.3")));
        var hits = 0;

        // The first hit comes inside this call, before the attacker is destroyed, and is the one
        // that is counted; the two still waiting must be dropped.
        attacker.PlayHurtShow("slash", root, hurtPoint, () => hits++);
        EngineObject.Destroy(attacker.SceneObject);
        combat.Engine.Advance(1f);

        Assert.Equal(1, hits);
    }

    [Theory]
    [InlineData("none", 0, 1)]
    [InlineData("slash", 0, 1)]
    [InlineData("slash", 1, 1)]
    public void An_action_with_no_record_or_no_hits_reports_one_whole_hit_at_once(string action, int hitCount, int calls)
    {
        var (attacker, root, hurtPoint) = Duel(Hurts(Hurt("slash", "spark", hitCount, "0")));
        var shown = new List<int>();
        var shares = new List<float>();

        // No frame runs before the checks, so the callback must come from within the call, even
        // where the record names a hurt effect that has yet to load.
        attacker.PlayHurtShow(action, root, hurtPoint, () => shown.Add(1));
        if (hitCount == 0)
            attacker.PlayHurt(action, shares.Add);

        Assert.Equal(calls, shown.Count);
        Assert.All(shares, share => Assert.Equal(1f, share));
    }

    [Fact]
    public void Hit_shares_are_random_within_their_bounds_and_add_up_to_one()
    {
        var (attacker, _, _) = Duel(Hurts(Hurt("combo", hitCount: 4, interval: "0|0|0|0")));
        // The shares are random, so the bounds and the sum are checked over 20 rounds.
        for (var round = 0; round < 20; round++)
        {
            var shares = new List<float>();
            attacker.PlayHurt("combo", shares.Add);
            combat.Engine.Frames(5);

            Assert.Equal(4, shares.Count);
            Assert.Equal(1f, shares.Sum(), 4);
            // The bounds fit four weights between 10 and 98, each divided by their sum. The
            // smallest share is 10 against three of 98, 10 / 304 or about 0.033, and the greatest
            // is 98 against three of 10, 98 / 128 or about 0.766. The small margin allows for
            // float rounding.
            Assert.All(shares, s => Assert.InRange(s, 10f / (10 + 98 * 3) - 1e-6f, 98f / (98 + 10 * 3) + 1e-6f));
        }
    }

    [Fact]
    public void The_hurt_effect_plays_at_the_hurt_point_and_goes_back_to_the_pool_at_its_finish()
    {
        var (attacker, root, hurtPoint) = Duel(Hurts(Hurt("slash", "spark")));
        var before = CombatFixture.SpawnedOut();

        attacker.PlayHurtShow("slash", root, hurtPoint, null);
        // The effect is loaded over some frames, so the test waits for one more instance to be out
        // than before.
        combat.FramesUntil(() => CombatFixture.SpawnedOut() == before + 1);
        combat.Engine.Frame();
        // The cache is picked while its instance is out, since its spawn count is what marks it;
        // the same cache is read again at the end.
        var spark = GameObjectPool.Instance.GetCaches().Single(c => c.SpawnCount > 0);
        var shown = SceneObject.FindComponents<EffectControl>().Single(e => e.SceneObject.ActiveInHierarchy);

        Assert.Equal(hurtPoint.Position, shown.Transform.Position);
        combat.Engine.Advance(0.5f);
        // Nothing is out and one instance lies idle in the cache, so it was given back for reuse
        // and not destroyed.
        Assert.Equal((0, 1), (spark.SpawnCount, spark.CacheCount));
    }

    [Fact]
    public void A_failed_effect_load_is_logged_and_skipped_and_the_hits_go_on()
    {
        using var log = new LogCapture();
        // The hurt effect is spawned once for the show and the hit effect once for each of the two
        // hits, which gives the one and two reports counted below.
        var (attacker, root, hurtPoint) = Duel(Hurts(Hurt("slash", "missing", 2, "0.1|0.1", "missing too")));
        var hits = 0;

        attacker.PlayHurtShow("slash", root, hurtPoint, () => hits++);
        combat.FramesUntil(() => hits == 2);

        // Each failed spawn is reported by the pool, and its error again by the controller.
        var reported = log.OfKind(LogKind.Error).Select(e => e.Text).ToList();
        Assert.Equal(1, reported.Count(t => t == $"This asset: {CombatFixture.Id("missing")} is not a GameObject"));
        Assert.Equal(2, reported.Count(t => t == $"This asset: {CombatFixture.Id("missing too")} is not a GameObject"));
    }

    [Fact]
    public void Instances_that_are_no_effect_or_whose_place_went_are_given_back()
    {
        // The rock loads but is not an effect, while the spark is one whose target is gone by the
        // time it arrives. Both ways must end with the instance given back.
        var hurts = Hurt("slash", "rock", 1, "0", "rock") + "," + Hurt("kick", hitCount: 2, interval: "0|0", hitEffect: "spark");
        var (attacker, root, hurtPoint) = Duel(Hurts(hurts));
        var hits = 0;

        attacker.PlayHurtShow("slash", root, hurtPoint, () => hits++);
        attacker.PlayHurtShow("kick", root, hurtPoint, () => hits++);
        EngineObject.Destroy(root.SceneObject);
        combat.Settle();

        // A hit that has an effect waits for that effect to spawn, unlike one without, so with the
        // target destroyed first no hit is called.
        Assert.Equal(0, hits);
        Assert.Equal(0, CombatFixture.SpawnedOut());
    }

    [Fact]
    public void A_projectile_flies_to_the_hurt_point_calls_the_hit_and_goes_back_with_its_hit_effect()
    {
        // Two records share the action, and the bolt that flies comes from the second.
        var (attacker, root, hurtPoint) = Duel($$$"""
            {"type": "ActorController", "fields": {"projectiles": [
              {"Action": "shoot", "Projectile": {{{CombatFixture.IdText("")}}} },
              {"Action": "shoot", "Projectile": {{{CombatFixture.IdText("bolt")}}} }]}}
            """);
        // The time stays negative until the hit, which tells the wait below that it has not come
        // yet.
        var hitAt = -1f;
        var start = Time.Now;

        attacker.PlayProjectile("shoot", root, hurtPoint, () => hitAt = Time.Now - start);
        var loadTime = 0f;
        combat.FramesUntil(() => SceneObject.FindComponents<ProjectileSingle>().Count == 1);
        loadTime = Time.Now - start;
        var bolt = SceneObject.FindComponents<ProjectileSingle>().Single();
        Assert.True(bolt.IsFlying);
        combat.FramesUntil(() => hitAt >= 0f);

        // Four units at ten a second, after the frames that loaded it.
        Assert.InRange(hitAt, 0.4f, 0.4f + loadTime + 0.05f);
        Assert.Equal(hurtPoint.Position, bolt.Transform.Position);
        Assert.False(bolt.SceneObject.ActiveInHierarchy);
        // The bolt is hidden as soon as it hits, but its hit effect needs time to finish before
        // nothing is left out.
        combat.Engine.Advance(0.5f);
        Assert.Equal(0, CombatFixture.SpawnedOut());
    }

    [Fact]
    public void Without_a_projectile_the_hit_comes_at_once_and_with_effects_off_half_a_second_later_unless_it_died()
    {
        var (attacker, root, hurtPoint) = Duel($$$"""
            {"type": "ActorTriggers"},
            {"type": "ActorController", "fields": {"projectiles": [
              {"Action": "shoot", "Projectile": {{{CombatFixture.IdText("bolt")}}} }]}}
            """);
        var hits = new List<string>();

        // No record has this action, so there is nothing to fly and the hit comes within the call.
        attacker.PlayProjectile("throw", root, hurtPoint, () => hits.Add("at once"));
        attacker.EnableEffect(false);
        // This action has a projectile, but with effects off a delay stands in for the flight: no
        // hit at 0.4 seconds, and one by 0.6.
        attacker.PlayProjectile("shoot", root, hurtPoint, () => hits.Add("later"));
        combat.Engine.Advance(0.4f);
        Assert.Equal(["at once"], hits);
        combat.Engine.Advance(0.2f);
        Assert.Equal(["at once", "later"], hits);

        attacker.PlayProjectile("shoot", root, hurtPoint, () => hits.Add("dead"));
        // The delay ends with the attacker, so a full second later the third hit has still not
        // come.
        EngineObject.Destroy(attacker.SceneObject);
        combat.Engine.Advance(1f);
        Assert.Equal(2, hits.Count);
    }

    [Fact]
    public void A_failed_projectile_spawn_is_logged_and_still_hits()
    {
        using var log = new LogCapture();
        var (attacker, root, hurtPoint) = Duel($$$"""
            {"type": "ActorController", "fields": {"projectiles": [
              {"Action": "shoot", "Projectile": {{{CombatFixture.IdText("nothing")}}} }]}}
            """);
        var hit = false;

        attacker.PlayProjectile("shoot", root, hurtPoint, () => hit = true);
        // The spawn fails only after some frames, and the callback must come even so, or whoever
        // waits for the hit would wait for ever.
        combat.FramesUntil(() => hit);

        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text.Contains("nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void Attacker_or_target_destroyed_in_mid_flight_still_hit_where_the_target_was_and_give_the_bolt_back()
    {
        var projectiles = $$$"""
            {"type": "ActorController", "fields": {"projectiles": [
              {"Action": "shoot", "Projectile": {{{CombatFixture.IdText("bolt")}}} }]}}
            """;
        var (attacker, root, hurtPoint) = Duel(projectiles);
        var (other, otherRoot, otherPoint) = Duel(projectiles);
        // Taken before the root is destroyed, since the hurt point goes with it. Both duels put
        // their victim in the same place, so this one position serves for both bolts.
        var last = hurtPoint.Position;
        var hits = 0;

        attacker.PlayProjectile("shoot", root, hurtPoint, () => hits++);
        other.PlayProjectile("shoot", otherRoot, otherPoint, () => hits++);
        // Both bolts must be in the air first; destroying anything during the load would test
        // another path.
        combat.FramesUntil(() => SceneObject.FindComponents<ProjectileSingle>().Count(b => b.IsFlying) == 2);
        // The first duel loses its target and the second its attacker.
        EngineObject.Destroy(root.SceneObject);
        EngineObject.Destroy(other.SceneObject);
        combat.FramesUntil(() => hits == 2);
        combat.Engine.Advance(0.5f);

        Assert.Equal(0, CombatFixture.SpawnedOut());
        // Bolts that were given back are inactive, so the search has to include those.
        Assert.All(SceneObject.FindComponents<ProjectileSingle>(includeInactive: true), b => Assert.Equal(last, b.Transform.Position));
    }

    [Fact]
    public void An_attacker_destroyed_while_its_effects_and_projectile_load_leaves_nothing_out_or_pending()
    {
        var (attacker, root, hurtPoint) = Duel($$$"""
            {"type": "ActorController", "fields": {
              "hurts": [{{{Hurt("slash", "spark", 2, "0|0", "aura")}}}],
              "projectiles": [{"Action": "shoot", "Projectile": {{{CombatFixture.IdText("bolt")}}} }]} }
            """);
        var calls = 0;

        attacker.PlayHurtShow("slash", root, hurtPoint, () => calls++);
        attacker.PlayProjectile("shoot", root, hurtPoint, () => calls++);
        EngineObject.Destroy(attacker.SceneObject);
        // The spark, the aura and the bolt each have a cache already, before any frame has run, so
        // all three loads are under way when the attacker goes.
        Assert.Equal(3, GameObjectPool.Instance.GetCaches().Count);

        // A cache whose load ends with no wait left goes at the next sweep, so the three are not all seen loaded
        // unless their loads end in one frame: the frames run until none is loading.
        combat.FramesUntil(() => GameObjectPool.Instance.GetCaches().All(c => !c.Loading));
        // A few more frames give any callback or spawn that was wrongly left waiting the chance to
        // show itself.
        combat.Engine.Frames(3);

        // Each wait let go of its cache at once, rather than when the collector finds it.
        Assert.Equal(0, calls);
        Assert.All(GameObjectPool.Instance.GetCaches(), c => Assert.Equal((0, false), (c.SpawnCount, c.Loading)));
    }

    [Fact]
    public void The_be_hurt_effect_attaches_to_its_place_and_goes_back_when_it_finishes()
    {
        // The position refers to the transform with id 2, which is the actor's "Hand", as the
        // parent check below shows.
        var actor = combat.Actor($$$"""
            {"type": "ActorController", "fields": {"beHurtEffecct": {{{CombatFixture.IdText("spark")}}},
              "beHurtPosition": {"ref": 2}, "beHurtAttach": true}}
            """);
        var controller = actor.Get<ActorController>()!;

        controller.PlayBeHurt();
        combat.FramesUntil(() => CombatFixture.SpawnedOut() == 1);
        combat.Engine.Frame();
        var spark = SceneObject.FindComponents<EffectControl>().Single(e => e.SceneObject.ActiveInHierarchy);

        // With attach on, the effect becomes a child of its place and so moves with it, rather
        // than only starting there.
        Assert.Same(actor.Transform.Find("Hand"), spark.Transform.Parent);
        combat.Engine.Advance(0.5f);
        Assert.Equal(0, CombatFixture.SpawnedOut());
    }

    [Fact]
    public void The_main_role_flag_moves_the_area_collider_between_the_main_role_layer_and_the_default()
    {
        var actor = combat.Actor("""
            {"type": "BoxCollider", "id": 5}, {"type": "ActorController", "fields": {"areaCollider": {"ref": 5}}}
            """);
        var controller = actor.Get<ActorController>()!;
        actor.Layer = GameLayers.Role;

        // The actor is on the role layer and not the default one, so turning the flag on leaves
        // its layer alone.
        controller.IsMainRole = true;
        Assert.Equal(GameLayers.Role, actor.Layer);
        // Turning the flag off puts the layer to the default even from the role layer, and it is
        // from the default that the next turn moves it to the main role layer.
        controller.IsMainRole = false;
        Assert.Equal(GameLayers.Default, actor.Layer);
        controller.IsMainRole = true;
        Assert.Equal(GameLayers.MainRole, actor.Layer);
    }
}
