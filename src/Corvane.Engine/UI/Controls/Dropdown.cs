using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.UI.Controls;

/// <summary>One choice of a drop-down: its text and an optional picture.</summary>
[Script]
[Serializable]
public sealed class OptionData
{
    [Stored] private string text = "";
    [Stored] private Sprite? image;

    [Script]
    public OptionData()
    {
    }

    [Script]
    public OptionData(string text) => this.text = text ?? "";

    [Script]
    public OptionData(string text, Sprite? image)
        : this(text) => this.image = image;

    [Script] public string Text { get => text; set => text = value ?? ""; }

    [Script] public Sprite? Image { get => image; set => image = value; }
}

/// <summary>
/// A control that shows its chosen option and, on a click or Enter, opens a list of all of them, built from its
/// template: a copy of the template's item for each option, over a blocker that closes the list when anything
/// outside it is pressed. Picking an item by pointer or keys sets <see cref="Value"/>, which raises
/// <see cref="OnValueChanged"/>, also when set from code, and only on a change. Making and removing the list, its
/// items and the blocker are virtual, so that a subclass can follow or decorate them.
/// </summary>
[Script]
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>The list draws over everything; its blocker just under it.</summary>
    private const int ListSortingOrder = Canvas.SortingLimit;

    /// <summary>The list, hidden in content, that <see cref="Show"/> copies; one item of it holds a toggle.</summary>
    [Stored] private RectTransform? template;

    [Stored] private Text? captionText;
    [Stored] private Image? captionImage;

    /// <summary>The text and image inside the template's item, which each copied item shows its option with.</summary>
    [Stored] private Text? itemText;

    [Stored] private Image? itemImage;
    [Stored] private int value;
    [Stored] private List<OptionData> options = [];
    [Stored] private IntEvent onValueChanged = new();

    private readonly List<DropdownItem> items = [];
    private SceneObject? list;
    private SceneObject? blocker;

    [Script] public RectTransform? Template { get => template; set => template = value; }

    [Script]
    public Text? CaptionText
    {
        get => captionText;
        set
        {
            captionText = value;
            RefreshShownValue();
        }
    }

    [Script]
    public Image? CaptionImage
    {
        get => captionImage;
        set
        {
            captionImage = value;
            RefreshShownValue();
        }
    }

    [Script] public Text? ItemText { get => itemText; set => itemText = value; }

    [Script] public Image? ItemImage { get => itemImage; set => itemImage = value; }

    /// <summary>The options, by reference: after changing them, call <see cref="RefreshShownValue"/>.</summary>
    [Script]
    public List<OptionData> Options
    {
        get => options;
        set
        {
            options = value ?? [];
            RefreshShownValue();
        }
    }

    [Script] public IntEvent OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new IntEvent(); }

    /// <summary>The index of the chosen option, kept within the options; a change raises the change event at once.</summary>
    [Script]
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Whether its list is open.</summary>
    [Script] public bool IsExpanded => list is { IsDestroyed: false };

    [Script] public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>Shows the chosen option's text and image in the caption, or nothing when there are no options.</summary>
    [Script]
    public void RefreshShownValue()
    {
        var shown = value >= 0 && value < options.Count ? options[value] : null;
        if (captionText is { IsDestroyed: false } caption)
            caption.Content = shown?.Text ?? "";
        if (captionImage is { IsDestroyed: false } picture)
        {
            picture.Sprite = shown?.Image;
            picture.Enabled = shown?.Image is not null;
        }
    }

    [Script]
    public void AddOptions(List<OptionData> added)
    {
        options.AddRange(added);
        RefreshShownValue();
    }

    [Script]
    public void AddOptions(List<string> added)
    {
        foreach (var text in added)
            options.Add(new OptionData(text));
        RefreshShownValue();
    }

    [Script]
    public void AddOptions(List<Sprite> added)
    {
        foreach (var sprite in added)
            options.Add(new OptionData("", sprite));
        RefreshShownValue();
    }

    [Script]
    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Opens the list: a copy of the template with an item per option, the chosen one on and selected.</summary>
    [Script]
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || template is not { IsDestroyed: false } source)
            return;
        if (FindCanvas() is not { } canvas || source.SceneObject.GetInChildren<Toggle>(includeInactive: true) is not { } item)
        {
            Log.Warning("A drop-down's template needs a canvas above it and an item with a toggle in it", this);
            return;
        }

        var shown = CreateDropdownList(source.SceneObject);
        list = shown;
        shown.Name = "Dropdown List";
        shown.SetActive(true);
        var listCanvas = shown.GetOrAdd<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = ListSortingOrder;
        shown.GetOrAdd<GraphicRaycaster>();
        blocker = CreateBlocker(canvas.RootCanvas);

        var itemTemplate = Counterpart(source, shown.Transform, item.Transform);
        if (itemTemplate?.SceneObject.Get<Toggle>() is not { } toggleTemplate)
            return;
        Fill(source, shown, toggleTemplate);
    }

    /// <summary>Closes the list and its blocker, selecting the drop-down again.</summary>
    [Script]
    public void Hide()
    {
        var shown = list;
        var cover = blocker;
        list = null;
        blocker = null;
        items.Clear();
        if (cover is { IsDestroyed: false })
            DestroyBlocker(cover);
        if (shown is { IsDestroyed: false })
        {
            DestroyDropdownList(shown);
            if (IsActiveAndEnabled && EventSystem.Current is { AlreadySelecting: false } events)
                events.SetSelectedObject(SceneObject);
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left)
            Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Makes the open list from the template: by default a copy beside it.</summary>
    protected virtual SceneObject CreateDropdownList(SceneObject templateObject) =>
        Instantiate(templateObject, templateObject.Transform.Parent);

    /// <summary>Removes the list made by <see cref="CreateDropdownList"/>.</summary>
    protected virtual void DestroyDropdownList(SceneObject shown) => Destroy(shown);

    /// <summary>Makes an item for an option from the list's item template, beside it.</summary>
    protected virtual DropdownItem CreateItem(DropdownItem itemTemplate) =>
        Instantiate(itemTemplate.SceneObject, itemTemplate.Transform.Parent).Get<DropdownItem>()!;

    protected virtual void DestroyItem(DropdownItem item)
    {
    }

    /// <summary>
    /// Makes the blocker: an invisible rectangle over the whole root canvas, drawn just under the list, that closes
    /// the list when pressed.
    /// </summary>
    protected virtual SceneObject CreateBlocker(Canvas rootCanvas)
    {
        var cover = new SceneObject("Blocker");
        var rect = cover.Add<RectTransform>();
        rect.SetParent(rootCanvas.Transform, keepWorldPose: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var canvas = cover.Add<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder - 1;
        cover.Add<GraphicRaycaster>();
        cover.Add<Image>().Color = new Color(0f, 0f, 0f, 0f);
        var button = cover.Add<Button>();
        button.Navigation = NavigationMode.None;
        button.OnClick.AddListener(Hide);
        return cover;
    }

    protected virtual void DestroyBlocker(SceneObject cover) => Destroy(cover);

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    /// <summary>The item a step up (-1) or down (1) from another in the open list, or null at its ends.</summary>
    internal DropdownItem? Neighbour(DropdownItem item, int step)
    {
        var index = items.IndexOf(item) + step;
        return index >= 0 && index < items.Count ? items[index] : null;
    }

    /// <summary>Picks the option of an item the user chose, whether its toggle went on or off, and closes the list.</summary>
    internal void OnSelectItem(DropdownItem item)
    {
        var index = items.IndexOf(item);
        if (index < 0)
            return;
        Value = index;

        // A listener may have destroyed the drop-down, and its list with it.
        if (!IsDestroyed)
            Hide();
    }

    private void Set(int index, bool notify)
    {
        index = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        if (index == value)
            return;
        value = index;
        RefreshShownValue();
        if (notify)
            onValueChanged.Invoke(value);
    }

    /// <summary>Copies the item template for each option, stacks the copies, and fits the content and the list.</summary>
    private void Fill(RectTransform source, SceneObject shown, Toggle toggleTemplate)
    {
        var templateObject = toggleTemplate.SceneObject;
        var templateItem = templateObject.GetOrAdd<DropdownItem>();
        templateItem.Toggle = toggleTemplate;
        if (itemText is { IsDestroyed: false } text)
            templateItem.Text = Counterpart(source, shown.Transform, text.Transform)?.SceneObject.Get<Text>();
        if (itemImage is { IsDestroyed: false } image)
            templateItem.Image = Counterpart(source, shown.Transform, image.Transform)?.SceneObject.Get<Image>();
        templateObject.SetActive(true);

        var itemRect = (RectTransform)templateObject.Transform;
        var height = itemRect.Rect.Height;
        var start = itemRect.AnchoredPosition;
        for (var i = 0; i < options.Count; i++)
        {
            var made = CreateItem(templateItem);
            made.SceneObject.Name = $"Item {i}: {options[i].Text}";
            made.Dropdown = this;
            made.Show(options[i], i == value);
            ((RectTransform)made.Transform).AnchoredPosition = start - new Vector2(0f, i * height);
            items.Add(made);
        }

        templateObject.SetActive(false);
        FitContent(shown, itemRect, height);
        KeepOnCanvas((RectTransform)shown.Transform);
        if (value < items.Count && EventSystem.Current is { AlreadySelecting: false } events)
            events.SetSelectedObject(items[value].SceneObject);
    }

    /// <summary>Makes the content as tall as its items, and shrinks the list when that leaves it room to spare.</summary>
    private void FitContent(SceneObject shown, RectTransform itemRect, float itemHeight)
    {
        if (itemRect.Parent is not RectTransform content)
            return;
        var margin = content.Rect.Height - itemRect.Rect.Height;
        content.SizeDelta = new Vector2(content.SizeDelta.X, content.SizeDelta.Y
                                                             + items.Count * itemHeight + margin
                                                             - content.Rect.Height);
        var listRect = (RectTransform)shown.Transform;
        var spare = listRect.Rect.Height - content.Rect.Height;
        if (spare > 0f)
            listRect.SizeDelta -= new Vector2(0f, spare);
    }

    /// <summary>
    /// Mirrors the list across the drop-down, on each axis where it would pass the root canvas's edge, so a list that
    /// opens downwards near the bottom of the screen opens upwards instead.
    /// </summary>
    private void KeepOnCanvas(RectTransform listRect)
    {
        if (FindCanvas()?.RootCanvas.Transform is not RectTransform root)
            return;
        var corners = new Vector3[4];
        listRect.GetWorldCorners(corners);
        var toRoot = root.WorldToLocal;
        var low = Vector3.Transform(corners[0], toRoot);
        var high = Vector3.Transform(corners[2], toRoot);
        var bounds = root.Rect;
        for (var axis = 0; axis < 2; axis++)
        {
            var (min, max) = axis == 0 ? (low.X, high.X) : (low.Y, high.Y);
            var (edgeMin, edgeMax) = axis == 0 ? (bounds.XMin, bounds.XMax) : (bounds.YMin, bounds.YMax);
            if (min >= edgeMin && max <= edgeMax)
                continue;
            listRect.AnchorMin = Flip(listRect.AnchorMin, axis);
            listRect.AnchorMax = Flip(listRect.AnchorMax, axis);
            listRect.Pivot = Flip(listRect.Pivot, axis);
            var position = listRect.AnchoredPosition;
            listRect.AnchoredPosition = axis == 0 ? new Vector2(-position.X, position.Y) : new Vector2(position.X, -position.Y);
        }

        static Vector2 Flip(Vector2 value, int axis) =>
            axis == 0 ? new Vector2(1f - value.X, value.Y) : new Vector2(value.X, 1f - value.Y);
    }

    /// <summary>The object in a copy that stands where <paramref name="inOriginal"/> stands in the original.</summary>
    private static Transform? Counterpart(Transform original, Transform copy, Transform inOriginal)
    {
        Span<int> path = stackalloc int[32];
        var depth = 0;
        for (var t = inOriginal; t != original; t = t.Parent)
        {
            if (t is null || depth == path.Length)
                return null;
            path[depth++] = t.SiblingIndex;
        }

        var found = copy;
        for (var i = depth - 1; i >= 0; i--)
        {
            if (path[i] >= found.Children.Count)
                return null;
            found = found.Children[path[i]];
        }

        return found;
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<Canvas>() is { IsActiveAndEnabled: true } found)
                return found;
        }

        return null;
    }
}

/// <summary>
/// An item of an open drop-down list: it shows its option, tells the drop-down when its toggle is used, is
/// selected when the pointer comes over it, moves the selection within the list on up and down, and closes the
/// list on cancel.
/// </summary>
[Script]
public class DropdownItem : Component, IPointerEnterHandler, ICancelHandler, IMoveHandler
{
    [Stored] private Toggle? toggle;
    [Stored] private Text? text;
    [Stored] private Image? image;

    [Script] public Toggle? Toggle { get => toggle; set => toggle = value; }

    [Script] public Text? Text { get => text; set => text = value; }

    [Script] public Image? Image { get => image; set => image = value; }

    /// <summary>The drop-down whose list it is in.</summary>
    public Dropdown? Dropdown { get; internal set; }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (EventSystem.Current is { AlreadySelecting: false } events)
            events.SetSelectedObject(SceneObject);
    }

    public virtual void OnCancel(BaseEventData eventData) => Dropdown?.Hide();

    public virtual void OnMove(AxisEventData eventData)
    {
        var step = eventData.MoveDir switch
        {
            MoveDirection.Up => -1,
            MoveDirection.Down => 1,
            _ => 0,
        };
        eventData.Use();
        if (step != 0 && Dropdown?.Neighbour(this, step) is { } next && EventSystem.Current is { } events)
            events.SetSelectedObject(next.SceneObject);
    }

    internal void Show(OptionData option, bool chosen)
    {
        SceneObject.SetActive(true);
        if (text is { IsDestroyed: false } label)
            label.Content = option.Text;
        if (image is { IsDestroyed: false } picture)
        {
            picture.Sprite = option.Image;
            picture.Enabled = option.Image is not null;
        }

        if (toggle is { IsDestroyed: false } mark)
        {
            // The list moves its own selection, so the toggle takes no part in navigation.
            mark.Navigation = NavigationMode.None;
            mark.SetIsOnWithoutNotify(chosen);
            mark.OnValueChanged.AddListener(_ => Dropdown?.OnSelectItem(this));
        }
    }
}
