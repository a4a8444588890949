namespace Corvane.Engine.Animations;

/// <summary>A layer of an animator controller: a state machine with a weight, a blending and an optional mask.</summary>
public sealed class AnimatorControllerLayer(string name)
{
    public string Name { get; } = name;

    /// <summary>The weight that a new animator gives it; the first layer always weighs 1.</summary>
    public float DefaultWeight { get; set; } = 1f;

    public AnimatorLayerBlending Blending { get; set; }

    /// <summary>The bone paths that the layer moves, each with the bones below it; null moves every bone.</summary>
    public string[]? Mask { get; set; }

    public List<AnimatorControllerState> States { get; } = [];

    /// <summary>The index of the state a new animator starts in, or -1 for a layer without states.</summary>
    public int DefaultState { get; set; } = -1;

    /// <summary>Ways out of whatever state plays, tried before the state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = [];
}
