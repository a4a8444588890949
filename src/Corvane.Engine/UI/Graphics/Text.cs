using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Hosting;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Layout;

namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// A text drawn with a dynamic font: laid out in its rectangle by a <see cref="TextGenerator"/> at the canvas's pixel
/// density, so glyphs map texel for pixel, and regenerated when its font's texture is rebuilt. It tells layout its
/// preferred size. A mesh modifier on its object (<see cref="ICharacterQuadModifier"/>) or a subclass may ask for a
/// quad per character (<see cref="QuadMode"/>).
/// </summary>
[Script]
public class Text : Graphic, ILayoutElement, IFontTextureClient, ICanvasScaleListener, IStoredCallbacks
{
    /// <summary>The family a text draws with when it is given no font.</summary>
    public const string DefaultFontName = "Arial";

    /// <summary>The room that a text set from characters first takes.</summary>
    private const int FirstCharacters = 32;

    [Stored] private Font? font;
    [Stored] private int fontSize = 14;
    [Stored] private FontStyle fontStyle;
    [Stored] private float lineSpacing = 1f;
    [Stored] private bool richText = true;
    [Stored] private TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Aligns by the drawn glyphs' extent rather than by the pen's, so edges line up exactly.</summary>
    [Stored] private bool alignByGeometry;

    [Stored] private HorizontalWrapMode horizontalOverflow;
    [Stored] private VerticalWrapMode verticalOverflow;
    [Stored] private bool bestFit;
    [Stored] private int minSize = 10;
    [Stored] private int maxSize = 40;
    [Stored] private string text = "";

    // Texts whose font was rebuilt while the canvas was filling meshes; they lay out again next frame, so that two
    // texts that cannot share the font's texture take turns once a frame rather than forever within one.
    private static Font? defaultFont;

    private readonly UIVertex[] quad = new UIVertex[4];

    /// <summary>What <see cref="SetContent"/> set last; it stands for <see cref="text"/> while that is stale.</summary>
    private char[] characters = [];
    private int characterCount;
    private bool textStale;
    private TextGenerator? generator;
    private TextGenerator? layoutGenerator;
    private Font? tracked;
    private bool generatorStale = true;

    /// <summary>The font; a text without one draws with the engine's default family.</summary>
    [Script]
    public Font? Font
    {
        get => font;
        set
        {
            if (font == value)
                return;
            font = value;
            Retrack();
            SetAllDirty();
        }
    }

    /// <summary>
    /// What it shows. Scripts know it as <c>Text</c>; null reads as empty. A script's string comes in through
    /// <see cref="SetContent"/>, and becomes a string here only when something reads it.
    /// </summary>
    [Script(Name = "Text", TextSetter = nameof(SetContent))]
    public virtual string Content
    {
        get
        {
            if (textStale)
            {
                text = new string(characters, 0, characterCount);
                textStale = false;
            }

            return text;
        }
        set
        {
            value ??= "";
            if (textStale ? value.AsSpan().SequenceEqual(Shown) : text == value)
            {
                // The same characters are no change; the string is kept, as it saves making one when read.
                text = value;
                textStale = false;
                return;
            }

            text = value;
            textStale = false;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>
    /// Sets what it shows from characters that the caller keeps, copied into the text's own buffer: the same
    /// characters as now are no change, and no string is made until <see cref="Content"/> is read. A subclass that
    /// overrides <see cref="Content"/> overrides this too, or its setter is passed by.
    /// </summary>
    public virtual void SetContent(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Shown))
            return;
        if (characters.Length < value.Length)
            characters = new char[Math.Max(FirstCharacters, (int)BitOperations.RoundUpToPowerOf2((uint)value.Length))];
        value.CopyTo(characters);
        characterCount = value.Length;
        textStale = true;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>
    /// The characters it shows, read without making their string: what a mesh modifier that reads the text on every
    /// layout reads.
    /// </summary>
    public ReadOnlySpan<char> Characters => Shown;

    /// <summary>The size in canvas units; glyphs are drawn at this times the canvas's scale factor.</summary>
    [Script] public int FontSize { get => fontSize; set => Change(ref fontSize, value); }

    [Script] public FontStyle FontStyle { get => fontStyle; set => Change(ref fontStyle, value); }

    /// <summary>The step from one line to the next, as a multiple of the line's height.</summary>
    [Script] public float LineSpacing { get => lineSpacing; set => Change(ref lineSpacing, value); }

    [Script] public bool SupportRichText { get => richText; set => Change(ref richText, value); }

    [Script] public TextAnchor Alignment { get => alignment; set => Change(ref alignment, value); }

    [Script] public bool AlignByGeometry { get => alignByGeometry; set => Change(ref alignByGeometry, value); }

    [Script] public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set => Change(ref horizontalOverflow, value); }

    [Script] public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set => Change(ref verticalOverflow, value); }

    /// <summary>Whether the largest size between the two limits that fits the rectangle replaces the font size.</summary>
    [Script] public bool ResizeTextForBestFit { get => bestFit; set => Change(ref bestFit, value); }

    [Script] public int ResizeTextMinSize { get => minSize; set => Change(ref minSize, value); }

    [Script] public int ResizeTextMaxSize { get => maxSize; set => Change(ref maxSize, value); }

    /// <summary>The generator of what is shown, laid out at the rectangle's size.</summary>
    [Script] public virtual TextGenerator CachedTextGenerator => generator ??= new TextGenerator();

    /// <summary>The generator that preferred sizes are measured with, apart from what is shown.</summary>
    [Script] public virtual TextGenerator CachedTextGeneratorForLayout => layoutGenerator ??= new TextGenerator();

    /// <summary>Screen pixels per canvas unit: the canvas's scale factor, 1 outside a canvas.</summary>
    [Script] public float PixelsPerUnit => Canvas is { } c ? c.ScaleFactor : 1f;

    public override Texture MainTexture => EffectiveFont.Texture is { IsDestroyed: false } glyphs ? glyphs : Texture2D.White;

    /// <summary>The font it draws with now: its own, or the default family's while it has none.</summary>
    Font IFontTextureClient.Font => EffectiveFont;

    [Script] public virtual float MinWidth => 0f;

    /// <summary>The width of its widest line, unwrapped, in canvas units.</summary>
    [Script]
    public virtual float PreferredWidth =>
        CachedTextGeneratorForLayout.GetPreferredWidth(Shown, GetGenerationSettings(Vector2.Zero)) / PixelsPerUnit;

    [Script] public virtual float FlexibleWidth => -1f;

    [Script] public virtual float MinHeight => 0f;

    /// <summary>The height of all its lines, wrapped at its width, in canvas units.</summary>
    [Script]
    public virtual float PreferredHeight
    {
        get
        {
            var settings = GetGenerationSettings(new Vector2(GetPixelAdjustedRect().Width, 0f));
            return CachedTextGeneratorForLayout.GetPreferredHeight(Shown, settings) / PixelsPerUnit;
        }
    }

    [Script] public virtual float FlexibleHeight => -1f;

    [Script] public virtual int LayoutPriority => 0;

    /// <summary>
    /// Which characters get a quad: one per UTF-16 unit while an active modifier on its object asks for it (one that
    /// spaces, stacks or extrudes letters finds character i at quad i), else only drawn ones. A subclass that fills
    /// its own mesh may fix it.
    /// </summary>
    protected virtual TextQuadMode QuadMode =>
        ModifierWantsQuadPerCharacter() ? TextQuadMode.PerCharacter : TextQuadMode.Compact;

    /// <summary>The characters shown, whether or not their string was made.</summary>
    private ReadOnlySpan<char> Shown => textStale ? characters.AsSpan(0, characterCount) : text;

    // Read by the canvas every frame, so the default is looked up once, not by name each time.
    private Font EffectiveFont => font is { IsDestroyed: false } own ? own : DefaultFont;

    private static Font DefaultFont =>
        defaultFont is { IsDestroyed: false } shared ? shared : defaultFont = Font.GetBuiltin(DefaultFontName);

    /// <summary>The settings it lays itself out with in a box of <paramref name="extents"/> canvas units.</summary>
    [Script]
    public virtual TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = EffectiveFont,
        FontSize = fontSize,
        FontStyle = fontStyle,
        Color = Color,
        LineSpacing = lineSpacing,
        RichText = richText,
        TextAnchor = alignment,
        HorizontalOverflow = horizontalOverflow,
        VerticalOverflow = verticalOverflow,
        ResizeTextForBestFit = bestFit,
        ResizeTextMinSize = minSize,
        ResizeTextMaxSize = maxSize,
        GenerationExtents = extents,
        Pivot = RectTransform.Pivot,
        ScaleFactor = PixelsPerUnit,
        PixelSnap = true,
        QuadMode = QuadMode,
    };

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>The font's texture moved its glyphs: lay out again at the next rebuild.</summary>
    public virtual void FontTextureChanged()
    {
        if (IsDestroyed)
        {
            FontUpdateTracker.Untrack(this);
            return;
        }

        generatorStale = true;
        if (CanvasUpdates.IsRebuildingGraphics)
        {
            Defer(this);
            return;
        }

        SetVerticesDirty();
        if (!CanvasUpdates.IsRebuildingLayout)
            SetLayoutDirty();
    }

    /// <summary>Sizes it to its preferred width and height.</summary>
    public override void SetNativeSize()
    {
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(PreferredWidth, PreferredHeight);
    }

    /// <summary>What is stored is the string, so one set from characters is made before the fields are read.</summary>
    void IStoredCallbacks.OnBeforeSerialize() => _ = Content;

    void IStoredCallbacks.OnAfterDeserialize() => textStale = false;

    void ICanvasScaleListener.CanvasScaleChanged()
    {
        generatorStale = true;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>
    /// Lays the text out in its rectangle and adds a quad of two triangles for every quad of the layout, corners
    /// top left, top right, bottom right, bottom left, in canvas units.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        vertices.Clear();
        var current = EffectiveFont;
        var r = GetPixelAdjustedRect();
        var layout = CachedTextGenerator;
        if (generatorStale)
            layout.Invalidate();
        generatorStale = false;

        // The mode is read at each layout, so a modifier that comes or goes lays the text out again.
        var settings = GetGenerationSettings(r.Size);
        using (FontUpdateTracker.Suspend(this))
            layout.PopulateWithErrors(Shown, settings, this);
        if (tracked != current)
            Retrack();

        var glyphs = layout.Vertices;
        var count = glyphs.Count;

        // The last quad of a per-character layout stands for the end of the text and is no character's.
        if (settings.QuadMode == TextQuadMode.PerCharacter)
            count -= 4;
        if (count <= 0)
            return;
        var unitsPerPixel = 1f / PixelsPerUnit;
        var offset = GeometryOffset(glyphs, count, r) + SnapOffset(glyphs[0].Position * unitsPerPixel);
        for (var i = 0; i + 3 < count; i += 4)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var glyph = glyphs[i + corner];
                quad[corner] = new UIVertex
                {
                    Position = glyph.Position * unitsPerPixel + offset,
                    Color = glyph.Color,
                    Uv0 = new Vector4(glyph.Uv, 0f, 0f),
                };
            }

            vertices.AddUIVertexQuad(quad);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Retrack();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        FontUpdateTracker.Untrack(this);
        tracked = null;
    }

    private bool ModifierWantsQuadPerCharacter()
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ICharacterQuadModifier { WantsQuadPerCharacter: true } && components[i].IsActiveAndEnabled)
                return true;
        }

        return false;
    }

    private static void Defer(Text text)
    {
        if (EngineHost.Current is { } host)
            host.Modules.Get<DeferredTexts>().Add(host, text);
    }

    private void Retrack()
    {
        FontUpdateTracker.Untrack(this);
        tracked = null;
        if (!IsActiveAndEnabled)
            return;
        FontUpdateTracker.Track(this);
        tracked = EffectiveFont;
    }

    /// <summary>With <see cref="AlignByGeometry"/>, the shift that puts the glyphs' own left or right edge on the box.</summary>
    private Vector3 GeometryOffset(IReadOnlyList<GlyphVertex> glyphs, int count, Rect r)
    {
        if (!alignByGeometry)
            return Vector3.Zero;
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        for (var i = 0; i < count; i++)
        {
            minX = MathF.Min(minX, glyphs[i].Position.X);
            maxX = MathF.Max(maxX, glyphs[i].Position.X);
        }

        if (minX > maxX)
            return Vector3.Zero;
        var unitsPerPixel = 1f / PixelsPerUnit;
        minX *= unitsPerPixel;
        maxX *= unitsPerPixel;
        var shift = ((int)alignment % 3) switch
        {
            0 => r.XMin - minX,
            1 => r.Center.X - (minX + maxX) * 0.5f,
            _ => r.XMax - maxX,
        };
        return new Vector3(shift, 0f, 0f);
    }

    /// <summary>
    /// On an overlay canvas, where world units are screen pixels, the shift that puts the layout's first corner on a
    /// whole pixel, so every glyph lands texel for pixel wherever the rectangle lies.
    /// </summary>
    protected Vector3 SnapOffset(Vector3 firstCorner)
    {
        if (Canvas is not { } c || !c.RootCanvas.IsOverlay)
            return Vector3.Zero;
        var world = Vector3.Transform(firstCorner, Transform.LocalToWorld);
        var snapped = new Vector3(MathF.Round(world.X), MathF.Round(world.Y), world.Z);
        return Vector3.Transform(snapped, Transform.WorldToLocal) - firstCorner;
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>One engine's texts that wait for the next frame to be laid out again.</summary>
    private sealed class DeferredTexts
    {
        private readonly List<Text> texts = [];
        private bool joined;

        public void Add(EngineHost host, Text text)
        {
            if (!texts.Contains(text))
                texts.Add(text);
            if (joined)
                return;
            joined = true;
            host.AddSystem(FramePhase.AfterUpdate, Flush, order: -1000);
        }

        [PerFrame]
        private void Flush()
        {
            for (var i = 0; i < texts.Count; i++)
            {
                if (!texts[i].IsMissing)
                    texts[i].SetAllDirty();
            }

            texts.Clear();
        }
    }
}
