/*
 * Fills a font's texture until it really rebuilds and counts the notices that reach a tracked
 * listener. A notice comes either directly from a rebuild or later from the manager's debounced
 * regeneration, and both raise the same counter, so the tests take a baseline after the last
 * overflow and look for one more. Overflow produces the direct notices, while Run advances the
 * engine and the manager together so that the one-second wait can pass.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Fonts;
using Corvane.Runtime.UI.Fonts;

namespace Corvane.Runtime.Tests.UI;

/// <summary>
/// Real rebuilds of a font's texture, made by asking it for more large glyphs than it holds, and the one debounced
/// regeneration that follows them.
/// </summary>
public sealed class FontTextureReBuildTests : IDisposable
{
    private const string Ideographs =
        "的一是不了人我在有他这中大来上个国到说们为子和你地出道也时年得就那要下以生会自着去之过家学对可她里后小么心多天而"
        + "能好都然没日于起还发成事只作当想看文无开手十用主行方又如前所本见经头面公同三已老从动两长知民样现分将外但身些与高意进"
        + "把法此实回二理美点月明其种声全工己话儿者向情部正名定女问力机给等几很业最间新什打便位因重被走电四第门相次东政海口使教"
        + "西再平真听世气信北少关并内加化由却代军产入先山五太水万市眼体别处总才场师书比住员九笑性通目华报立马命张活难神数件安表";

    private readonly TestEngine engine = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the engine exists before the manager and the
    /// font are obtained.
    /// </summary>
    private readonly FontTextureReBuild rebuild = FontTextureReBuild.Instance;
    private readonly Font font = Font.CreateDynamicFontFromOSFont("Microsoft YaHei", 160);
    private readonly Listener listener;
    /// <summary>
    /// Kept between calls, so a later overflow goes on with the characters that follow those
    /// already requested.
    /// </summary>
    private int next;

    public FontTextureReBuildTests()
    {
        // The manager is a shared instance, so both switches are set here and a test does not
        // depend on their earlier state.
        rebuild.SetIsOpen(true);
        rebuild.SetCanRefresh(true);
        listener = new Listener(font);
        FontUpdateTracker.Track(listener);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>Asks for enough new glyphs that the texture must grow or, full, be emptied: one rebuild notice.</summary>
    private void Overflow()
    {
        // A notice is the one way out of the loop below, so the listener must already be tracked
        // when this is called.
        var version = listener.Heard;
        while (listener.Heard == version)
        {
            // Slices start at 0, 20 and so on up to 360, then wrap to 0, so the string must hold
            // at least 380 characters.
            font.RequestCharactersInTexture(Ideographs.Substring(next % 380, 20), 160);
            next += 20;
        }
    }

    /// <summary>Runs frames for a span of game time, stepping the manager each frame as the root object does.</summary>
    private void Run(float seconds)
    {
        // The loop counts its own steps and not the game clock, so it also ends when Time.Scale is
        // 0. The small tolerance keeps rounding in the sum from adding a frame.
        for (var t = 0f; t < seconds - 1e-4f; t += TestEngine.DefaultStep)
        {
            engine.Frame();
            rebuild.Update();
        }
    }

    [Fact]
    public void A_burst_of_rebuilds_regenerates_the_fonts_texts_once_a_second_after_the_last()
    {
        Overflow();
        Run(0.2f);
        Overflow();
        Run(0.2f);
        Overflow();
        var heard = listener.Heard;

        // Counted from the first overflow this would be 1.3 s, so silence here shows that a later
        // rebuild restarts the one-second wait.
        Run(0.9f);
        Assert.Equal(heard, listener.Heard);

        Run(0.2f);
        Assert.Equal(heard + 1, listener.Heard);

        // The font is dropped once regenerated, so further waiting brings no second notice.
        Run(2f);
        Assert.Equal(heard + 1, listener.Heard);
    }

    [Fact]
    public void Collected_fonts_wait_while_the_game_clock_stands_or_regenerating_is_held_back()
    {
        rebuild.SetCanRefresh(false);
        Overflow();
        var heard = listener.Heard;
        Time.Scale = 0f;

        Run(1.5f);
        rebuild.SetCanRefresh(true);
        // Regenerating is allowed again, so the stopped clock alone holds the font back in this
        // stretch.
        Run(1.5f);
        Assert.Equal(heard, listener.Heard);

        Time.Scale = 1f;
        Run(1.1f);
        Assert.Equal(heard + 1, listener.Heard);
    }

    [Fact]
    public void Rebuilds_while_collecting_is_off_are_never_regenerated()
    {
        rebuild.SetIsOpen(false);
        // The direct notice still arrives with collecting off, otherwise this call would not
        // return; the font is just not remembered for later.
        Overflow();
        var heard = listener.Heard;

        rebuild.SetIsOpen(true);
        Run(2f);

        Assert.Equal(heard, listener.Heard);
    }

    [Fact]
    public void A_text_of_the_font_shows_its_glyphs_after_an_overflow_and_the_regeneration()
    {
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        var label = new SceneObject("Label");
        label.Add<RectTransform>().SetParent(canvas.Transform, keepWorldPose: false);
        ((RectTransform)label.Transform).SizeDelta = new Vector2(1200, 300);
        var text = label.Add<Engine.UI.Graphics.Text>();
        text.Font = font;
        text.FontSize = 160;
        text.Content = Ideographs[..5];
        // Lets the text be generated once, so the overflows disturb glyphs that were already in
        // use.
        Run(0.1f);

        for (var i = 0; i < 3; i++)
            Overflow();
        Run(1.2f);

        foreach (var character in text.Content)
            Assert.True(font.GetCharacterInfo(character, out _, 160), $"'{character}' is not in the texture");
        // Four vertices for each of the five characters.
        Assert.Equal(20, text.CachedTextGenerator.VertexCount);
    }

    /// <summary>Counts the notices that the tracker passes on for the font: direct rebuilds and regenerations.</summary>
    private sealed class Listener(Font font) : IFontTextureClient
    {
        public int Heard { get; private set; }

        public Font? Font => font;

        public void FontTextureChanged() => Heard++;
    }
}
