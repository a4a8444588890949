namespace Corvane.Runtime.Render.PostProcessing.Parameters;

/// <summary>Registers an effect-settings class: its renderer, where it runs and how authoring tools list it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class QvPostProcessAttribute : Attribute
{
    public QvPostProcessAttribute(Type renderer, QvPostProcessEvent eventType, string menuItem,
        bool allowInSceneView = true)
    {
        this.renderer = renderer;
        this.eventType = eventType;
        this.menuItem = menuItem;
        this.allowInSceneView = allowInSceneView;
    }

    /// <summary>A builtin effect, which the layer renders by type in its fixed order.</summary>
    internal QvPostProcessAttribute(Type renderer, string menuItem, bool allowInSceneView = true)
    {
        this.renderer = renderer;
        this.menuItem = menuItem;
        this.allowInSceneView = allowInSceneView;
        builtinEffect = true;
    }

    public readonly Type renderer;
    public readonly QvPostProcessEvent eventType;
    public readonly string menuItem;
    public readonly bool allowInSceneView;
    internal readonly bool builtinEffect;
}
