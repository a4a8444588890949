using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Input;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.UI.Controls;

// How the field shows its text, caret and selection through its text component. A single line longer than the box
// shows the stretch around the caret; the caret and selection are rectangles on an object just behind the text.
public partial class InputField
{
    private readonly List<Rect> caretRects = [];
    private TextGenerator? measure;
    private InputCaret? caretGraphic;
    private float blinkStart;

    /// <summary>The first shown unit of the displayed text, and one past the last.</summary>
    private int drawStart;

    private int drawEnd;

    /// <summary>The caret's place in what the text component shows.</summary>
    private int DisplayCaret
    {
        get
        {
            var composed = CompositionString;
            var at = composed.Length > 0 ? caret + Math.Clamp(TextEntry.CompositionCursor, 0, composed.Length) : caret;
            return Math.Clamp(at - drawStart, 0, drawEnd - drawStart);
        }
    }

    protected override void OnDestroy()
    {
        if (focused)
            TextEntry.Stop();
        if (caretGraphic is { IsDestroyed: false } shown)
            Destroy(shown.SceneObject);
    }

    /// <summary>The caret moved or the text changed: show it, with the caret lit from now.</summary>
    private void CaretMoved()
    {
        blinkStart = Time.UnscaledNow;
        UpdateLabel();
    }

    /// <summary>Puts the text, masked and with any composition at the caret, into the text component.</summary>
    private void UpdateLabel()
    {
        if (IsDestroyed)
            return;
        var composed = CompositionString;
        if (placeholder is { IsDestroyed: false } hint)
            hint.Enabled = text.Length == 0 && composed.Length == 0;
        if (textComponent is not { IsDestroyed: false } label)
            return;

        var shown = Masked ? new string((char)asteriskChar, text.Length) : text;
        if (composed.Length > 0)
            shown = shown.Insert(caret, composed);
        var at = composed.Length > 0 ? caret + Math.Clamp(TextEntry.CompositionCursor, 0, composed.Length) : caret;
        if (MultiLine)
            (drawStart, drawEnd) = (0, shown.Length);
        else
            FitWindow(label, shown, at);
        label.Content = drawStart == 0 && drawEnd == shown.Length ? shown : shown[drawStart..drawEnd];
        UpdateCaret();
    }

    /// <summary>The stretch of a single line that fits the box and holds the caret, moving as little as it can.</summary>
    private void FitWindow(Text label, string shown, int at)
    {
        var settings = label.GetGenerationSettings(Vector2.Zero);
        settings.HorizontalOverflow = HorizontalWrapMode.Overflow;
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        measure ??= new TextGenerator();
        measure.Populate(shown, settings);
        var characters = measure.Characters;
        var width = label.GetPixelAdjustedRect().Width * label.PixelsPerUnit;
        float Advance(int i) => i < characters.Count ? characters[i].CharWidth : 0f;

        var count = shown.Length;
        var start = Math.Clamp(Math.Min(drawStart, at), 0, count);
        var end = start;
        var used = 0f;
        while (end < count && used + Advance(end) <= width)
            used += Advance(end++);
        if (at > end)
        {
            // The caret went past the right edge: it stands at the edge now.
            end = at;
            start = at;
            used = 0f;
            while (start > 0 && used + Advance(start - 1) <= width)
                used += Advance(--start);
        }

        // Text removed at the end leaves room that the stretch takes back from the left.
        while (end == count && start > 0 && used + Advance(start - 1) <= width)
            used += Advance(--start);
        while (end < count && used + Advance(end) <= width)
            used += Advance(end++);
        (drawStart, drawEnd) = (start, end);
    }

    /// <summary>Shows the blinking caret, or the selection, behind the text; nothing without the keyboard.</summary>
    private void UpdateCaret()
    {
        caretRects.Clear();
        if (!focused || textComponent is not { IsDestroyed: false } label || !label.IsActiveAndEnabled)
        {
            HideCaret();
            return;
        }

        var shown = EnsureCaretGraphic(label);
        var layout = ShownLayout(label);
        var unitsPerPixel = 1f / label.PixelsPerUnit;
        Color color;
        if (HasSelectedText && CompositionString.Length == 0)
        {
            AddSelection(layout, SelectionStart - drawStart, SelectionEnd - drawStart, unitsPerPixel);
            color = selectionColor;
        }
        else
        {
            if (CaretLit())
                AddCaret(layout, DisplayCaret, unitsPerPixel);
            color = customCaretColor ? caretColor : label.Color;
        }

        shown.Show(caretRects, color);
    }

    private bool CaretLit()
    {
        if (caretBlinkRate <= 0f)
            return true;
        var phase = (Time.UnscaledNow - blinkStart) * caretBlinkRate;
        return phase - MathF.Floor(phase) < 0.5f;
    }

    private void HideCaret()
    {
        caretRects.Clear();
        if (caretGraphic is { IsDestroyed: false } shown)
            shown.Show(caretRects, shown.Color);
    }

    /// <summary>The layout of what the text component shows, as it draws it; laid out now if it is not yet.</summary>
    private static TextGenerator ShownLayout(Text label)
    {
        var layout = label.CachedTextGenerator;
        layout.Populate(label.Content, label.GetGenerationSettings(label.GetPixelAdjustedRect().Size));
        return layout;
    }

    private void AddCaret(TextGenerator layout, int index, float unitsPerPixel)
    {
        if (layout.CharacterCount == 0 || layout.LineCount == 0)
            return;
        index = Math.Clamp(index, 0, layout.CharacterCount - 1);
        var line = layout.Lines[LineOf(layout, index)];
        var x = layout.Characters[index].CursorPos.X * unitsPerPixel;
        var top = line.TopY * unitsPerPixel;
        var height = line.Height * unitsPerPixel;
        caretRects.Add(new Rect(x, top - height, caretWidth, height));
    }

    private void AddSelection(TextGenerator layout, int start, int end, float unitsPerPixel)
    {
        start = Math.Clamp(start, 0, layout.CharacterCount - 1);
        end = Math.Clamp(end, 0, layout.CharacterCount - 1);
        for (var l = 0; l < layout.LineCount; l++)
        {
            var line = layout.Lines[l];
            var lineEnd = l + 1 < layout.LineCount ? layout.Lines[l + 1].StartCharIdx : layout.CharacterCount - 1;
            var from = Math.Max(start, line.StartCharIdx);
            var to = Math.Min(end, lineEnd);
            if (from >= to)
                continue;
            var left = layout.Characters[from].CursorPos.X;
            var right = layout.Characters[to - 1].CursorPos.X + layout.Characters[to - 1].CharWidth;
            var top = line.TopY * unitsPerPixel;
            var height = line.Height * unitsPerPixel;
            caretRects.Add(new Rect(left * unitsPerPixel, top - height, (right - left) * unitsPerPixel, height));
        }
    }

    private static int LineOf(TextGenerator layout, int index)
    {
        var line = 0;
        while (line + 1 < layout.LineCount && layout.Lines[line + 1].StartCharIdx <= index)
            line++;
        return line;
    }

    /// <summary>The place in the text nearest a point on the screen, between characters.</summary>
    private int IndexAt(Vector2 screenPoint, Camera? camera)
    {
        if (textComponent is not { IsDestroyed: false } label
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(label.RectTransform, screenPoint, camera,
                out var local))
            return caret;
        return IndexAtPixel(label, local * label.PixelsPerUnit);
    }

    private int IndexAtPixel(Text label, Vector2 pixel)
    {
        var layout = ShownLayout(label);
        if (layout.LineCount == 0)
            return drawStart;
        var l = 0;
        while (l + 1 < layout.LineCount && pixel.Y < layout.Lines[l].TopY - layout.Lines[l].Height)
            l++;
        var first = layout.Lines[l].StartCharIdx;
        var last = l + 1 < layout.LineCount ? layout.Lines[l + 1].StartCharIdx : layout.CharacterCount - 1;
        var shown = label.Content;

        // A line that a line feed ends puts the caret before the feed, not after it.
        if (last > first && last - 1 < shown.Length && shown[last - 1] == '\n')
            last--;
        var index = last;
        for (var i = first; i < last; i++)
        {
            var character = layout.Characters[i];
            if (pixel.X < character.CursorPos.X + character.CharWidth * 0.5f)
            {
                index = i;
                break;
            }
        }

        return Math.Clamp(index + drawStart, 0, text.Length);
    }

    /// <summary>The place on the line above (-1) or below (1) the caret's, at the caret's x; the ends past the edges.</summary>
    private int LineAbove(int from, int direction)
    {
        if (textComponent is not { IsDestroyed: false } label)
            return from;
        var layout = ShownLayout(label);
        if (layout.LineCount == 0 || layout.CharacterCount == 0)
            return from;
        var index = Math.Clamp(from - drawStart, 0, layout.CharacterCount - 1);
        var line = LineOf(layout, index) + direction;
        if (line < 0)
            return 0;
        if (line >= layout.LineCount)
            return text.Length;
        var target = layout.Lines[line];
        var x = layout.Characters[index].CursorPos.X;
        return IndexAtPixel(label, new Vector2(x, target.TopY - target.Height * 0.5f));
    }

    /// <summary>The caret's object: a sibling just behind the text, over the same rectangle.</summary>
    private InputCaret EnsureCaretGraphic(Text label)
    {
        if (caretGraphic is not { IsDestroyed: false } shown)
        {
            var holder = new SceneObject(SceneObject.Name + " Caret") { HideFlags = HideFlags.DontSave };
            var rect = holder.Add<RectTransform>();
            rect.SetParent(label.Transform.Parent, keepWorldPose: false);
            caretGraphic = shown = holder.Add<InputCaret>();
        }

        var caretRect = shown.RectTransform;
        var labelRect = label.RectTransform;
        if (caretRect.Parent != labelRect.Parent)
            caretRect.SetParent(labelRect.Parent, keepWorldPose: false);
        var behind = Math.Max(labelRect.SiblingIndex - (caretRect.SiblingIndex < labelRect.SiblingIndex ? 1 : 0), 0);
        if (caretRect.SiblingIndex != behind)
            caretRect.SiblingIndex = behind;
        Follow(caretRect, labelRect);
        return shown;
    }

    /// <summary>Matches one rectangle to another with the same parent, setting only what differs.</summary>
    private static void Follow(RectTransform follower, RectTransform leader)
    {
        if (follower.AnchorMin != leader.AnchorMin)
            follower.AnchorMin = leader.AnchorMin;
        if (follower.AnchorMax != leader.AnchorMax)
            follower.AnchorMax = leader.AnchorMax;
        if (follower.Pivot != leader.Pivot)
            follower.Pivot = leader.Pivot;
        if (follower.AnchoredPosition != leader.AnchoredPosition)
            follower.AnchoredPosition = leader.AnchoredPosition;
        if (follower.SizeDelta != leader.SizeDelta)
            follower.SizeDelta = leader.SizeDelta;
        if (follower.LocalScale != leader.LocalScale)
            follower.LocalScale = leader.LocalScale;
        if (follower.LocalRotation != leader.LocalRotation)
            follower.LocalRotation = leader.LocalRotation;
    }
}
