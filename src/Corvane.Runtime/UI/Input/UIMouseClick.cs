using Corvane.Engine.Input;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Events;
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.UI.Input;

/// <summary>
/// Asks the scripts for a click effect wherever the screen is pressed over the UI: a left mouse press, or else the
/// first finger touching down. With no finger on the screen the mouse pointer is the one tested.
/// </summary>
[Script("Game")]
public sealed class UIMouseClick : Component
{
    /// <summary>The effect templates, handed to the scripts as they are.</summary>
    [Stored] private SceneObject[] effects = [];

    /// <summary>The effect object the scripts reuse.</summary>
    [Stored] private SceneObject? effectInstance;

    private RectTransform? rectTransform;
    private Canvas? canvas;

    protected override void OnStart()
    {
        rectTransform = Transform as RectTransform;
        canvas = Get<Canvas>();
        if (canvas is null)
            Log.Error($"UIMouseClick on {SceneObject.Name} has no canvas; it shows no click effects.", this);
    }

    [PerFrame]
    protected override void OnUpdate()
    {
        if (canvas.IsMissing || EventSystem.Current is not { } events)
            return;
        int pointer;
        if (Mouse.WasPressed(MouseButton.Left))
            pointer = Touchscreen.Count > 0 ? Touchscreen.Get(0).FingerId : -1;
        else if (Touchscreen.Count > 0 && Touchscreen.Get(0).Phase == TouchPhase.Began)
            pointer = Touchscreen.Get(0).FingerId;
        else
            return;
        if (events.IsPointerOverObject(pointer))
            EventDispatcher.Instance?.OnUIMouseClickEffect(effectInstance!, effects ?? [], canvas!, Transform);
    }
}
