using Corvane.Engine.Assets;

namespace Corvane.Runtime.World.Combat;

/// <summary>Shows a trigger's event-name field as a picker of the animator's event names.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ActorEventAttribute : FieldDrawingAttribute;
