using Corvane.Engine.Assets;

namespace Corvane.Runtime.Core.Authoring;

/// <summary>Shows a text field as a picker of a tag.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TagAttribute : FieldDrawingAttribute;
