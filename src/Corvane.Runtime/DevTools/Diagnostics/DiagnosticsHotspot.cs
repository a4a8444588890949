using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Gui;
using Corvane.Engine.Input;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// What opens the diagnostics bench: a hot key, or three quick taps or clicks on a hot spot, each less than half a
/// second after the one before. Hot spots are rectangles from the screen's top left in units of its longer side, so
/// (0.9, 0, 0.1, 0.05) is a strip at the top right of a landscape screen whatever its size; the bench pulses them.
/// </summary>
public sealed class DiagnosticsHotspot
{
    /// <summary>Unscaled seconds within which a click counts towards the same run.</summary>
    private const float ClickInterval = 0.5f;

    /// <summary>Clicks counted after the first of a run that open the bench: the third click in all.</summary>
    private const int ClicksToOpen = 2;

    /// <summary>The strongest pulse, reached when the sine is 1: (1 − 0.5) × 0.6.</summary>
    private const float PulseScale = 0.6f;

    [Stored] private List<Key> hotKeys = [];

    /// <summary>(x, y, width, height) from the top left, in units of the screen's longer side.</summary>
    [Stored] private List<Rect> hotSpots = [];

    /// <summary>Drawn over each hot spot as its pulse; white when unset.</summary>
    [Stored] private Texture2D? hotSpotTexture;

    /// <summary>
    /// Unscaled seconds at which the last counted click was taken; at first long ago, so that the very first click
    /// starts a run rather than joining one that began when the clock did.
    /// </summary>
    private float hotSpotClickTime = float.NegativeInfinity;

    private int hotSpotClickCounter;

    public List<Key> HotKeys => hotKeys;

    public List<Rect> HotSpots => hotSpots;

    public Texture2D? HotSpotTexture
    {
        get => hotSpotTexture;
        set => hotSpotTexture = value;
    }

    /// <summary>
    /// True in the frame in which a hot key went down or the third quick click landed on a hot spot. Opening resets
    /// neither the count nor the time, so one more quick click opens the bench again at once after it was closed.
    /// </summary>
    public bool IsTrigger()
    {
        foreach (var key in hotKeys)
        {
            if (Keyboard.WasPressed(key))
                return true;
        }

        if (!IsClickSpot())
            return false;
        var now = Time.UnscaledNow;
        if (now - hotSpotClickTime < ClickInterval)
        {
            hotSpotClickCounter++;
            if (hotSpotClickCounter >= ClicksToOpen)
                return true;
        }
        else
        {
            hotSpotClickCounter = 0;
        }

        hotSpotClickTime = now;
        return false;
    }

    /// <summary>True when a touch ended or the left mouse button was released in this frame over a hot spot.</summary>
    public bool IsClickSpot()
    {
        var height = Screen.Height;
        foreach (var touch in Touchscreen.Touches)
        {
            if (touch.Phase == TouchPhase.Ended && InSpot(touch.Position, height))
                return true;
        }

        return Mouse.WasReleased(MouseButton.Left) && InSpot(Mouse.Position, height);
    }

    /// <summary>A hot spot in screen pixels from the top left.</summary>
    public static Rect TransformSpot(Rect spot)
    {
        float longer = Math.Max(Screen.Width, Screen.Height);
        return new Rect(spot.X * longer, spot.Y * longer, spot.Width * longer, spot.Height * longer);
    }

    /// <summary>Draws the pulse texture over every hot spot in <paramref name="color"/>, blended by its alpha.</summary>
    public void DrawTips(Color color)
    {
        var kept = GuiControls.Color;
        GuiControls.Color = color;
        var texture = hotSpotTexture.IsMissing ? Texture2D.White : hotSpotTexture!;
        foreach (var spot in hotSpots)
            GuiControls.DrawTexture(TransformSpot(spot), texture);
        GuiControls.Color = kept;
    }

    /// <summary>A quick red pulse, after an error: visible for about a third of each 1.6-second period.</summary>
    public void DrawErrorTips() => DrawTips(new Color(1f, 0f, 0f, Pulse(4f * Time.Now)));

    /// <summary>A slow white pulse that shows where the hot spots are.</summary>
    public void DrawClickTips() => DrawTips(new Color(1f, 1f, 1f, Pulse(Time.Now)));

    private static float Pulse(float phase) => Math.Clamp(MathF.Sin(phase) - 0.5f, 0f, 1f) * PulseScale;

    private bool InSpot(Vector2 fromBottom, int height)
    {
        var point = new Vector2(fromBottom.X, height - fromBottom.Y);
        foreach (var spot in hotSpots)
        {
            if (TransformSpot(spot).Contains(point))
                return true;
        }

        return false;
    }
}
