/*
 * Tests the binds that reduce UI variables to one boolean and apply it to a scene object, as its
 * active flag, interactable state, sprite, toggle state, grayness or color. Panel usually builds
 * the copy under test: its root holds four variables and its children carry the binds. A test then
 * changes a variable through Var and reads the bound components through Child. The log capture
 * collects the warnings and errors the binds write, and frames are stepped only where a fade or a
 * destruction needs them.
 */
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Tests.UI;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Binding;

namespace Corvane.Runtime.Tests.UI.Binding;

public sealed class BooleanBindTests : IDisposable
{
    private readonly TestEngine engine = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the exact log lists asserted
    /// below are not mixed with entries from another test's capture.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    /// <summary>A panel whose table holds "shown" (Boolean), "level" (Integer), "ratio" (Float) and "title" (String).</summary>
    private static SceneObject Panel(string children) => BindingFixture.Panel($$$"""
        {"name": "Panel", "components": [{"type": "UIVariableTable", "fields": {"variables": [
            {"name": "shown", "type": "Boolean"}, {"name": "level", "type": "Integer", "integerValue": 1},
            {"name": "ratio", "type": "Float"}, {"name": "title", "type": "String"}]}}],
         "children": [{{{children}}}]}
        """);

    /// <summary>
    /// Looks only at the table on the panel's root object. A nested table has to be reached through
    /// its own object, as the nested table test does.
    /// </summary>
    private static UIVariable Var(SceneObject panel, string name) => panel.Get<UIVariableTable>()!.FindVariable(name)!;

    /// <summary>
    /// Must find inactive children too, since many of these binds switch off the very object they
    /// sit on.
    /// </summary>
    private static SceneObject Child(SceneObject panel, string name) => panel.Transform.Find(name)!.SceneObject;

    [Fact]
    public void A_bind_on_a_never_activated_child_switches_that_child_on()
    {
        // The bind sits on the object that is off, so the change has to reach it without the
        // object ever having been activated. No frame is stepped: the flag follows within the
        // SetBoolean call.
        var panel = Panel("""
            {"name": "Badge", "active": false, "components": [{"type": "UIVariableBindActive",
              "fields": {"variables": [{"variableName": "shown"}]}}]}
            """);
        var badge = Child(panel, "Badge");

        Var(panel, "shown").SetBoolean(true);
        Assert.True(badge.ActiveSelf);

        Var(panel, "shown").SetBoolean(false);
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void Binds_below_an_inactive_child_show_their_values_when_it_is_switched_on()
    {
        var panel = Panel("""
            {"name": "Page", "active": false, "children": [{"name": "Icon", "components": [
              {"type": "Image"}, {"type": "UIVariableBindColor", "fields": {"variables": [
                {"variableName": "level", "compareMode": "GreatEqual", "referenceInt": 3}]}}]}]}
            """);
        var icon = panel.Transform.Find("Page/Icon")!.SceneObject.Get<Image>()!;

        // Level starts at 1, so GreatEqual 3 is false, and the gray is already on the image
        // although Page has never been active.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), icon.Color);
        // Level reaches its reference, 3 >= 3, while Page is still off. The color is read only
        // after Page is switched on, so the test does not fix which of the two steps applies it.
        Var(panel, "level").SetInteger(3);
        Child(panel, "Page").SetActive(true);

        Assert.Equal(Color.White, icon.Color);
    }

    [Fact]
    public void A_nested_table_owns_the_binds_below_it()
    {
        // Both tables have a variable called "on", true in the root and false in Sub. Outer takes
        // the root's and is shown, while Inner takes the one of its nearest table and stays hidden
        // until that one is set.
        var panel = BindingFixture.Panel("""
            {"name": "Root", "components": [{"type": "UIVariableTable", "fields": {"variables": [
                {"name": "on", "type": "Boolean", "booleanValue": true}]}}],
             "children": [
               {"name": "Outer", "components": [{"type": "UIVariableBindActive", "fields": {"variables": [{"variableName": "on"}]}}]},
               {"name": "Sub", "components": [{"type": "UIVariableTable", "fields": {"variables": [
                   {"name": "on", "type": "Boolean"}]}}],
                "children": [{"name": "Inner", "components": [{"type": "UIVariableBindActive",
                  "fields": {"variables": [{"variableName": "on"}]}}]}]}]}
            """);

        Assert.True(Child(panel, "Outer").ActiveSelf);
        Assert.False(panel.Transform.Find("Sub/Inner")!.SceneObject.ActiveSelf);
        Child(panel, "Sub").Get<UIVariableTable>()!.FindVariable("on")!.SetBoolean(true);
        Assert.True(panel.Transform.Find("Sub/Inner")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With nothing to combine, And yields true and Or yields false, so a bind with an empty list
    /// leaves its object shown or hides it depending on its logic alone.
    /// </summary>
    [Theory]
    [InlineData("And", true)]
    [InlineData("Or", false)]
    public void A_bind_without_references_shows_the_identity_of_its_logic(string logic, bool shown)
    {
        var panel = Panel($$$"""
            {"name": "Badge", "components": [{"type": "UIVariableBindActive", "fields": {"booleanLogic": "{{{logic}}}"}}]}
            """);
        Assert.Equal(shown, Child(panel, "Badge").ActiveSelf);
    }

    /// <summary>
    /// Level is compared with referenceInt and ratio with referenceFloat. Reverse flips the
    /// outcome: 2 &gt;= 3 is false and becomes true, 3 &lt;= 3 is true and becomes false. A missing
    /// variable counts as false even when reversed. Equal on floats is approximate: 0.3000001
    /// matches 0.3, but 0.301 does not.
    /// </summary>
    [Theory]
    [InlineData("level", "GreatEqual", 3, 0f, false, 3, true)]
    [InlineData("level", "GreatEqual", 3, 0f, false, 4, true)]
    [InlineData("level", "GreatEqual", 3, 0f, false, 2, false)]
    [InlineData("level", "GreatEqual", 3, 0f, true, 2, true)]
    [InlineData("level", "Less", 3, 0f, false, 2, true)]
    [InlineData("level", "LessEqual", 3, 0f, true, 3, false)]
    [InlineData("missing", "GreatEqual", 3, 0f, false, 4, false)]
    [InlineData("missing", "GreatEqual", 3, 0f, true, 4, false)]
    [InlineData("ratio", "Equal", 0, 0.3f, false, 0.3000001f, true)]
    [InlineData("ratio", "Equal", 0, 0.3f, false, 0.301f, false)]
    [InlineData("ratio", "Great", 0, 0.3f, false, 0.301f, true)]
    public void A_reference_compares_its_variable_with_its_reference_value(string name, string mode, int referenceInt,
        float referenceFloat, bool reverse, float value, bool expected)
    {
        // The values are pasted into JSON, which needs lower-case true and false and a decimal
        // point whatever the machine's culture is.
        var flip = reverse ? "true" : "false";
        var reference = referenceFloat.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var panel = Panel($$$"""
            {"name": "Badge", "components": [{"type": "UIVariableBindActive", "fields": {"variables": [
              {"variableName": "{{{name}}}", "compareMode": "{{{mode}}}", "referenceInt": {{{referenceInt}}},
               "referenceFloat": {{{reference}}}, "reverse": {{{flip}}} }]}}]}
            """);
        // Both variables get the value, so a row needs to name only the one it compares. The cast
        // cuts 0.301 to 0 for level, which the ratio rows do not read.
        Var(panel, "level").SetInteger((long)value);
        Var(panel, "ratio").SetFloat(value);

        Assert.Equal(expected, Child(panel, "Badge").ActiveSelf);
    }

    [Fact]
    public void And_stops_at_the_first_false_and_an_uncomparable_variable_is_logged_and_false()
    {
        var panel = Panel("""
            {"name": "Badge", "components": [{"type": "UIVariableBindActive", "fields": {"variables": [
              {"variableName": "shown"}, {"variableName": "title"}]}}]}
            """);
        // Shown is still false, so And stops there and never looks at title, which would have
        // logged an error.
        Assert.Empty(log.OfKind(LogKind.Error));

        Var(panel, "shown").SetBoolean(true);

        // With shown true the evaluation goes on to title. A String cannot be compared, so it logs
        // the error and counts as false. The list must match exactly, so a second error for this
        // one change would fail the test.
        Assert.False(Child(panel, "Badge").ActiveSelf);
        Assert.Equal(["Variable title type is String, does not support this variable type."],
            log.OfKind(LogKind.Error).Select(e => e.Text));
    }

    [Fact]
    public void A_missing_variable_is_warned_about_and_a_destroyed_bind_lets_go_of_its_variables()
    {
        var panel = Panel("""
            {"name": "Badge", "components": [{"type": "UIVariableBindActive", "fields": {"variables": [
              {"variableName": "shown"}, {"variableName": "nothing"}, {"variableName": ""}]}}]}
            """);
        var badge = Child(panel, "Badge");
        // The warning is written while the panel is built, before a variable is set. It names the
        // object that holds the bind and then the variable.
        Assert.Equal(["Badge can not find a variable nothing"], log.OfKind(LogKind.Warning).Select(e => e.Text));

        EngineObject.Destroy(badge.Get<UIVariableBindActive>()!);
        engine.Frame();
        Var(panel, "shown").SetBoolean(true);

        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void Fading_shows_at_once_and_raises_the_alpha_then_hides_after_lowering_it()
    {
        var panel = Panel("""
            {"name": "Popup", "components": [{"type": "CanvasGroup"}, {"type": "UIVariableBindActive", "fields": {
              "transitionMode": "Fade", "transitionTime": 0.1, "variables": [{"variableName": "shown"}]}}]}
            """);
        var popup = Child(panel, "Popup");
        var group = popup.Get<CanvasGroup>()!;
        // Popup starts active while shown is false, so these frames let the first fade-out finish
        // and switch it off.
        engine.Frames(10);
        Assert.False(popup.ActiveSelf);
        // Gives the fade-in a known starting point, so the range checked halfway means something.
        group.Alpha = 0f;

        Var(panel, "shown").SetBoolean(true);
        Assert.True(popup.ActiveSelf);
        // The fade lasts 0.1 seconds. Three frames bring it near the middle, hence a range around
        // 0.5, and three more complete it at exactly 1.
        engine.Frames(3);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        engine.Frames(3);
        Assert.Equal(1f, group.Alpha);

        Var(panel, "shown").SetBoolean(false);
        engine.Frames(3);
        // Hiding runs in the other order from showing: the object has to stay active while its
        // alpha falls, and the flag goes off only once the alpha is 0.
        Assert.True(popup.ActiveSelf);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        engine.Frames(3);
        Assert.Equal(0f, group.Alpha);
        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void Fading_under_an_inactive_parent_sets_the_flag_at_once()
    {
        var panel = Panel("""
            {"name": "Page", "active": false, "children": [{"name": "Popup", "active": false, "components": [
              {"type": "CanvasGroup"}, {"type": "UIVariableBindActive", "fields": {
                "transitionMode": "Fade", "variables": [{"variableName": "shown"}]}}]}]}
            """);

        // No frame is stepped before the check, so a fade spread over frames could not pass: under
        // an inactive parent the flag must change within this call.
        Var(panel, "shown").SetBoolean(true);

        Assert.True(panel.Transform.Find("Page/Popup")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Interactable_image_and_toggle_binds_follow_the_result()
    {
        // Two separate sprites, because the checks below compare references and not looks.
        var on = Sprite.Create(Texture2D.White, new Rect(0, 0, 4, 4), Vector2.Zero);
        var off = Sprite.Create(Texture2D.White, new Rect(0, 0, 2, 2), Vector2.Zero);
        var panel = Panel("""
            {"name": "Button", "components": [{"type": "Image"}, {"type": "Button"},
              {"type": "UIVariableBindInteractable", "fields": {"variables": [{"variableName": "shown"}]}},
              {"type": "UIVariableBindImageBool", "fields": {"variables": [{"variableName": "shown"}]}}]},
            {"name": "Toggle", "components": [{"type": "Toggle"},
              {"type": "UIVariableBindToggle", "fields": {"variables": [{"variableName": "shown"}]}}]}
            """);
        var button = Child(panel, "Button");
        var imageBind = button.Get<UIVariableBindImageBool>()!;
        // The sprites are assigned before shown changes, because it is the change that puts one of
        // them on the image.
        imageBind.On = on;
        imageBind.Off = off;

        Var(panel, "shown").SetBoolean(true);

        Assert.True(button.Get<Button>()!.Interactable);
        Assert.Same(on, button.Get<Image>()!.Sprite);
        Assert.True(Child(panel, "Toggle").Get<Toggle>()!.IsOn);
        Var(panel, "shown").SetBoolean(false);
        Assert.False(button.Get<Button>()!.Interactable);
        Assert.Same(off, button.Get<Image>()!.Sprite);
        Assert.False(Child(panel, "Toggle").Get<Toggle>()!.IsOn);
    }

    [Fact]
    public void A_gray_bind_greys_fully_while_false_and_not_at_all_while_true()
    {
        var panel = Panel("""
            {"name": "Icon", "components": [{"type": "Image"},
              {"type": "UIVariableBindGray", "fields": {"variables": [{"variableName": "shown"}]}}]}
            """);
        // The template lists no UIGrayscale, so the one found here came with the gray bind.
        var gray = Child(panel, "Icon").Get<Corvane.Runtime.UI.Effects.UIGrayscale>()!;

        // Shown starts false, so the full 255 is in place before a variable is set.
        Assert.Equal(255, gray.GrayScale);
        Var(panel, "shown").SetBoolean(true);
        Assert.Equal(0, gray.GrayScale);
    }

    [Fact]
    public void A_color_bind_gives_a_shadow_its_first_color_while_true_and_the_false_color_while_false()
    {
        var panel = Panel("""
            {"name": "Title", "components": [{"type": "Text"}, {"type": "Shadow", "fields": {"effectColor": "#336699"}},
              {"type": "UIVariableBindColor", "fields": {"enabledColor": "#FFCC00", "variables": [{"variableName": "shown"}]}}]}
            """);
        var title = Child(panel, "Title");
        var shadow = title.Get<Shadow>()!;
        var gray = new Color(0.5f, 0.5f, 0.5f, 1f);

        // While false, both the text and the shadow take the gray, which the template leaves to
        // the bind's default.
        Assert.Equal((gray, gray), (title.Get<Text>()!.Color, shadow.EffectColor));
        Var(panel, "shown").SetBoolean(true);

        // While true, the text takes enabledColor but the shadow goes back to the #336699 it had
        // in the template. The bind therefore has to keep that color from before it first painted
        // the shadow gray.
        Assert.Equal(Color.ParseHex("#FFCC00"), title.Get<Text>()!.Color);
        Assert.Equal(Color.ParseHex("#336699"), shadow.EffectColor);
    }
}
