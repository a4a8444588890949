using Xunit;

namespace Corvane.Testing;

/// <summary>A table of cases that render through a headless window, skipped where <see cref="GraphicsFactAttribute"/> is.</summary>
public sealed class GraphicsTheoryAttribute : TheoryAttribute
{
    public GraphicsTheoryAttribute() => Skip = GraphicsFactAttribute.SkipReason;
}
