namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// An entity of the world that taps can click: it holds the click listener and a switch that enables or disables the
/// colliders of all its parts (<see cref="Clickable"/>).
/// </summary>
[Script("Corvane")]
public sealed class ClickableObject : Component
{
    private readonly LinkedList<Clickable> clickables = new();
    private bool clickable = true;
    private Action? clickListener;

    /// <summary>Whether its parts' colliders are on, so that taps can reach them.</summary>
    public bool IsClickable => clickable;

    [Script] public void SetClickListener(Action? listener) => clickListener = listener;

    /// <summary>Switches the colliders of every part registered now; parts that come later take the switch then.</summary>
    [Script]
    public void SetClickable(bool enabled)
    {
        clickable = enabled;
        foreach (var part in clickables)
            part.SetClickable(enabled);
    }

    public LinkedListNode<Clickable> AddClickable(Clickable part)
    {
        part.SetClickable(clickable);
        return clickables.AddLast(part);
    }

    public void RemoveClickable(LinkedListNode<Clickable> node)
    {
        if (node.List == clickables)
            clickables.Remove(node);
    }

    public void TriggerClick() => clickListener?.Invoke();
}
