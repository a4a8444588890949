/*
 * Handles the markup half of the emoji text: parsing, sizing and underlines. ParseText turns the
 * raw content into emojiText and fills dictionaries keyed by glyph index, which say where emojis,
 * underlines and buttons are. CalculateRect measures emojiText and resizes the rectangle.
 * ParseLine looks up the recorded indexes in the layout's vertices and adds the underline bars.
 * Both rely on ParseText having run for the current content, and the indexes are right only while
 * its glyph count agrees with the layout's.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Chat;

public sealed partial class EmojiText
{
    /// <summary>A rich tag that makes no glyph, where a match is tried.</summary>
    private static readonly Regex richTags = RichTags();

    /// <summary>
    /// Derives the display text from the text, once per change: keys of the table become placeholders (wrapped in a
    /// size tag when a scale is set), run markers are dropped where they stand, and every glyph of an emoji, an
    /// underline or a button is noted by its index in the layout.
    /// </summary>
    private void ParseText()
    {
        var source = base.Content;
        // Comparing with originalText makes repeated calls cheap. The notes below are cleared only
        // after this test, so an early return keeps the previous result whole.
        if (!SupportRichText || emojiLookup is null || source == originalText)
            return;
        emojiDrawDict.Clear();
        lineDrawDict.Clear();
        lineOrder.Clear();
        buttonDrawDict.Clear();
        originalText = source;
        var text = source.Replace(' ', NoBreakSpace);

        var output = new StringBuilder(text.Length);
        // Index of the next drawn glyph, not a position in the string. With "[x1]" in the table
        // and no scale, "a[x1]b" gives a index 0, the emoji 1 and b 2, although b is the sixth
        // character of the source.
        var glyph = 0;
        var lineRuns = CountLineRuns(text);
        var lineId = 0;
        var j = 0;
        while (j < text.Length)
        {
            // The order of the tests matters: a rich tag is copied whole before its characters
            // could be read as anything else, and a run is taken whole, so markers inside it start
            // no run of their own.
            if (TryTag(text, j, out var tagLength))
            {
                output.Append(text, j, tagLength);
                j += tagLength;
            }
            else if (Run(text, j, LineOpen, LineClose) is { } line)
            {
                // An underlined run: its characters are plain, each one underlined.
                for (var i = line.Start; i < line.End; i++)
                    Plain(text, ref i, output, ref glyph, c => AddOnce(lineDrawDict, c, lineId, lineOrder));
                lineId++;
                j = line.End + LineClose.Length;
            }
            else if (ButtonRun(text, j) is { } button)
            {
                var n = button.Number;
                for (var i = button.Start; i < button.End; i++)
                {
                    if (TryEmoji(text, i, out var key, out var info))
                    {
                        AddEmoji(output, key, info, ref glyph);
                        // AddEmoji has already moved the counter on, so the emoji's own index is
                        // glyph - 1.
                        AddOnce(buttonDrawDict, glyph - 1, n);
                        // The loop adds the last one: for the four characters of "[x1]" this adds
                        // 3 and i++ the fourth.
                        i += key.Length - 1;
                        continue;
                    }

                    Plain(text, ref i, output, ref glyph, c =>
                    {
                        AddOnce(buttonDrawDict, c, n);
                        // Buttons numbered 1000 or more are underlined too. Adding the number of
                        // line runs keeps their ids clear of the runs' own, which count from 0:
                        // with two runs using 0 and 1, button 1000 gets id 1002.
                        if (n >= 1000)
                            AddOnce(lineDrawDict, c, n + lineRuns, lineOrder);
                    });
                }

                j = button.End + ButtonClose.Length;
            }
            else if (TryEmoji(text, j, out var key, out var info))
            {
                AddEmoji(output, key, info, ref glyph);
                j += key.Length;
            }
            else
            {
                Plain(text, ref j, output, ref glyph, null);
                j++;
            }
        }

        emojiText = output.ToString();
    }

    /// <summary>Copies one character, or a whole rich tag, counting the glyph that a drawn character makes.</summary>
    private static void Plain(string text, ref int i, StringBuilder output, ref int glyph, Action<int>? note)
    {
        if (TryTag(text, i, out var tagLength))
        {
            output.Append(text, i, tagLength);
            // Stops on the tag's last character, because the callers step one further themselves.
            i += tagLength - 1;
            return;
        }

        var c = text[i];
        output.Append(c);
        // Copied but given no index: in "a\nb", a is 0 and b is 1.
        if (c is '\n' or '\t' or '\r' or ' ')
            return;
        note?.Invoke(glyph);
        glyph++;
    }

    private void AddEmoji(StringBuilder output, string key, EmojiInfo info, ref int glyph)
    {
        // One scale other than 1 is enough to wrap every emoji in a size tag, even those whose own
        // scale is 1. The big scale wins over the title scale, and the size is rounded down: 1.25
        // at font size 18 gives 22.
        if (IsScaled)
        {
            var scale = info.IsBig ? bigIconScale : info.IsChatTitle ? titleIconScale : iconScale;
            var size = (int)MathF.Floor(scale * FontSize);
            output.Append(string.Format(CultureInfo.InvariantCulture, EmojiStr, size, EmojiPlaceholder));
        }
        else
        {
            output.Append(EmojiPlaceholderChar);
        }

        emojiDrawDict.TryAdd(glyph, info);
        glyph++;
    }

    private bool IsScaled => !Near(iconScale, 1f) || !Near(bigIconScale, 1f) || !Near(titleIconScale, 1f);

    /// <summary>
    /// The tolerance is relative, about one millionth of the larger value. The tiny floor is needed
    /// for two zeros, where the relative part is 0 and the strict comparison would fail.
    /// </summary>
    private static bool Near(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    private static bool TryEmoji(string text, int at, out string key, out EmojiInfo info)
    {
        key = "";
        info = default;
        if (at >= text.Length || text[at] != '[' || emojiLookup is null)
            return false;
        var end = at + 1;
        while (end < text.Length && char.IsAsciiLetterOrDigit(text[end]))
            end++;
        // A key needs at least one ASCII letter or digit and a closing bracket, so "[]" and "[a
        // b]" stay plain text. The brackets are part of the key looked up.
        if (end == at + 1 || end >= text.Length || text[end] != ']')
            return false;
        key = text.Substring(at, end - at + 1);
        return emojiLookup.TryGetValue(key, out info);
    }

    private static (int Start, int End)? Run(string text, int at, string open, string close)
    {
        if (string.CompareOrdinal(text, at, open, 0, open.Length) != 0)
            return null;
        // Pairs the opening marker with the first closing one after it. Start is just past the
        // opening marker and End is where the closing one begins; without a closing marker there
        // is no run and the opening stays as text.
        var end = text.IndexOf(close, at + open.Length, StringComparison.Ordinal);
        return end < 0 ? null : (at + open.Length, end);
    }

    /// <summary>A button run whose number fits an int; any other is left as plain text.</summary>
    private static (int Number, int Start, int End)? ButtonRun(string text, int at)
    {
        if (string.CompareOrdinal(text, at, ButtonOpen, 0, ButtonOpen.Length) != 0)
            return null;
        var digits = at + ButtonOpen.Length;
        var close = digits;
        while (close < text.Length && char.IsAsciiDigit(text[close]))
            close++;
        // The number must have a digit and be followed directly by '>'.
        if (close == digits || close >= text.Length || text[close] != '>')
            return null;
        if (!int.TryParse(text.AsSpan(digits, close - digits), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return null;
        var end = text.IndexOf(ButtonClose, close + 1, StringComparison.Ordinal);
        return end < 0 ? null : (n, close + 1, end);
    }

    private static int CountLineRuns(string text)
    {
        var count = 0;
        for (var at = text.IndexOf(LineOpen, StringComparison.Ordinal); at >= 0;)
        {
            var end = text.IndexOf(LineClose, at + LineOpen.Length, StringComparison.Ordinal);
            if (end < 0)
                break;
            count++;
            at = text.IndexOf(LineOpen, end + LineClose.Length, StringComparison.Ordinal);
        }

        return count;
    }

    private static bool TryTag(string text, int at, out int length)
    {
        length = 0;
        // The position must lie inside the text. The quick test spares the regex for ordinary
        // characters; the \G anchor then makes it match only here, where it would otherwise find a
        // later tag.
        if (text[at] != '<')
            return false;
        var match = richTags.Match(text, at);
        if (!match.Success)
            return false;
        length = match.Length;
        return true;
    }

    private static void AddOnce(Dictionary<int, int> map, int glyph, int value, List<int>? order = null)
    {
        // The first note for a glyph wins. Order gets only new glyphs, and as indexes only grow
        // during a parse, it stays ascending without duplicates.
        if (map.TryAdd(glyph, value))
            order?.Add(glyph);
    }

    /// <summary>
    /// Fits the rectangle to the text: as wide as the text unwrapped, between the minimum and the working row width,
    /// plus the padding, and as high as the text at that width. Inside a canvas rebuild it waits a frame.
    /// </summary>
    private void CalculateRect()
    {
        var pad = padding;
        if (autoPadding && emojiDrawDict.Count == 0 && Font is { } font)
        {
            font.RequestCharactersInTexture(EmojiPlaceholder, FontSize, FontStyle);
            var scaled = (int)MathF.Floor(iconScale * FontSize);
            font.RequestCharactersInTexture(EmojiPlaceholder, scaled, FontStyle);
            // Without emojis, the vertical padding is raised to at least the height a scaled
            // placeholder has over a plain one: 30 against 20 gives 10. If either size has no
            // character info, the padding stays as set.
            if (font.GetCharacterInfo(EmojiPlaceholderChar, out var plain, FontSize, FontStyle)
                && font.GetCharacterInfo(EmojiPlaceholderChar, out var big, scaled, FontStyle))
                pad.Y = MathF.Max(pad.Y, (big.MaxY - big.MinY) - (plain.MaxY - plain.MinY));
        }

        var size = RectTransform.Rect.Size;
        var layout = CachedTextGeneratorForLayout;
        var preferred = layout.GetPreferredWidth(emojiText, GetGenerationSettings(size)) / PixelsPerUnit;
        // With a minimum of 50, a working width of 200 and padding of 10, preferred widths of 30,
        // 120 and 300 give 60, 130 and 210.
        var w = pad.X + (preferred < minRowWidth ? minRowWidth : MathF.Min(preferred, workingRowWidth));
        var sameW = Near(w, size.X);
        var h = pad.Y + layout.GetPreferredHeight(emojiText, GetGenerationSettings(new Vector2(sameW ? size.X : w, size.Y)))
            / PixelsPerUnit;
        var sameH = Near(h, size.Y);
        if (sameW && sameH)
            return;
        rebuildRectSize = new Vector2(sameW ? size.X : w, sameH ? size.Y : h);
        if (!CanvasUpdates.IsRebuildingGraphics && !CanvasUpdates.IsRebuildingLayout)
            ApplyRectSize();
        else if (SceneObject.ActiveInHierarchy)
            StartRoutine(DelayRectSize(), nameof(DelayRectSize));
    }

    private System.Collections.IEnumerator DelayRectSize()
    {
        yield return null;
        // Reads the field when it resumes, so the size computed last is the one applied.
        ApplyRectSize();
    }

    private void ApplyRectSize() => RectTransform.SizeDelta = rebuildRectSize;

    /// <summary>Adds a quad under each row of each underline, after all the glyphs.</summary>
    private void ParseLine(VertexHelper vertices)
    {
        if (lineDrawDict.Count == 0)
            return;
        lineDataMap.Clear();
        var glyphs = CachedTextGeneratorForLayout.Vertices;
        var glyphCount = glyphs.Count / 4;
        var ids = new List<int>();
        foreach (var c in lineOrder)
        {
            var id = lineDrawDict[c];
            // Indexes ascend, so the first one past the layout's glyphs ends the search.
            if (c < 0 || c >= glyphCount)
                break;
            if (!lineDataMap.TryGetValue(id, out var rows))
            {
                lineDataMap[id] = rows = [new LineData()];
                ids.Add(id);
            }

            var row = rows[^1];
            // A negative startIndex marks a row without a glyph yet. When a glyph is not on the
            // line of the one before it, a new row starts, so an underline that wraps gets one bar
            // per text line.
            if (row.startIndex >= 0 && !IsSameLine(c, c - 1, false))
            {
                row = new LineData();
                rows.Add(row);
            }

            // Each glyph has four vertices: glyph 5 owns 20 to 23, with its top right at 21 and
            // bottom left at 23.
            var bottomLeft = glyphs[c * 4 + 3];
            var topRight = glyphs[c * 4 + 1];
            // The row's first glyph fixes the left edge, top, height and colour of the bar; later
            // glyphs only move its right edge.
            if (row.startIndex < 0)
            {
                row.startIndex = c;
                row.startPosX = bottomLeft.Position.X;
                row.posY = topRight.Position.Y;
                row.color = bottomLeft.Color;
                row.height = topRight.Position.Y - bottomLeft.Position.Y;
            }
            else
            {
                row.endIndex = c;
            }

            row.EndPosX = topRight.Position.X;
        }

        if (EffectiveLineFont() is not { } font)
            return;
        font.RequestCharactersInTexture("_", FontSize, FontStyle);
        if (!font.GetCharacterInfo('_', out var bar, FontSize, FontStyle))
            return;
        var upp = 1f / PixelsPerUnit;
        // The underscore of the font sets the thickness, scaled by lineScale.
        var thickness = lineScale * (bar.MaxY - bar.MinY);
        foreach (var id in ids)
        {
            foreach (var row in lineDataMap[id])
            {
                // The offset is measured from the glyph's top: with posY 30 and height 20, the
                // modes give 30, 20 and 10 before lineOffset.
                var offset = lineMode switch
                {
                    LineMode.Top => 0f,
                    LineMode.Middle => -row.height / 2f,
                    _ => -row.height,
                };
                var y = row.posY + offset + lineOffset;
                var color = (Color32)row.color;
                // Corners run top left, top right, bottom right, bottom left, the order that the
                // glyph lookup above uses.
                SetBar(0, row.startPosX, y, color, upp);
                SetBar(1, row.EndPosX, y, color, upp);
                SetBar(2, row.EndPosX, y - thickness, color, upp);
                SetBar(3, row.startPosX, y - thickness, color, upp);
                vertices.AddUIVertexQuad(buffer);
            }
        }
    }

    private void SetBar(int corner, float x, float y, Color32 color, float upp)
    {
        // The shared buffer is overwritten for each bar, so all four corners must be set before
        // the quad is added. Layout units are multiplied by upp: 30 at 2 pixels per unit becomes
        // 15.
        var v = buffer[corner];
        v.Position = new Vector3(x * upp, y * upp, 0f);
        v.Color = color;
        v.Uv0 = Vector4.Zero;
        buffer[corner] = v;
    }

    private Engine.UI.Fonts.Font? EffectiveLineFont() => Font ?? Engine.UI.Fonts.Font.GetBuiltin(DefaultFontName);

    [GeneratedRegex(@"\G(?:<color=(.+?)>|</color>|<a href=(.+?)>|</a>|<b>|</b>|<i>|</i>|<size=(.+?)>|</size>)")]
    private static partial Regex RichTags();
}
