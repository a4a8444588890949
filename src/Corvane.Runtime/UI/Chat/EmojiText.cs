using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Chat;

/// <summary>
/// A text for chat lines, bubbles and notices that draws emoji keys ("[smile]") as images cut from the emoji atlas,
/// underlines <c>&lt;line&gt;</c> runs, and makes <c>&lt;button&gt;&lt;N&gt;</c> runs clickable through a listener per
/// N. It sizes its rectangle to its text between a minimum and a working row width, so a bubble grows with its
/// message. Chat text comes from other players: any markup, balanced or not, is shown or dropped, never thrown on.
/// </summary>
/// <remarks>
/// The display text is derived in one pass over the text, so each marker and key is replaced where it stands (rich
/// tags inside a run are kept) and every glyph's index in the layout is known as it is written. The layout yields a
/// quad per drawn character, none for tags, spaces and line breaks, which is what those indices count.
/// </remarks>
[Script("Corvane")]
public sealed partial class EmojiText : Text, IPointerClickHandler
{
    public delegate void ClickCallback(float x, float y);

    public enum LineMode
    {
        Top = 0,
        Middle = 1,
        Under = 2,
    }

    /// <summary>An emoji's rectangle in the atlas, in texture coordinates, and its kind.</summary>
    public readonly record struct EmojiInfo(float X, float Y, float SizeX, float SizeY, bool IsBig, bool IsChatTitle);

    /// <summary>One row of an underline.</summary>
    public sealed class LineData
    {
        public int startIndex = -1;
        public int endIndex;
        public float startPosX;
        public float EndPosX;
        public float posY;
        public Color color;
        public float height;
    }

    public const char NoBreakSpace = '\u00A0';
    public const string EmojiPlaceholder = "龖";
    public const char EmojiPlaceholderChar = '龖';
    public const float IconScaleOfDoubleSymbol = 0.55f;
    public const string EmojiStr = "<size={0}>{1}</size>";

    private const string LineOpen = "<line>";
    private const string LineClose = "</line>";
    private const string ButtonOpen = "<button><";
    private const string ButtonClose = "</button>";

    /// <summary>The table of emoji by key, brackets included; none until the scripts build it.</summary>
    private static Dictionary<string, EmojiInfo>? emojiLookup;

    [Stored("_workingRowWidth")] private float workingRowWidth;
    [Stored("_minRowWidth")] private float minRowWidth;
    [Stored("_lineMode")] private LineMode lineMode = LineMode.Under;
    [Stored("_lineScale")] private float lineScale = 0.5f;
    [Stored("_lineOffset")] private float lineOffset;
    [Stored("_iconScale")] private float iconScale = 1f;
    [Stored("_bigIconScale")] private float bigIconScale = 1f;
    [Stored("_titleIconScale")] private float titleIconScale = 1f;
    [Stored("_buttonScale")] private Vector2 buttonScale = Vector2.One;
    [Stored("_padding")] private Vector2 padding;
    [Stored("_autoPadding")] private bool autoPadding;

    private readonly Dictionary<int, EmojiInfo> emojiDrawDict = [];
    private readonly Dictionary<int, int> lineDrawDict = [];
    private readonly Dictionary<int, int> buttonDrawDict = [];
    private readonly Dictionary<int, List<Rect>> buttonRects = [];
    private readonly Dictionary<int, ClickCallback?> callBackDir = [];
    private readonly Dictionary<int, List<LineData>> lineDataMap = [];
    private readonly List<int> lineOrder = [];
    private readonly HashSet<int> emojiQuads = [];
    private readonly UIVertex[] buffer = new UIVertex[4];
    private string emojiText = "";
    private string? originalText;
    private Vector2 rebuildRectSize;

    /// <summary>A switch the scripts may keep; nothing reads it.</summary>
    [Script(Name = "drawRect")] public static bool DrawRect { get; set; }

    /// <summary>The text as the scripts set it, markup included.</summary>
    [Script(Name = "text")]
    public override string Content
    {
        get => base.Content;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                base.Content = "";
                ParseText();
                CalculateRect();
                SetVerticesDirty();
                return;
            }

            if (value == base.Content)
                return;
            base.Content = value;
            ParseText();
            CalculateRect();
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>Markup is parsed from a string, so characters set as a text go through <see cref="Content"/>.</summary>
    public override void SetContent(ReadOnlySpan<char> value) => Content = value.ToString();

    [Script(Name = "lineMode")] public LineMode LineStyle { get => lineMode; set => Mark(ref lineMode, value); }

    [Script(Name = "lineScale")] public float LineScale { get => lineScale; set => Mark(ref lineScale, value); }

    [Script(Name = "lineOffset")] public float LineOffset { get => lineOffset; set => Mark(ref lineOffset, value); }

    [Script] public float IconScale { get => iconScale; set => MarkScale(ref iconScale, value); }

    [Script] public float BigIconScale { get => bigIconScale; set => MarkScale(ref bigIconScale, value); }

    [Script] public float TitleIconScale { get => titleIconScale; set => MarkScale(ref titleIconScale, value); }

    [Script] public Vector2 ButtonScale { get => buttonScale; set => buttonScale = value; }

    [Script]
    public Vector2 Padding
    {
        get => padding;
        set
        {
            if ((value - padding).LengthSquared() < 1e-10f)
                return;
            padding = value;
            CalculateRect();
        }
    }

    [Script]
    public bool AutoPadding
    {
        get => autoPadding;
        set
        {
            if (autoPadding == value)
                return;
            autoPadding = value;
            CalculateRect();
        }
    }

    [Script(Name = "workingRowWidth")]
    public float WorkingRowWidth
    {
        get => workingRowWidth;
        set
        {
            workingRowWidth = value;
            CalculateRect();
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    [Script(Name = "minRowWidth")] public float MinRowWidth => minRowWidth;

    /// <summary>The text as laid out: keys turned to placeholders, markers dropped, spaces unbreakable.</summary>
    public string DisplayText => emojiText;

    [Script(Name = "preferredWidth")]
    public override float PreferredWidth =>
        CachedTextGeneratorForLayout.GetPreferredWidth(emojiText, GetGenerationSettings(RectTransform.Rect.Size))
        / PixelsPerUnit;

    [Script(Name = "preferredHeight")]
    public override float PreferredHeight =>
        CachedTextGeneratorForLayout.GetPreferredHeight(emojiText, GetGenerationSettings(RectTransform.Rect.Size))
        / PixelsPerUnit;

    /// <summary>
    /// Builds the emoji table from tab-separated lines after a header: key in the second field, the atlas rectangle
    /// in the fourth to seventh, big and chat-title flags (1 for yes) in the eighth and ninth.
    /// </summary>
    [Script]
    public static void BuildEmojiLookUp(string content)
    {
        if (emojiLookup is null)
            emojiLookup = new Dictionary<string, EmojiInfo>(StringComparer.Ordinal);
        else
            emojiLookup.Clear();
        var lines = content.Split('\n');
        for (var n = 1; n < lines.Length; n++)
        {
            if (lines[n].Length == 0)
                continue;
            var fields = lines[n].Split('\t');
            if (fields.Length < 9)
                throw new FormatException($"Emoji table line {n + 1} has {fields.Length} fields where 9 are needed.");
            var info = new EmojiInfo(Number(fields[3]), Number(fields[4]), Number(fields[5]), Number(fields[6]),
                Whole(fields[7]) == 1, Whole(fields[8]) == 1);
            emojiLookup.Add(fields[1], info);
        }

        static float Number(string field) => float.Parse(field.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);

        static int Whole(string field) => int.Parse(field.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    [Script]
    public void Clear()
    {
        base.Content = "";
        originalText = "";
        emojiText = "";
        foreach (var rects in buttonRects.Values)
            rects.Clear();
        buttonRects.Clear();
        emojiDrawDict.Clear();
        lineDrawDict.Clear();
        lineOrder.Clear();
        buttonDrawDict.Clear();
        callBackDir.Clear();
    }

    [Script] public void AddClickListener(ClickCallback? callback, int index) => callBackDir[index] = callback;

    [Script] public void RemoveClickListener(int index) => callBackDir.Remove(index);

    /// <summary>The glyph indices of the emoji.</summary>
    public int[] GetEmojiIndex() => [.. emojiDrawDict.Keys];

    /// <summary>The numbers of the quads in the last mesh at which emoji were drawn, which the shadow skips.</summary>
    public IReadOnlySet<int> EmojiQuads => emojiQuads;

    /// <summary>The bottom-left corner, in pixels, of glyph <paramref name="i"/> in the layout used for sizing.</summary>
    public Vector2 GetCharPos(int i)
    {
        var vertices = CachedTextGeneratorForLayout.Vertices;
        if (i < 0 || i >= vertices.Count / 4)
            return Vector2.Zero;
        var p = vertices[i * 4 + 3].Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Whether glyph <paramref name="a"/> lies further right than glyph <paramref name="b"/>: the same row.</summary>
    public bool IsSameLine(int a, int b, bool flag) => GetCharPos(a).X > GetCharPos(b).X;

    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera) =>
        base.Raycast(screenPoint, eventCamera) && IsClickButton(screenPoint, out _);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Engine.Input.MouseButton.Left)
            return;
        if (IsClickButton(eventData.PressPosition, out var index))
            ButtonClick(index, eventData.PressPosition);
    }

    /// <summary>Whether a screen point lies on a button's rectangles, grown by <see cref="ButtonScale"/>, and which.</summary>
    public bool IsClickButton(Vector2 screenPoint, out int index)
    {
        index = -1;
        if (Canvas is not { } canvas || !TryEventCamera(canvas, out var camera))
            return false;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, camera, out var p))
            return false;
        foreach (var (n, rects) in buttonRects)
        {
            index = n;
            foreach (var r in rects)
            {
                var ex = r.Width * (buttonScale.X - 1f);
                var ey = r.Height * (buttonScale.Y - 1f);
                if (p.X >= r.X - ex / 2f && p.X <= r.X + r.Width + ex / 2f
                    && p.Y >= r.Y - r.Height - ey / 2f && p.Y <= r.Y + ey / 2f)
                    return true;
            }
        }

        return false;
    }

    /// <summary>Compact whatever modifiers ask: the emoji and button indices count drawn characters only.</summary>
    protected override TextQuadMode QuadMode => TextQuadMode.Compact;

    protected override void OnCreate()
    {
        base.OnCreate();
        ParseText();
        CalculateRect();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Clear();
    }

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        vertices.Clear();
        emojiQuads.Clear();
        if (EffectiveLineFont() is null)
            return;
        ParseText();
        foreach (var rects in buttonRects.Values)
            rects.Clear();
        buttonRects.Clear();

        var display = CachedTextGenerator;
        display.PopulateWithErrors(emojiText, GetGenerationSettings(GetPixelAdjustedRect().Size), this);
        CalculateRect();
        var glyphs = display.Vertices;
        if (glyphs.Count == 0)
            return;
        var upp = 1f / PixelsPerUnit;
        var snap = SnapOffset(glyphs[0].Position * upp);
        var quads = 0;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var k = i / 4;
            var corner = i % 4;
            if (corner == 0 && emojiDrawDict.TryGetValue(k, out var info) && i + 3 < glyphs.Count)
            {
                EmojiQuad(glyphs, i, info, upp, snap);
                vertices.AddUIVertexQuad(buffer);
                emojiQuads.Add(quads++);
                AfterGlyph(glyphs, k);
                i += 3;
                continue;
            }

            if (corner != 0 && (glyphs[i].Position - glyphs[k * 4].Position).LengthSquared() < 1e-10f)
                continue;
            buffer[corner] = Vertex(glyphs[i], upp, snap);
            if (corner == 3)
            {
                vertices.AddUIVertexQuad(buffer);
                quads++;
                AfterGlyph(glyphs, k);
            }
        }

        ParseLine(vertices);
    }

    private static bool TryEventCamera(Canvas canvas, out Camera? camera)
    {
        // An overlay is in screen pixels and needs no camera; another canvas needs the one it is drawn by.
        camera = canvas.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        return canvas.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay || camera is not null;
    }

    private void ButtonClick(int index, Vector2 position)
    {
        if (!callBackDir.TryGetValue(index, out var callback) || callback is null)
            return;
        try
        {
            callback(position.X, position.Y);
        }
        catch (Exception e)
        {
            Log.Error(e.Message, this);
        }
    }

    private UIVertex Vertex(GlyphVertex glyph, float upp, Vector3 snap) => new()
    {
        Position = glyph.Position * upp + snap,
        Color = glyph.Color,
        Uv0 = new Vector4(glyph.Uv, 0f, 0f),
    };

    /// <summary>
    /// The emoji's square over the placeholder's box: 1.1 times the placeholder's width on a side, level with its
    /// middle and a tenth of a side to its left, carrying the atlas rectangle, inset by a 64th, in the second set.
    /// </summary>
    private void EmojiQuad(IReadOnlyList<GlyphVertex> glyphs, int first, EmojiInfo info, float upp, Vector3 snap)
    {
        var topLeft = glyphs[first];
        var topRight = glyphs[first + 1];
        var bottomRight = glyphs[first + 2];
        var bottomLeft = glyphs[first + 3];
        var w = topRight.Position.X - topLeft.Position.X;
        var h = topRight.Position.Y - bottomRight.Position.Y;
        var s = 2f * IconScaleOfDoubleSymbol * w;
        var d = (s - h) / 2f;
        var e = s * (1f - 1.1f);
        var r = s + e - w;
        var inset = info.SizeX / 64f;
        (Vector3 Offset, Vector2 Uv, GlyphVertex From)[] corners =
        [
            (new Vector3(e, -d, 0f), new Vector2(info.X + inset, info.Y + inset), bottomLeft),
            (new Vector3(r, -d, 0f), new Vector2(info.X + info.SizeX - inset, info.Y + inset), bottomRight),
            (new Vector3(r, d, 0f), new Vector2(info.X + info.SizeX - inset, info.Y + info.SizeY - inset), topRight),
            (new Vector3(e, d, 0f), new Vector2(info.X + inset, info.Y + info.SizeY - inset), topLeft),
        ];
        for (var c = 0; c < 4; c++)
        {
            var (offset, uv, from) = corners[c];
            buffer[c] = new UIVertex
            {
                Position = (from.Position + offset) * upp + snap,
                Color = from.Color,
                Uv0 = new Vector4(from.Uv, 0f, 0f),
                Uv1 = new Vector4(uv, 0f, 0f),
            };
        }
    }

    private void AfterGlyph(IReadOnlyList<GlyphVertex> glyphs, int k)
    {
        if (buttonDrawDict.TryGetValue(k, out var n))
            AddButtonRect(n, glyphs[k * 4].Position, glyphs[k * 4 + 2].Position, k);
    }

    /// <summary>Adds glyph <paramref name="k"/>'s box to button <paramref name="n"/>: widening its row, or starting a row.</summary>
    private void AddButtonRect(int n, Vector3 topLeft, Vector3 bottomRight, int k)
    {
        if (bottomRight.X - topLeft.X <= 0f)
            return;
        var upp = 1f / PixelsPerUnit;
        var r = new Rect(topLeft.X * upp, topLeft.Y * upp, (bottomRight.X - topLeft.X) * upp,
            (topLeft.Y - bottomRight.Y) * upp);
        if (!buttonRects.TryGetValue(n, out var rects))
            buttonRects[n] = rects = [];
        if (rects.Count > 0 && IsSameLine(k, k - 1, false))
        {
            var last = rects[^1];
            var width = r.X - last.X + r.Width;
            rects[^1] = r.Height > last.Height
                ? new Rect(last.X, r.Y, width, r.Height)
                : new Rect(last.X, last.Y, width, last.Height);
        }
        else
        {
            rects.Add(r);
        }
    }

    private void Mark<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }

    private void MarkScale(ref float field, float value)
    {
        if (field == value)
            return;
        field = MathF.Max(value, 0f);
        SetVerticesDirty();
    }
}
