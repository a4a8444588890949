/*
 * Drives each bind from end to end: a panel is built from JSON with a variable table and one or
 * two child widgets, a variable is set, and the widget is read back. The constructor prepares
 * bundles and a local server before the engine and the content start, because the picture tests
 * load through them. Text, fill, address and initialised slider values arrive within the setter
 * call, whereas pictures and slider animation need frames, which the tests pump themselves.
 */
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Graphics;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Tests.Content;
using Corvane.Runtime.UI.Binding;

namespace Corvane.Runtime.Tests.UI.Binding;

/// <summary>
/// Text, image, raw image and slider binds. The pictures come over the real asset road: "near" is packaged, and
/// "far" must be downloaded from a loopback server that holds its answer until the test lets it go.
/// </summary>
public sealed class ValueBindTests : IDisposable
{
    private readonly ContentFixture content = new();
    private readonly LoopbackServer server = new();
    /// <summary>
    /// Continuations run asynchronously so that releasing the answer does not run the waiting
    /// server route inside the test's own call.
    /// </summary>
    private readonly TaskCompletionSource farReleased = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly LogCapture log = new();
    private readonly TestEngine engine;

    public ValueBindTests()
    {
        // The two pictures differ in size, 4 by 2 here and 3 by 3 below, so a test can tell from
        // the widget's size which one it is showing.
        content.Bundle("near", writer => writer.Add("b.png", GraphicsDecoders.Texture, nameof(Texture2D), Png(4, 2)));
        content.Bundle("far", writer => writer.Add("a.png", GraphicsDecoders.Texture, nameof(Texture2D), Png(3, 3)));
        content.Package(unlisted: "far");
        server.Route("/far", async response =>
        {
            await farReleased.Task;
            await LoopbackServer.Send(response, 200, content.Files["far"]);
        });
        engine = content.Start();
        content.BootContent();
        // Must be set before a test asks for "far", since that download goes to this address.
        AssetManager.DownloadingURL = server.Url("");
    }

    public void Dispose()
    {
        // Released before the server is disposed, so that no held request is left waiting. The Try
        // form is needed because a test may already have released it, and a second SetResult would
        // throw.
        farReleased.TrySetResult();
        log.Dispose();
        server.Dispose();
        content.Dispose();
    }

    private static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height);
        return texture.EncodeToPng();
    }

    /// <summary>
    /// With three dollar signs only a triple brace is a placeholder, so the single and double
    /// braces of the JSON stay literal. "ratio", "label" and "icon" carry no authored value.
    /// </summary>
    private static SceneObject Panel(string children) => BindingFixture.Panel($$$"""
        {"name": "Panel", "components": [{"type": "UIVariableTable", "fields": {"variables": [
            {"name": "icon", "type": "Asset"}, {"name": "fill", "type": "Float", "floatValue": 0.25},
            {"name": "have", "type": "Integer", "integerValue": 3}, {"name": "need", "type": "Integer", "integerValue": 10},
            {"name": "ratio", "type": "Float"}, {"name": "label", "type": "String"}]}}],
         "children": [{{{children}}}]}
        """);

    private static UIVariable Var(SceneObject panel, string name) => panel.Get<UIVariableTable>()!.FindVariable(name)!;

    private static T Widget<T>(SceneObject panel, string name) where T : class =>
        panel.Transform.Find(name)!.SceneObject.Get<T>()!;

    [Fact]
    public void A_text_bind_fills_its_format_from_its_variables_and_follows_them()
    {
        var panel = Panel("""
            {"name": "Count", "components": [{"type": "Text"}, {"type": "UIVariableBindText",
              "fields": {"format": "{0}/{1}", "paramBinds": ["have", "need"]}}]},
            {"name": "Ratio", "components": [{"type": "Text"}, {"type": "UIVariableBindText",
              "fields": {"paramBinds": ["ratio"]}}]}
            """);
        var count = Widget<Text>(panel, "Count");
        var ratio = Widget<Text>(panel, "Ratio");

        // No setter has run yet, so this text comes from the values authored in the table.
        Assert.Equal("3/10", count.Content);
        Var(panel, "have").SetInteger(4);
        Assert.Equal("4/10", count.Content);

        // This bind has no format and shows the variable's own text, with a float shortened to
        // seven digits.
        Var(panel, "ratio").SetFloat(1f / 3f);
        Assert.Equal("0.3333333", ratio.Content);
        Var(panel, "ratio").SetFloat(0.5f);
        Assert.Equal("0.5", ratio.Content);

        // Assigning a format renders at once. The second variable, 10, is right-aligned to four
        // characters, the first, now 4, gets two decimals, and the doubled braces come out as
        // single ones.
        Widget<UIVariableBindText>(panel, "Count").Format = "{1,4}|{0:F2}|{{}}";
        Assert.Equal("  10|4.00|{}", count.Content);
    }

    [Fact]
    public void A_format_that_does_not_fit_is_logged_and_the_text_keeps_what_it_showed()
    {
        var panel = Panel("""
            {"name": "Count", "components": [{"type": "Text"}, {"type": "UIVariableBindText",
              "fields": {"format": "{0}/{1}", "paramBinds": ["have", "need"]}}]}
            """);
        var bind = Widget<UIVariableBindText>(panel, "Count");

        // Two variables are bound, so index 2 is out of range, and the next format is malformed.
        // Each assignment logs one error and leaves the rendered text alone.
        bind.Format = "{0}/{2}";
        bind.Format = "{0/";

        Assert.Equal("3/10", Widget<Text>(panel, "Count").Content);
        Assert.Equal(2, log.OfKind(LogKind.Error).Count());
    }

    [Fact]
    public void A_text_bind_without_variables_never_renders_and_an_equal_format_renders_nothing()
    {
        var panel = Panel("""
            {"name": "Plain", "components": [{"type": "Text", "fields": {"text": "as authored"}},
              {"type": "UIVariableBindText", "fields": {"format": "{0}"}}]},
            {"name": "Count", "components": [{"type": "Text"}, {"type": "UIVariableBindText",
              "fields": {"format": "{0}", "paramBinds": ["have"]}}]}
            """);

        Widget<UIVariableBindText>(panel, "Plain").Format = "new {0}";
        var count = Widget<Text>(panel, "Count");
        // Writing to the widget directly leaves a marker: if the equal format below rendered
        // again, the text would turn into "3".
        count.Content = "changed elsewhere";
        Widget<UIVariableBindText>(panel, "Count").Format = "{0}";

        Assert.Equal("as authored", Widget<Text>(panel, "Plain").Content);
        Assert.Equal("changed elsewhere", count.Content);
    }

    [Fact]
    public void An_image_asked_for_A_then_B_shows_B_when_A_arrives_last_and_gives_A_back()
    {
        var panel = Panel("""
            {"name": "Icon", "components": [{"type": "Image"}, {"type": "UIVariableBindImage",
              "fields": {"spriteBind": "icon", "fillAmountBind": "fill", "autoFitNativeSize": true}}]}
            """);
        var image = Widget<Image>(panel, "Icon");
        Assert.False(image.Enabled);
        Assert.Equal(0.25f, image.FillAmount);

        // The server holds A, so B arrives first although it was asked for second. The test then
        // lets A go, waits until its bundle is loaded and runs three more frames, giving the late
        // picture the chance to replace B wrongly.
        Var(panel, "icon").SetAsset("far", "A");
        Var(panel, "icon").SetAsset("near", "B");
        content.FramesUntil(() => image.Sprite is not null);
        farReleased.SetResult();
        content.FramesUntil(() => Bundle.GetAllLoaded().Any(b => b.Name == "far"));
        engine.Frames(3);

        Assert.Equal("b", image.Sprite!.Name);
        Assert.True(image.Enabled);
        // The automatic fit took the size of B; A would have given 3 by 3.
        Assert.Equal(new Vector2(4, 2), image.RectTransform.SizeDelta);
        // The outdated picture must be handed back to the pool, otherwise it would stay loaded
        // without anyone showing it.
        Assert.False(IsStillRetained(new AssetID("far", "a.png")));
        Assert.True(IsStillRetained(new AssetID("near", "b.png")));

        // Clearing needs no frame here and also disables the image, unlike the raw image bind,
        // which clears on the next frame and stays enabled.
        Var(panel, "icon").ResetAsset();
        Assert.Null(image.Sprite);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void A_failed_sprite_load_is_logged_and_leaves_the_image_without_a_picture()
    {
        var panel = Panel("""
            {"name": "Icon", "components": [{"type": "Image"}, {"type": "UIVariableBindImage", "fields": {"spriteBind": "icon"}}]}
            """);

        Var(panel, "icon").SetAsset("near", "missing");
        content.FramesUntil(() => log.OfKind(LogKind.Error).Any(e => e.Text == "Load sprite near: missing failed."));

        Assert.Null(Widget<Image>(panel, "Icon").Sprite);
    }

    [Fact]
    public void A_raw_image_shows_its_texture_from_the_next_frame_and_an_empty_asset_clears_it_but_leaves_it_on()
    {
        var panel = Panel("""
            {"name": "Photo", "components": [{"type": "RawImage"}, {"type": "UIVariableBindRawImage",
              "fields": {"textureBind": "icon"}}]}
            """);
        var photo = Widget<RawImage>(panel, "Photo");
        Assert.False(photo.Enabled);

        Var(panel, "icon").SetAsset("near", "B");
        // Nothing is applied within the setter call, even though the bundle is packaged.
        Assert.Null(photo.Texture);
        content.FramesUntil(() => photo.Texture is not null);
        Assert.True(photo.Enabled);
        Assert.Equal(4, photo.Texture!.Width);

        Var(panel, "icon").ResetAsset();
        engine.Frame();
        Assert.Null(photo.Texture);
        Assert.True(photo.Enabled);
    }

    /// <summary>
    /// The bar goes from 0.8 to 0.2 at 0.5 per second. Both ways allowed, it falls by 0.6, which
    /// takes 1.2 seconds. Increasing only, it climbs 0.2 to the full end at 1, starts again from 0
    /// and climbs another 0.2, which is 0.4 in all and takes 0.8 seconds.
    /// </summary>
    [Theory]
    [InlineData("IncreaseOnly", 0.8f)]
    [InlineData("DoubleWay", 1.2f)]
    public void A_slider_bind_moves_at_its_speed_in_the_direction_it_allows(string tweenType, float seconds)
    {
        var panel = Panel($$$"""
            {"name": "Bar", "components": [{"type": "Slider"}, {"type": "UIVariableBindSlider",
              "fields": {"valueBind": "ratio", "tweenSpeed": 0.5, "tweenType": "{{{tweenType}}}"}}]}
            """);
        var bar = Widget<Slider>(panel, "Bar");
        Var(panel, "ratio").InitFloat(0.8f);
        Assert.Equal(0.8f, bar.Value);
        var seen = new List<float>();
        // Added after the initial jump, so the list holds only values from the animation. A value
        // above 0.8 among them proves that the bar went up first.
        bar.OnValueChanged.AddListener(seen.Add);

        Var(panel, "ratio").SetFloat(0.2f);
        var start = Time.Now;
        // The limit of three seconds ends the loop if the bar never arrives, and the time check
        // below then fails.
        while (!ApproximatelyAt(bar.Value, 0.2f) && Time.Now - start < 3f)
            engine.Frame();

        Assert.Equal(seconds, Time.Now - start, 0.05f);
        Assert.Equal(tweenType == "IncreaseOnly", seen.Exists(v => v > 0.8f));
        engine.Frames(5);
        Assert.Equal(0.2f, bar.Value, 0.0001f);
    }

    [Fact]
    public void An_initialised_value_jumps_the_slider_and_ends_its_animation()
    {
        var panel = Panel("""
            {"name": "Bar", "components": [{"type": "Slider"}, {"type": "UIVariableBindSlider",
              "fields": {"valueBind": "ratio", "tweenSpeed": 0.5, "tweenType": "DoubleWay"}}]}
            """);
        var bar = Widget<Slider>(panel, "Bar");

        Var(panel, "ratio").SetFloat(1f);
        engine.Frames(5);
        // An animation still running toward 1 would move the bar off 0.1 during the next five
        // frames, so the exact comparison shows that it ended.
        Var(panel, "ratio").InitFloat(0.1f);
        engine.Frames(5);

        Assert.Equal(0.1f, bar.Value);
    }

    private static bool ApproximatelyAt(float value, float target) => MathF.Abs(value - target) < 1e-4f;

    /// <summary>Whether anyone but a fresh load still counts as a user: an entry without users goes at a clear.</summary>
    private bool IsStillRetained(AssetID id)
    {
        Sprite? held = null;
        var done = false;
        // Takes a use of its own to get hold of the sprite and gives it back at once, so only
        // other users can keep the entry alive through the clear.
        SpritePool.Instance.Load(id, sprite => (held, done) = (sprite, true), isSync: true);
        content.FramesUntil(() => done);
        SpritePool.Instance.Free(held, destroy: false);
        SpritePool.Instance.ClearAllUnused();
        // Retain succeeds only if the entry survived the clear. That success adds a use, which
        // Release gives back, so asking leaves the count as it was.
        return SpritePool.Instance.Retain(held) && Release(held!);
    }

    /// <summary>
    /// Returns true so that it can stand on the right of the &amp;&amp; above without altering the
    /// answer.
    /// </summary>
    private static bool Release(Sprite sprite)
    {
        SpritePool.Instance.Free(sprite, destroy: false);
        return true;
    }

    [Fact]
    public void An_address_bind_hands_its_string_to_the_address_loader()
    {
        var panel = Panel("""
            {"name": "Banner", "components": [{"type": "RawImage"}, {"type": "LoadRawImageURL"},
              {"type": "UIVariableBindRawImageURL", "fields": {"urlBind": "label"}}]}
            """);
        var loader = Widget<Corvane.Runtime.UI.Images.LoadRawImageURL>(panel, "Banner");

        Var(panel, "label").SetString("file:///nowhere/banner.png");

        Assert.Equal("file:///nowhere/banner.png", loader.URL);
    }
}
