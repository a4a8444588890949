namespace Corvane.Engine.Input.Gestures;

/// <summary>
/// Hosts gesture recognition: while at least one host is enabled, <see cref="GestureEvents"/> are raised each frame.
/// Several hosts raise them once.
/// </summary>
public sealed class GestureHost : Component
{
    private GestureRecognizer? recognizer;

    protected override void OnEnable()
    {
        recognizer = EngineHost.Running.Gestures;
        recognizer.AddHost();
    }

    protected override void OnDisable()
    {
        if (recognizer is null)
            return;
        recognizer.RemoveHost();
        recognizer = null;
    }
}
