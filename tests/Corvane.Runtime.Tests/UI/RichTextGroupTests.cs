/*
 * Checks how rich text is cut into pieces at the end of a row, and how a cleared group pools its
 * elements. The constructor measures the letter M, sets the template and the row width through
 * private fields while the chat is inactive, and then switches it on. Each test adds text to the
 * group and reads the result as the children of the flow layout, in order. The pool and its counts
 * are static, shared by the groups of one class.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Layout;

namespace Corvane.Runtime.Tests.UI;

/// <summary>Rich text cut into runs over a flow layout whose rows are three letters "M" wide and a little more.</summary>
public sealed class RichTextGroupTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly RichTextGroup group;
    private readonly FlowLayoutGroup flow;
    private readonly int advance;

    public RichTextGroupTests()
    {
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        var obj = new SceneObject("Chat");
        obj.Add<RectTransform>().SetParent(canvas.Transform, keepWorldPose: false);
        obj.SetActive(false);
        flow = obj.Add<FlowLayoutGroup>();
        group = obj.Add<RichTextGroup>();
        var template = new SceneObject("Template").Add<Text>();
        template.FontSize = 20;
        var font = Font.GetBuiltin(Text.DefaultFontName)!;
        font.RequestCharactersInTexture("M", 20);
        font.GetCharacterInfo('M', out var info, 20);
        advance = info.Advance;
        Set(typeof(RichTextGroupBase<RichTextGroup, FlowLayoutGroup>), group, "textPrefab", template);
        // Rows of three and a half advances hold three letters, so the fourth M in a row forces a
        // cut.
        Set(typeof(FlowLayout), flow, "workingRowWidth", advance * 3.5f);
        obj.SetActive(true);
    }

    public void Dispose() => engine.Dispose();

    private static void Set(Type type, object target, string field, object value) =>
        type.GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(target, value);

    /// <summary>
    /// A text piece is given by its content. A line break has no Text component, so it shows up
    /// under its object's name.
    /// </summary>
    private string[] Pieces()
    {
        var pieces = new List<string>();
        for (var i = 0; i < flow.Transform.ChildCount; i++)
        {
            var piece = flow.Transform.GetChild(i).SceneObject;
            pieces.Add(piece.Get<Text>() is { } text ? text.Content : piece.Name);
        }

        return [.. pieces];
    }

    [Fact]
    public void Text_is_cut_where_the_row_runs_out_and_a_cut_tag_is_closed_and_reopened()
    {
        group.AddText("");
        Assert.Empty(Pieces());

        group.AddText("MM\nMM");
        Assert.Equal(["MM", RichTextGroup.NewLineName, "MM"], Pieces());

        group.Clear();
        group.AddText("<color=#ff0000>MMMMMM</color>");
        Assert.Equal(["<color=#ff0000>MMM</color>", "<color=#ff0000>MMM</color>"], Pieces());

        group.Clear();
        // A lone angle bracket opens no tag and stays in the text as an ordinary character.
        group.AddText("M<");
        Assert.Equal(["M<"], Pieces());
    }

    [Fact]
    public void Nested_and_unclosed_markup_from_other_players_is_cut_without_a_throw()
    {
        // Only the tag opened last is carried over a cut; the colour around it is not reopened.
        group.AddText("<color=#f00><b>MMMM</b>");
        Assert.Equal(["<color=#f00><b>MMM</b>", "<b>M</b>"], Pieces());

        group.Clear();
        // None of these brackets ever closes a tag. The 1000 brackets and the final two characters
        // must all come back, 1002 in total, with no closing tag added at the cuts.
        group.AddText(new string('<', 1000) + "<b");
        var pieces = Pieces();
        Assert.Equal(1002, pieces.Sum(p => p.Length));
        Assert.All(pieces, p => Assert.Matches("^[<b]+$", p));
    }

    [Fact]
    public void A_cleared_group_pools_up_to_thirty_elements_of_a_kind_and_destroys_the_rest()
    {
        var pool = new SceneObject("Pool").Transform;
        var handedBack = new List<SceneObject>();
        RichTextGroup.SetPool(pool, handedBack.Add);
        // Each round adds one text and one line break, which makes 40 of each kind, ten above the
        // limit of 30.
        for (var i = 0; i < 40; i++)
            group.AddText("M\n");
        var icon = new SceneObject("Icon");
        icon.Add<RectTransform>().SizeDelta = new Vector2(10, 10);
        group.AddObject(icon);
        group.Clear();
        // The frame lets the destruction of the surplus elements take effect before the children
        // are counted.
        engine.Frame();

        // Thirty texts and thirty line breaks are parked under the pool; the ten left over of each
        // kind are gone.
        Assert.Equal(60, pool.ChildCount);
        Assert.Equal((30, 30), (RichTextGroup.TextItemCacheCount, RichTextGroup.NewLineCacheCount));
        // RichTextGroup2 keeps counts of its own, so filling the pool of one class leaves the
        // other's empty.
        Assert.Equal((0, 0), (RichTextGroup2.TextItemCacheCount, RichTextGroup2.NewLineCacheCount));
        Assert.Equal([icon], handedBack);

        // The icon went back to the scripts, which left it where it was.
        Assert.Equal(1, flow.Transform.ChildCount);

        // Clearing the pool resets the counts but leaves the 60 parked objects under the pool's
        // transform. After that a cleared group destroys its text instead of parking it: the pool
        // stays at 60 and only the icon remains in the layout.
        RichTextGroup.ClearPool();
        Assert.Equal((0, 0), (RichTextGroup.TextItemCacheCount, RichTextGroup.NewLineCacheCount));
        group.AddText("MM");
        group.Clear();
        engine.Frame();
        Assert.Equal(1, flow.Transform.ChildCount);
        Assert.Equal(60, pool.ChildCount);
    }
}
