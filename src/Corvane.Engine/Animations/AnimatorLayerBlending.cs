namespace Corvane.Engine.Animations;

/// <summary>How a layer lays its pose over the layers below it.</summary>
[Script]
public enum AnimatorLayerBlending
{
    /// <summary>Replaces the pose below by the layer's weight.</summary>
    Override,

    /// <summary>Adds the change that its clips make from their first keys.</summary>
    Additive,
}
