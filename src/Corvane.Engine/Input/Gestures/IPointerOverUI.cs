namespace Corvane.Engine.Input.Gestures;

/// <summary>The UI's answer to whether a pointer is over one of its elements, which keeps taps from going through it.</summary>
public interface IPointerOverUI
{
    /// <param name="fingerIndex">The finger's index, or -1 for the mouse's pointer.</param>
    /// <param name="position">Screen pixels, origin bottom-left.</param>
    bool IsOverUI(int fingerIndex, Vector2 position);
}
