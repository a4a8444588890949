namespace Corvane.Runtime.World.Actors.Looks;

/// <summary>The kinds of short-lived look that an actor render plays on all of its renderers.</summary>
[Script("Corvane")]
public enum ActoRenderEffectType
{
    DissolveEffect = 0,
    FadeEffect = 1,
    BlinkEffect = 2,
}
