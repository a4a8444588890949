namespace Corvane.Runtime.World.Actors.Looks;

/// <summary>A look played on every renderer of an actor render's list, stepped by the actor render once a frame.</summary>
public interface IActorRenderEffect
{
    ActoRenderEffectType GetEffectType();

    void StopEffect();

    void UpdateEffect();
}
