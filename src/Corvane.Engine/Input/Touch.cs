namespace Corvane.Engine.Input;

/// <summary>One finger on the screen, as it stands in this frame. Positions are pixels, origin bottom-left.</summary>
/// <param name="FingerId">
/// A small number that stays the same for the touch's whole life: the lowest one not in use when the finger went down,
/// so the first finger is 0.
/// </param>
/// <param name="Position">Where the finger is now.</param>
/// <param name="StartPosition">Where the finger went down.</param>
/// <param name="Delta">How far the finger moved this frame.</param>
/// <param name="TapCount">1 for a single tap, 2 when it follows a tap quickly at the same place, and so on.</param>
[Script]
public readonly record struct Touch(
    [property: Script] int FingerId,
    [property: Script] Vector2 Position,
    [property: Script] Vector2 StartPosition,
    [property: Script] Vector2 Delta,
    [property: Script] TouchPhase Phase,
    [property: Script] int TapCount);
