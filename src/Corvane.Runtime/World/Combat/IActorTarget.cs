namespace Corvane.Runtime.World.Combat;

/// <summary>Whatever a trigger asks for the actor's current target.</summary>
public interface IActorTarget
{
    Transform? Target { get; }
}
