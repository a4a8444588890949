using Corvane.Engine.UI.Events;

namespace Corvane.Engine.UI.Controls;

/// <summary>A control that acts when clicked with the left button or submitted from the keyboard.</summary>
[Script]
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Stored] private UIEvent onClick = new();

    /// <summary>Raised on each click or submit while interactable; listeners add up.</summary>
    [Script] public UIEvent OnClick { get => onClick; set => onClick = value ?? new UIEvent(); }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left)
            Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActiveAndEnabled || !IsInteractable())
            return;

        // Shows the pressed state for a moment, as a click would.
        ShowState(SelectionState.Pressed, false);
        StartRoutine(FinishSubmit());
    }

    private void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
            onClick.Invoke();
    }

    private System.Collections.IEnumerator FinishSubmit()
    {
        var elapsed = 0f;
        while (elapsed < Colors.FadeDuration)
        {
            elapsed += Time.UnscaledDelta;
            yield return null;
        }

        Refresh(false);
        ShowState(CurrentSelectionState, false);
    }
}
