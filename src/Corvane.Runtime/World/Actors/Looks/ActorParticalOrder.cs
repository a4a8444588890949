namespace Corvane.Runtime.World.Actors.Looks;

/// <summary>Fixes the sort order of the renderer beside it inside a UI 3D model, in place of its layer and queue.</summary>
[Script("Corvane")]
public sealed class ActorParticalOrder : Component
{
    [Script][Stored] public int NormalOrder;
}
