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

/// <summary>The label under which authoring tools show a parameter.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class QvDisplayNameAttribute(string displayName) : Attribute
{
    public string DisplayName { get; } = displayName;
}

/// <summary>The lowest value authoring tools let a float parameter take; the run time does not clamp by it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class QvMinAttribute(float min) : Attribute
{
    public float Min { get; } = min;
}

/// <summary>The lowest and highest value authoring tools let a parameter take; the run time does not clamp by it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class QvRangeAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;

    public float Max { get; } = max;
}

/// <summary>Shows a four-component parameter as a colour trackball of one kind.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class QvTrackballAttribute(QvTrackballAttribute.Mode mode) : Attribute
{
    public enum Mode
    {
        None = 0,
        Lift = 1,
        Gamma = 2,
        Gain = 3,
    }

    public Mode TrackballMode { get; } = mode;
}
