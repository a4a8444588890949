using Corvane.Engine.Physics;

namespace Corvane.Runtime.World.Props;

/// <summary>Hands the scene object of each 2D collider that enters this object's trigger to a script's function.</summary>
[Script]
public sealed class ListenTrigger : Component
{
    public delegate void TriggerEnterDelegate(SceneObject entered);

    /// <summary>Called once for each 2D collider that enters; while it is unset nothing happens.</summary>
    [Script]
    public TriggerEnterDelegate? triggerenter;

    protected override void OnTriggerEnter2D(Collider2D other) => triggerenter?.Invoke(other.SceneObject);
}
