/*
 * Runs whole attacks from the "attack" trigger to the hit on the victim. The trigger starts the
 * Strike state, whose "hit" event halfway makes ActorTriggers play its effect and sound and makes
 * the listener added by ShootAtEachStrike throw a projectile. When that arrives, its callback
 * counts the hit and shows the hurt effects. One test follows a single attack step by step; the
 * other repeats a thousand and checks that the pools get every instance back.
 */
using Corvane.Engine.Animations;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Services.Audio;
using Corvane.Runtime.World.Animators;
using Corvane.Runtime.World.Combat;
using Corvane.Runtime.World.Effects;

namespace Corvane.Runtime.Tests.World.Combat;

/// <summary>Whole attacks: a strike's animation event plays the trigger's effect and sound and throws the projectile.</summary>
public sealed class CombatFlowTests : IDisposable
{
    /// <summary>
    /// Two components joined by a comma, to be placed in the component list that
    /// CombatFixture.Actor builds. Reference 2 is the actor's "Hand", and "shoot" is the key under
    /// which both the projectile and the hurt entry are looked up.
    /// </summary>
    private static readonly string attacker = $$$"""
        {"type": "ActorTriggers", "fields": {
          "effects": [{"eventName": "hit", "referenceNode": {"ref": 2}, "effectAsset": {{{CombatFixture.IdText("spark")}}} }],
          "sounds": [{"eventName": "hit", "audioAsset": {{{CombatFixture.IdText("beep.asset")}}} }]} },
        {"type": "ActorController", "fields": {
          "projectiles": [{"Action": "shoot", "Projectile": {{{CombatFixture.IdText("bolt")}}}, "FromPosition": {"ref": 2}}],
          "hurts": [{"Action": "shoot", "HurtEffect": {{{CombatFixture.IdText("spark")}}}, "HurtPosition": "HurtPoint",
                     "HitCount": 2, "HitInterval": "0.05|0.05", "HitEffect": {{{CombatFixture.IdText("spark")}}} }]} }
        """;

    private readonly CombatFixture combat = new();

    public void Dispose() => combat.Dispose();

    /// <summary>Makes the attacker shoot at the victim at every strike, and counts the hits that land.</summary>
    private static Func<int> ShootAtEachStrike(SceneObject actor, SceneObject victim)
    {
        var controller = actor.Get<ActorController>()!;
        var hurtPoint = victim.Transform.Find("Hand")!;
        var landed = 0;
        actor.Get<Animator>()!.ListenEvent("hit", (_, _) => controller.PlayProjectile("shoot", victim.Transform, hurtPoint, () =>
        {
            landed++;
            controller.PlayHurtShow("shoot", victim.Transform, hurtPoint, null);
        }));
        // The returned function reads the captured variable, so the caller sees the count as it
        // stands at each call.
        return () => landed;
    }

    /// <summary>
    /// Instances already in the Stopping state are left out as well as inactive ones.
    /// </summary>
    private static List<EffectControl> Playing() =>
        [.. SceneObject.FindComponents<EffectControl>().Where(e => e.SceneObject.ActiveInHierarchy && e.State != PlayState.Stopping)];

    [Fact]
    public void A_strike_event_plays_the_effect_and_sound_and_the_projectile_flies_to_a_hit_shown_at_the_victim()
    {
        var hero = combat.Actor(attacker, Vector3.Zero, "Hero");
        var victim = combat.Actor("", new Vector3(0, 0, 5), "Victim");
        var landed = ShootAtEachStrike(hero, victim);
        var hand = hero.Transform.Find("Hand")!;

        hero.Get<Animator>()!.SetTrigger("attack");
        combat.FramesUntil(() => Playing().Count == 1 && AudioManager.Instance.ControllerCount == 1);
        Assert.Equal(hand.Position, Playing()[0].Transform.Position);
        // Waiting for a flight first shows that the hit comes from a projectile that really flew.
        combat.FramesUntil(() => SceneObject.FindComponents<ProjectileSingle>().Any(b => b.IsFlying));
        combat.FramesUntil(() => landed() == 1);

        var hurtPoint = victim.Transform.Find("Hand")!.Position;
        // The position tells the victim's spark, at z 5, from the hero's own at z 0, which may
        // still be playing. Only the start of the name is compared, so a suffix on the instance
        // does no harm.
        Assert.Contains(Playing(), e => e.Transform.Position == hurtPoint && e.SceneObject.Name.StartsWith("Spark"));
    }

    [Fact]
    public void After_a_thousand_attacks_have_played_out_every_instance_cache_has_nothing_out()
    {
        const int attackers = 10;
        const int rounds = 100;
        var counters = new List<Func<int>>();
        var animators = new List<Animator>();
        for (var i = 0; i < attackers; i++)
        {
            var actor = combat.Actor(attacker, new Vector3(i * 2, 0, 0), "Hero" + i);
            var victim = combat.Actor("", new Vector3(i * 2, 0, 3), "Victim" + i);
            counters.Add(ShootAtEachStrike(actor, victim));
            animators.Add(actor.Get<Animator>()!);
        }

        for (var round = 0; round < rounds; round++)
        {
            foreach (var animator in animators)
                animator.SetTrigger("attack");
            // A strike lasts one second and then returns to Idle, so 1.2 s lets it finish before
            // the next trigger and each round gives one hit per attacker.
            combat.Engine.Advance(1.2f);
        }

        // Projectiles of the last rounds may still be on their way, so the full 10 × 100 hits are
        // awaited before the pools are inspected.
        combat.FramesUntil(() => counters.Sum(c => c()) == attackers * rounds);
        combat.Settle();

        // Assert.All passes on an empty collection, so without this the check below could succeed
        // with no caches at all.
        Assert.NotEmpty(GameObjectPool.Instance.GetCaches());
        Assert.All(GameObjectPool.Instance.GetCaches(), cache => Assert.Equal(0, cache.SpawnCount));
        Assert.Empty(Playing());
    }
}
