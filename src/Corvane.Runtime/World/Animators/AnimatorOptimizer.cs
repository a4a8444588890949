#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>A marker that content puts on animated objects; it has no settings and does nothing.</summary>
public sealed class AnimatorOptimizer : Component;
