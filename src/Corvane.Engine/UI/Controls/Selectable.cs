using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.UI.Controls;

/// <summary>
/// The base of controls: it tracks whether the pointer is over it or pressing it and whether it is selected, and
/// shows the resulting state (normal, highlighted, pressed, selected, disabled) through a virtual transition, by
/// default a tint or a sprite on its target graphic. Canvas groups above may make it uninteractable.
/// </summary>
[Script]
[Requires(typeof(RectTransform))]
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{

    [Stored] private bool interactable = true;
    [Stored] private Transition transition = Transition.ColorTint;
    [Stored] private ColorBlock colors = ColorBlock.Default;
    [Stored] private SpriteState spriteState;
    [Stored] private Graphic? targetGraphic;
    [Stored] private NavigationMode navigation = NavigationMode.Automatic;

    private bool groupsAllow = true;
    private SelectionState shown = (SelectionState)(-1);

    /// <summary>Every enabled selectable, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => All;

    /// <summary>The running engine's enabled selectables.</summary>
    private static List<Selectable> All => EngineModules.Current.Get<Everyone>();

    [Script]
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            if (!value && EventSystem.Current is { } events && events.CurrentSelectedObject == SceneObject)
                events.SetSelectedObject(null);
            Refresh(false);
        }
    }

    [Script] public Transition Transition { get => transition; set => Set(ref transition, value); }

    [Script] public ColorBlock Colors { get => colors; set => Set(ref colors, value); }

    [Script] public SpriteState SpriteState { get => spriteState; set => Set(ref spriteState, value); }

    [Script] public Graphic? TargetGraphic { get => targetGraphic; set => Set(ref targetGraphic, value); }

    [Script] public NavigationMode Navigation { get => navigation; set => navigation = value; }

    /// <summary>The target graphic, when it is an image.</summary>
    [Script] public Image? Image => targetGraphic as Image;

    [Script] public bool IsPointerInside { get; private set; }

    [Script] public bool IsPointerDown { get; private set; }

    [Script] public bool HasSelection { get; private set; }

    /// <summary>The state as its flags give it now: disabled beats pressed beats selected beats highlighted.</summary>
    [Script]
    public SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : HasSelection ? SelectionState.Selected
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Its own flag and those of the canvas groups above.</summary>
    [Script] public virtual bool IsInteractable() => interactable && groupsAllow;

    /// <summary>Makes it the event system's selection.</summary>
    [Script]
    public virtual void Select()
    {
        if (EventSystem.Current is { AlreadySelecting: false } events)
            events.SetSelectedObject(SceneObject);
    }

    /// <summary>The nearest enabled, interactable selectable from here in <paramref name="direction"/>, or null.</summary>
    [Script]
    public Selectable? FindSelectable(Vector3 direction)
    {
        direction = Vector3.Normalize(direction);
        var from = Transform.Position;
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var other in All)
        {
            if (other == this || !other.IsInteractable() || other.navigation == NavigationMode.None)
                continue;
            var offset = other.Transform.Position - from;
            var along = Vector3.Dot(direction, offset);
            if (along <= 0f)
                continue;

            // Favour what lies straight ahead and near: the projection over the squared distance.
            var score = along / offset.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }

        return best;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        Refresh(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left)
            return;
        if (IsInteractable() && navigation != NavigationMode.None && EventSystem.Current is { } events)
            events.SetSelectedObject(SceneObject, eventData);
        IsPointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left)
            return;
        IsPointerDown = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        Refresh(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        Refresh(false);
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        if (navigation == NavigationMode.None)
            return;
        var direction = eventData.MoveDir switch
        {
            MoveDirection.Left => -Transform.Right,
            MoveDirection.Right => Transform.Right,
            MoveDirection.Up => Transform.Up,
            MoveDirection.Down => -Transform.Up,
            _ => Vector3.Zero,
        };
        if (direction != Vector3.Zero && FindSelectable(direction) is { } next)
        {
            eventData.Use();
            next.Select();
        }
    }

    /// <summary>
    /// Shows a state: the tint or sprite for it on the target graphic. Subclasses may show states in their own way;
    /// <paramref name="instant"/> skips the fade.
    /// </summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (transition)
        {
            case Transition.ColorTint when targetGraphic is { IsDestroyed: false } graphic:
                var tint = state switch
                {
                    SelectionState.Highlighted => colors.HighlightedColor,
                    SelectionState.Pressed => colors.PressedColor,
                    SelectionState.Selected => colors.SelectedColor,
                    SelectionState.Disabled => colors.DisabledColor,
                    _ => colors.NormalColor,
                };
                var multiplied = new Color(tint.R * colors.ColorMultiplier, tint.G * colors.ColorMultiplier,
                    tint.B * colors.ColorMultiplier, tint.A * colors.ColorMultiplier);
                graphic.CrossFadeColor(multiplied, instant ? 0f : colors.FadeDuration, true, true);
                break;
            case Transition.SpriteSwap when targetGraphic is Image image:
                image.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.HighlightedSprite,
                    SelectionState.Pressed => spriteState.PressedSprite,
                    SelectionState.Selected => spriteState.SelectedSprite,
                    SelectionState.Disabled => spriteState.DisabledSprite,
                    _ => null,
                };
                break;
        }
    }

    /// <summary>Shows the current state if it changed.</summary>
    protected void Refresh(bool instant)
    {
        var state = CurrentSelectionState;
        if (state == shown && !instant)
            return;
        shown = state;
        DoStateTransition(state, instant);
    }

    /// <summary>Shows a state once, whatever the flags say, as a submit's press does.</summary>
    protected void ShowState(SelectionState state, bool instant)
    {
        shown = state;
        DoStateTransition(state, instant);
    }

    protected override void OnCreate() => targetGraphic ??= Get<Graphic>();

    protected override void OnEnable()
    {
        All.Add(this);
        CanvasUpdates.InteractionChanged += GroupsChanged;
        groupsAllow = CanvasGroup.AllowsInteraction(Transform);
        if (EventSystem.Current?.CurrentSelectedObject == SceneObject)
            HasSelection = true;
        Refresh(true);
    }

    protected override void OnDisable()
    {
        All.Remove(this);
        CanvasUpdates.InteractionChanged -= GroupsChanged;
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        shown = (SelectionState)(-1);
        DoStateTransition(SelectionState.Normal, true);
    }

    private void GroupsChanged()
    {
        groupsAllow = CanvasGroup.AllowsInteraction(Transform);
        Refresh(false);
    }

    private void Set<T>(ref T field, T value)
    {
        field = value;
        if (IsLive)
            Refresh(true);
    }

    /// <summary>The running engine's selectables.</summary>
    private sealed class Everyone : List<Selectable>;
}
