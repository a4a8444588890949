using Corvane.Engine.Assets;

namespace Corvane.Engine.Animations;

/// <summary>
/// Code on a state of an animator controller, told when the state is entered, updated and left. Its stored fields
/// come from the controller's source; every animator runs its own copy, made when the animator first takes the
/// controller, so per-animator state in a behaviour is safe. A hook that throws is logged and the animator goes on.
/// </summary>
[Script]
public abstract class StateMachineBehaviour : Asset
{
    /// <summary>After the state became the layer's current or next one.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>In every animator update while the state plays, after its time moved.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>When the state stopped playing: at the end of the fade out of it, or at once when it was left without one.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
