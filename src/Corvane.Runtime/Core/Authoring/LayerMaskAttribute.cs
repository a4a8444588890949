using Corvane.Engine.Assets;

namespace Corvane.Runtime.Core.Authoring;

/// <summary>Shows an int field as a picker of a mask of layers.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LayerMaskAttribute : FieldDrawingAttribute;
