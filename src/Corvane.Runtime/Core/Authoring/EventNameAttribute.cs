using Corvane.Engine.Assets;

namespace Corvane.Runtime.Core.Authoring;

/// <summary>Shows the text field of a UI event bind as a picker of the event names of its event table.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EventNameAttribute : FieldDrawingAttribute;
