namespace Corvane.Engine.Assets;

/// <summary>A mark on a stored field that tells authoring tools how to show it.</summary>
public abstract class FieldDrawingAttribute : Attribute;
