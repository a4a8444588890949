/*
 * Exercises the drop-down control with a simulated pointer and keys, and through its properties.
 * Each test first calls Make, which builds the control and its item template on the pointer
 * driver's canvas, records raised values in heard and runs a frame so that the layout is ready for
 * clicks. Tests then act at screen positions worked out from that fixed layout and check the
 * value, the caption, the raised values and which objects are left in the scene. The engine and
 * pointer belong to the test instance and are disposed with it.
 */
using Corvane.Engine.Input;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;
using Corvane.Testing;

namespace Corvane.Engine.Tests.UI;

/// <summary>The drop-down, opened and picked from by the simulated mouse and keys, and set from code.</summary>
public sealed class DropdownTests : IDisposable
{
    /// <summary>
    /// Shared by the template that Make builds and the arithmetic in ItemAt, so clicks still land
    /// on the items if it changes; the strip height of 28 in Make has to change with it.
    /// </summary>
    private const float ItemHeight = 20f;

    private readonly TestEngine engine = new();
    private readonly PointerDriver pointer;
    /// <summary>
    /// Holds the indices passed to OnValueChanged in the order raised, so a test can tell a silent
    /// change from an announced one.
    /// </summary>
    private readonly List<int> heard = [];
    /// <summary>
    /// Null until Make has run, since the caption is built together with the drop-down.
    /// </summary>
    private Text caption = null!;

    public DropdownTests()
    {
        // The driver is built on the engine, so it comes second here and is disposed first.
        pointer = new PointerDriver(engine);
        engine.Frame();
    }

    public void Dispose()
    {
        pointer.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// A drop-down of 160 by 30 with its bottom left at (100, 300), whose template lies right under it: a list with a
    /// content strip at its top that holds one item 20 high, 4 below the strip's top.
    /// </summary>
    private T Make<T>(params string[] options) where T : Dropdown, new() => Make<T>(300, options);

    /// <summary>
    /// The bottom edge is a parameter so that a test can leave too little room for a list beneath.
    /// ItemAt assumes the other overload's 300.
    /// </summary>
    private T Make<T>(float bottom, params string[] options) where T : Dropdown, new()
    {
        var dropdown = UiFixture.Image(pointer.Canvas, Color.White, 100, bottom, 160, 30, "Weather").SceneObject.Add<T>();
        caption = UiFixture.Add<Text>(dropdown, 0, 0, 160, 30, "Caption");

        var template = UiFixture.Image(dropdown, Color.Grey, 0, 0, 160, 150, "Template").RectTransform;
        // With its pivot at the top left and no offset, the template hangs down from the
        // drop-down's bottom left corner.
        template.Pivot = new Vector2(0f, 1f);
        template.AnchoredPosition = Vector2.Zero;
        var content = new SceneObject("Content").Add<RectTransform>();
        content.SetParent(template, keepWorldPose: false);
        (content.AnchorMin, content.AnchorMax, content.Pivot) = (new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1));
        // The anchors stretch the strip across the template, so width 0 means no difference from
        // the template's width. Height 28 is one item of 20 with a margin of 4 above and below.
        content.SizeDelta = new Vector2(0, 28);
        var item = UiFixture.Image(content, Color.White, 0, 0, 160, ItemHeight, "Item");
        var itemRect = item.RectTransform;
        (itemRect.AnchorMin, itemRect.AnchorMax, itemRect.Pivot) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        itemRect.AnchoredPosition = new Vector2(0, -4);
        item.SceneObject.Add<Toggle>();
        var itemLabel = UiFixture.Add<Text>(item, 0, 0, 160, ItemHeight, "Item Label");
        template.SceneObject.SetActive(false);

        dropdown.Template = template;
        dropdown.CaptionText = caption;
        dropdown.ItemText = itemLabel;
        dropdown.AddOptions([.. options]);
        // Listening starts only after the options are in, so heard covers what the test itself
        // causes.
        dropdown.OnValueChanged.AddListener(heard.Add);
        engine.Frame();
        return dropdown;
    }

    /// <summary>The middle of the open list's item for option <paramref name="index"/>, on the screen.</summary>
    private static Vector2 ItemAt(int index) => new(180, 300 - 4 - ItemHeight / 2 - index * ItemHeight);

    private static SceneObject? Blocker => SceneObject.Find("Canvas/Blocker");

    [Fact]
    public void A_click_opens_the_list_over_a_blocker_and_a_click_on_an_item_picks_it_and_closes_it()
    {
        var dropdown = Make<Dropdown>("Sun", "Rain", "Snow");
        Assert.Equal("Sun", caption.Content);

        pointer.Click(180, 315);
        Assert.True(dropdown.IsExpanded);
        Assert.NotNull(Blocker);
        // The labels are read from the items the open list made, which shows one item for each
        // option, in option order.
        var labels = dropdown.SceneObject.GetAllInChildren<DropdownItem>().Select(i => i.Text!.Content);
        Assert.Equal(["Sun", "Rain", "Snow"], labels);

        // Item 2 has its middle at 300 - 4 - 10 - 40 = 246.
        pointer.Click(ItemAt(2).X, ItemAt(2).Y);
        // A frame passes before the scene is searched, so that the closed list and its blocker are
        // gone by then.
        engine.Frame();

        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], heard);
        Assert.Equal("Snow", caption.Content);
        Assert.False(dropdown.IsExpanded);
        Assert.Null(Blocker);
        Assert.Null(SceneObject.Find("Canvas/Weather/Dropdown List"));
    }

    [Fact]
    public void A_list_that_would_pass_the_bottom_of_the_screen_opens_upwards()
    {
        var dropdown = Make<Dropdown>(20, "Sun", "Rain", "Snow");

        pointer.Click(180, 35);

        // Opened downwards from y 20, a list 68 high would reach -48, so it has to go above the
        // control instead.
        var list = (RectTransform)SceneObject.Find("Canvas/Weather/Dropdown List")!.Transform;
        var corners = new Vector3[4];
        list.GetWorldCorners(corners);
        // Corner 0 is the lower left: the list stands on the drop-down's top edge, 20 + 30. Corner
        // 1 is the upper left, at 50 + 68 = 118.
        Assert.Equal(50f, corners[0].Y, tolerance: 0.01f);
        Assert.Equal(50f + 3 * ItemHeight + 8, corners[1].Y, tolerance: 0.01f);

        // Its items still run down from its upper edge.
        pointer.Click(180, corners[1].Y - 4 - ItemHeight * 1.5f);
        engine.Frame();
        Assert.Equal(1, dropdown.Value);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void A_press_outside_the_open_list_closes_it_and_changes_nothing()
    {
        var dropdown = Make<Dropdown>("Sun", "Rain");
        pointer.Click(180, 315);

        // The point lies left of the drop-down and its list, which both start at x 100.
        pointer.Click(20, 20);
        engine.Frame();

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
        Assert.Empty(heard);
    }

    [Fact]
    public void Enter_opens_the_list_on_the_chosen_item_the_arrows_move_within_it_and_Escape_closes_it()
    {
        var dropdown = Make<Dropdown>("Sun", "Rain", "Snow");
        // Set silently, so that heard stays empty and the list must open on an item other than the
        // first.
        dropdown.SetValueWithoutNotify(1);
        dropdown.Select();

        pointer.Key(Key.Enter);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal("Item 1: Rain", EventSystem.Current!.CurrentSelectedObject!.Name);

        // The first Down goes from item 1 to item 2; the second has no further item and must leave
        // the selection there.
        pointer.Key(Key.Down);
        pointer.Key(Key.Down);
        Assert.Equal("Item 2: Snow", EventSystem.Current.CurrentSelectedObject!.Name);
        pointer.Key(Key.Enter);
        engine.Frame();
        Assert.Equal(2, dropdown.Value);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(dropdown.SceneObject, EventSystem.Current.CurrentSelectedObject);

        // This relies on the selection having returned to the drop-down. Up then moves to another
        // item, and Escape must drop that move without raising a value.
        pointer.Key(Key.Enter);
        pointer.Key(Key.Up);
        pointer.Key(Key.Escape);
        engine.Frame();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], heard);
    }

    [Fact]
    public void Sets_from_code_keep_within_the_options_and_raise_at_once_only_on_a_change()
    {
        var dropdown = Make<Dropdown>("Sun", "Rain", "Snow");

        // 9 is held to the last index, 2, and raised; setting 2 again is no change; -3 is held to
        // 0 and raised. The silent set then alters only the caption, hence [2, 0].
        dropdown.Value = 9;
        dropdown.Value = 2;
        dropdown.Value = -3;
        dropdown.SetValueWithoutNotify(1);

        Assert.Equal([2, 0], heard);
        Assert.Equal("Rain", caption.Content);

        dropdown.Options[1].Text = "Storm";
        dropdown.RefreshShownValue();
        Assert.Equal("Storm", caption.Content);
        dropdown.ClearOptions();
        Assert.Equal("", caption.Content);
    }

    [Fact]
    public void A_drop_down_destroyed_inside_its_own_change_listener_takes_its_list_and_blocker_with_it()
    {
        using var log = new LogCapture();
        var dropdown = Make<Dropdown>("Sun", "Rain");
        // The listener destroys the control while the click that picked the item is still being
        // handled, so the closing code runs on after its own object is gone.
        dropdown.OnValueChanged.AddListener(_ => EngineObject.DestroyImmediate(dropdown.SceneObject));
        pointer.Click(180, 315);

        pointer.Click(ItemAt(1).X, ItemAt(1).Y);
        engine.Frames(2);

        Assert.True(dropdown.IsMissing);
        Assert.Null(Blocker);
        Assert.Empty(log.OfKind(LogKind.Exception));
        Assert.Empty(log.OfKind(LogKind.Error));
    }

    [Fact]
    public void A_subclass_hears_the_list_made_and_removed()
    {
        var dropdown = Make<Watched>("Sun", "Rain");

        // Option 0 is already chosen, so the list opens and closes without a change being raised.
        pointer.Click(180, 315);
        pointer.Click(ItemAt(0).X, ItemAt(0).Y);

        Assert.Equal(["made", "removed"], dropdown.Heard);
        Assert.Empty(heard);
    }

    /// <summary>
    /// Notes each call before passing it to the base, which still does the real work of making and
    /// removing the list.
    /// </summary>
    private sealed class Watched : Dropdown
    {
        public List<string> Heard { get; } = [];

        protected override SceneObject CreateDropdownList(SceneObject templateObject)
        {
            Heard.Add("made");
            return base.CreateDropdownList(templateObject);
        }

        protected override void DestroyDropdownList(SceneObject shown)
        {
            Heard.Add("removed");
            base.DestroyDropdownList(shown);
        }
    }
}
