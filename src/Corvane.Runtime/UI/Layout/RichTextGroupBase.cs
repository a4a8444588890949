using System.Text;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;

namespace Corvane.Runtime.UI.Layout;

/// <summary>
/// Composes one block of flowing content from pieces the scripts add in turn: runs of marked-up text, any objects
/// (icons, buttons, emoji) and line breaks, each one element of the flow layout on its object. Text is measured by its
/// glyph advances and cut into runs that fit the rest of the row, every run with balanced tags: a run cut inside a tag
/// closes it and the next opens it again. Text and line-break elements are reused through a pool per kind of group.
/// </summary>
/// <typeparam name="TGroup">The kind of group, which keeps its own pool.</typeparam>
/// <typeparam name="TFlow">The flow layout it fills.</typeparam>
public abstract class RichTextGroupBase<TGroup, TFlow> : Component
    where TGroup : RichTextGroupBase<TGroup, TFlow>
    where TFlow : FlowLayout
{
    public const string TextItemName = "RichTextItem";
    public const string NewLineName = "RichTextNewLine";

    /// <summary>The most elements of each kind that a pool keeps.</summary>
    private const int CacheSize = 30;

    /// <summary>The running engine's pool of this kind of group.</summary>
    private static Pool State => EngineModules.Current.Get<Pool>();

    /// <summary>How many line-break elements the pool holds.</summary>
    [Script] public static int NewLineCacheCount => State.NewLineCache.Count;

    /// <summary>How many text elements the pool holds.</summary>
    [Script] public static int TextItemCacheCount => State.TextChache.Count;

    [Stored] private Text? textPrefab;

    private readonly List<SceneObject> childrens = [];
    private RectTransform? rectTransform;
    private TFlow? flowLayout;
    private float lastRowWidth;

    /// <summary>Pools text and line-break elements under <paramref name="poolTransform"/>; other pieces go back to the callback.</summary>
    [Script]
    public static void SetPool(Transform? poolTransform, Action<SceneObject>? backPoolCallback)
    {
        var state = State;
        state.PoolTransform = poolTransform;
        state.BackPoolCallback = backPoolCallback;
    }

    /// <summary>Turns pooling off and forgets the pooled elements, which stay where they are.</summary>
    [Script]
    public static void ClearPool()
    {
        var state = State;
        state.PoolTransform = null;
        state.BackPoolCallback = null;
        state.NewLineCache.Clear();
        state.TextChache.Clear();
    }

    /// <summary>Takes every piece away: into the pool when pooling is on, else destroyed.</summary>
    [Script]
    public void Clear()
    {
        if (State.PoolTransform is not null)
        {
            PushPool(childrens);
        }
        else
        {
            foreach (var piece in childrens)
            {
                if (piece.IsMissing)
                    continue;
                piece.Transform.SetParent(null, keepWorldPose: true);
                Destroy(piece);
            }

            childrens.Clear();
        }

        Find();
        flowLayout!.LastRowWidth = 0f;
        lastRowWidth = 0f;
    }

    /// <summary>Adds text with inline tags, cut into runs that fit the rows; a line feed breaks the row.</summary>
    [Script]
    public void AddText(string text)
    {
        Find();
        var template = textPrefab ?? throw new InvalidOperationException($"The rich text on {SceneObject.Name} has no text template.");
        var font = FontOf(template);
        font?.RequestCharactersInTexture(text, template.FontSize, template.FontStyle);
        var width = WorkingWidth;
        var run = new StringBuilder();
        var runWidth = 0;
        var tag = "";
        var name = "";
        var advance = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                Close(run, name);
                AddTextObject(run.ToString(), runWidth);
                lastRowWidth = 0f;
                AddNewLine();
                Reopen(run, tag);
                runWidth = 0;
                continue;
            }

            if (c == '<' && i + 1 < text.Length && text.IndexOf('>', i + 1) is var end and > 0)
            {
                if (text[i + 1] != '/')
                {
                    tag = text.Substring(i + 1, end - i - 1);
                    name = tag.Split('=')[0];
                    run.Append('<').Append(tag).Append('>');
                }
                else
                {
                    run.Append("</").Append(text, i + 2, end - i - 2).Append('>');
                    tag = name = "";
                }

                i = end;
                continue;
            }

            advance = Advance(font, template, c, advance);
            var room = width - lastRowWidth;
            if (MathF.Abs(room) < float.Epsilon * 8f)
            {
                lastRowWidth = 0f;
                room = width;
            }

            if (room <= advance + runWidth)
            {
                Close(run, name);
                AddTextObject(run.ToString(), runWidth);
                lastRowWidth = 0f;
                Reopen(run, tag);
                runWidth = 0;
            }

            run.Append(c);
            runWidth += advance;
        }

        if (run.Length > 0)
            AddTextObject(run.ToString(), runWidth);
    }

    /// <summary>Adds one of the scripts' objects, such as an icon or a button, taking as much of the row as it is wide.</summary>
    [Script]
    public void AddObject(SceneObject gameObject)
    {
        Find();
        Place(gameObject, track: false);
        var width = gameObject.Transform is RectTransform rect ? rect.SizeDelta.X : 0f;
        if (gameObject.GetInChildren<Text>() is { } label)
            width = MathF.Max(width, GetTextBtnWidth(label, 10f));
        if (TracksEveryObject)
        {
            childrens.Add(gameObject);
            if (width > 0f)
                UpdateRowLastWidth(width);
        }
        else if (width > 0f)
        {
            UpdateRowLastWidth(width);
            childrens.Add(gameObject);
        }
    }

    /// <summary>Ends the row: a line break that takes the rest of it.</summary>
    [Script]
    public void AddNewLine()
    {
        Find();
        var piece = PopPool(NewLineName);
        if (piece is null)
        {
            piece = new SceneObject(NewLineObjectName);
            piece.Add<RectTransform>();
        }

        var element = piece.GetOrAdd<LayoutElement>();
        element.PreferredWidth = MathF.Max(WorkingWidth - flowLayout!.LastRowWidth - 0.001f, 0f);
        Place(piece, track: true);
    }

    /// <summary>Whether every added object is kept as a piece, or only those with a width.</summary>
    protected abstract bool TracksEveryObject { get; }

    /// <summary>The name a new line-break element is given.</summary>
    protected abstract string NewLineObjectName { get; }

    private float WorkingWidth => flowLayout?.WorkingRowWidth ?? 0f;

    private void Find()
    {
        rectTransform ??= (RectTransform)Transform;
        flowLayout ??= Get<TFlow>() ?? throw new InvalidOperationException($"The rich text on {SceneObject.Name} has no flow layout.");
    }

    private static Font? FontOf(Text text) => text.Font ?? Font.GetBuiltin(Text.DefaultFontName);

    /// <summary>A character's advance; one the font has no glyph for keeps the previous character's, and is logged.</summary>
    private static int Advance(Font? font, Text template, char c, int previous)
    {
        if (font is not null && font.GetCharacterInfo(c, out var info, template.FontSize, template.FontStyle))
            return info.Advance;
        Log.Warning($"Can not get character info: {c}, {font?.Name}");
        return previous;
    }

    private static void Close(StringBuilder run, string name)
    {
        if (name.Length > 0)
            run.Append("</").Append(name).Append('>');
    }

    private static void Reopen(StringBuilder run, string tag)
    {
        run.Clear();
        if (tag.Length > 0)
            run.Append('<').Append(tag).Append('>');
    }

    private float GetTextBtnWidth(Text text, float offset)
    {
        var font = FontOf(text);
        var content = text.Content;
        font?.RequestCharactersInTexture(content, text.FontSize, text.FontStyle);
        var sum = offset;
        var advance = 0;
        for (var i = 0; i < content.Length; i++)
        {
            if (content[i] == '<' && i + 1 < content.Length && content.IndexOf('>', i + 1) is var end and > 0)
            {
                i = end;
                continue;
            }

            advance = Advance(font, text, content[i], advance);
            sum += advance;
        }

        return sum;
    }

    private void AddTextObject(string text, int width)
    {
        if (width <= 0 || text.Length == 0)
            return;
        var template = textPrefab!;
        Text? label;
        if (PopPool(TextItemName) is { } pooled && pooled.Get<Text>() is { } reused)
        {
            label = reused;
            ((RectTransform)label.Transform).SizeDelta = ((RectTransform)template.Transform).SizeDelta;
            label.FontSize = template.FontSize;
            label.Alignment = template.Alignment;
            label.Font = template.Font;
        }
        else
        {
            label = Instantiate(template, Transform);
            label.SceneObject.Name = TextItemName;
        }

        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.Content = text;
        Place(label.SceneObject, track: true);
        UpdateRowLastWidth(width);
    }

    private void UpdateRowLastWidth(float width)
    {
        if (flowLayout is null)
            return;
        lastRowWidth += flowLayout.Spacing.X + width;
        if (lastRowWidth > WorkingWidth)
            lastRowWidth = width;
    }

    private void Place(SceneObject piece, bool track)
    {
        piece.Transform.SetParent(flowLayout!.Transform, keepWorldPose: false);
        if (track)
            childrens.Add(piece);
    }

    private static void PushPool(List<SceneObject>? pieces)
    {
        var state = State;
        if (pieces is null || state.PoolTransform is null)
            return;
        foreach (var piece in pieces)
        {
            if (piece.IsMissing)
                continue;
            var cache = piece.Name switch
            {
                TextItemName => state.TextChache,
                NewLineName => state.NewLineCache,
                _ => null,
            };
            if (cache is null)
            {
                if (state.BackPoolCallback is { } back)
                    back(piece);
                else
                    Destroy(piece);
                continue;
            }

            if (cache.Count >= CacheSize)
            {
                Destroy(piece);
                continue;
            }

            cache.Add(piece);
            piece.SetActive(false);
            piece.Transform.SetParent(state.PoolTransform, keepWorldPose: false);
        }

        pieces.Clear();
    }

    private static SceneObject? PopPool(string type)
    {
        var state = State;
        var cache = type == TextItemName ? state.TextChache : type == NewLineName ? state.NewLineCache : null;
        if (cache is null || cache.Count == 0)
            return null;
        var piece = cache[^1];
        cache.RemoveAt(cache.Count - 1);
        piece.SetActive(true);
        piece.Transform.LocalPosition = Vector3.Zero;
        return piece;
    }

    /// <summary>Where pooled pieces wait, and the pieces, for one kind of group in one engine.</summary>
    private sealed class Pool
    {
        public Transform? PoolTransform;
        public Action<SceneObject>? BackPoolCallback;
        public readonly List<SceneObject> NewLineCache = [];
        public readonly List<SceneObject> TextChache = [];
    }
}
