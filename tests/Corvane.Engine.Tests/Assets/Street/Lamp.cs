namespace Corvane.Engine.Tests.Assets.Street;

/// <summary>The other lamp, of the same short name.</summary>
internal sealed class Lamp : Component;
