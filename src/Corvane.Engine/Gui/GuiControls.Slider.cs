namespace Corvane.Engine.Gui;

public static partial class GuiControls
{
    [Script]
    public static float HorizontalSlider(Rect position, float value, float left, float right) =>
        HorizontalSlider(position, value, left, right, Skin.HorizontalSlider, Skin.HorizontalSliderThumb);

    /// <summary>
    /// A slider from <paramref name="left"/> to <paramref name="right"/>: a press on its groove puts the thumb under the
    /// pointer, and a drag moves it. The value comes back as it went in until the slider is pressed, even one outside
    /// the range, which the thumb shows at the nearer end.
    /// </summary>
    [Script]
    public static float HorizontalSlider(Rect position, float value, float left, float right, GuiStyle slider,
        GuiStyle thumb)
    {
        var id = GuiUtility.GetControlId();
        if (GuiEvent.Current is not { } e)
            return value;
        var size = new Vector2(thumb.FixedWidth > 0f ? thumb.FixedWidth : position.Height,
            thumb.FixedHeight > 0f ? thumb.FixedHeight : position.Height);
        var travel = MathF.Max(0f, position.Width - size.X);
        switch (e.Type)
        {
            case GuiEventType.MouseDown when position.Contains(e.MousePosition) && e.Button == 0 && Enabled:
                GuiUtility.HotControl = id;
                value = ValueAt(e.MousePosition.X);
                e.Use();
                break;
            case GuiEventType.MouseDrag when GuiUtility.HotControl == id:
                value = ValueAt(HeldPointer.X);
                e.Use();
                break;
            case GuiEventType.MouseUp when GuiUtility.HotControl == id:
                GuiUtility.HotControl = 0;
                e.Use();
                break;
            case GuiEventType.Repaint:
                var hot = GuiUtility.HotControl == id;
                var span = right - left;
                var t = span == 0f ? 0f : Math.Clamp((value - left) / span, 0f, 1f);
                var knob = new Rect(position.X + t * travel, position.Y + (position.Height - size.Y) / 2f, size.X, size.Y);
                var hover = Enabled && GuiPasses.PointerPresent && knob.Contains(e.MousePosition);
                slider.Draw(position, GuiContent.None, isHover: false, isActive: false, on: false);
                thumb.Draw(knob, GuiContent.None, hover || hot, hot, on: false);
                break;
        }

        return value;

        float ValueAt(float x)
        {
            var t = travel > 0f ? Math.Clamp((x - position.X - size.X / 2f) / travel, 0f, 1f) : 0f;
            return left + t * (right - left);
        }
    }
}
