using Corvane.Engine.Assets;

namespace Corvane.Runtime.Core.Authoring;

/// <summary>Shows an enumeration field as a mask of its members.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumMaskAttribute : FieldDrawingAttribute;
