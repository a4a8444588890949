namespace Corvane.Engine.Animations;

/// <summary>A state of an animator controller's layer: a clip played at a speed, its ways out and its behaviours.</summary>
public sealed class AnimatorControllerState
{
    public AnimatorControllerState(string name, string layerName)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layerName + "." + name);
    }

    public string Name { get; }

    /// <summary>The hash of the name alone, the "short" hash.</summary>
    public int NameHash { get; }

    /// <summary>The hash of "Layer.State".</summary>
    public int FullPathHash { get; }

    /// <summary>Null plays nothing: the state holds the pose below it for its length, 1 second.</summary>
    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>The index of the float parameter that the speed is multiplied by, or -1.</summary>
    public int SpeedParameter { get; set; } = -1;

    public string Tag { get; set; } = "";

    public List<AnimatorTransition> Transitions { get; } = [];

    /// <summary>The behaviours as authored; each animator plays its own copies.</summary>
    public List<StateMachineBehaviour> Behaviours { get; } = [];
}
