namespace Corvane.Runtime.UI.ScreenAreas;

/// <summary>A placeholder that content carries; it does nothing.</summary>
public sealed class UIReAdjustLocalPosToInt : Component;
