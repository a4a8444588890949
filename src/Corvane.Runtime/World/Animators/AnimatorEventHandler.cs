using Corvane.Engine.Animations;

namespace Corvane.Runtime.World.Animators;

/// <summary>A listener of one animator event: the event's text parameter and the state it came from.</summary>
[Script("Corvane")]
public delegate void AnimatorEventHandler(string param, AnimatorStateInfo stateInfo);
