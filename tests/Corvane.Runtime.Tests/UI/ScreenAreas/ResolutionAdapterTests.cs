/*
 * Checks two components: one that sets a root canvas scaler's match and reference from the
 * screen's shape, and one that sizes a picture to cover its container. The adapter tests set the
 * shared notch answer first, start an engine with a chosen window size, build a root, and run
 * frames, because the choice is made during a frame and not when the component is added. The
 * outcome is read from the scaler, the adapter's static resolution and safe area, or the captured
 * log. The notch answer is process-wide state, so each test that builds an adapted root sets its
 * own.
 */
using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.ScreenAreas;

namespace Corvane.Runtime.Tests.UI.ScreenAreas;

/// <summary>The root canvas fitted to the screen's shape, and a picture fitted to its container.</summary>
public sealed class ResolutionAdapterTests
{
    private static TestEngine Screen(int width, int height) =>
        new(settings: Settings.Parse($$"""{ "window": { "width": {{width}}, "height": {{height}} } }"""));

    /// <summary>
    /// The scaler keeps its default match and reference here, so whatever a test reads after a
    /// frame was put there by the adapter. The canvas and scaler are added before the adapter,
    /// which works on both.
    /// </summary>
    private static CanvasScaler AdaptedRoot()
    {
        var root = new SceneObject("HUD");
        root.Add<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = root.Add<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        root.Add<ResolutionAdapter>();
        return scaler;
    }

    /// <summary>
    /// The rows step through the shapes by width over height. 2048 by 1536 is 1.33 and matches the
    /// width with 1280 by 768, while 1280 by 752, at 1.70, already matches the height. Among the
    /// wide ones the reference height shrinks: 2340 by 1080 (2.17) keeps 768, 2400 by 1080 (2.22)
    /// gets 748 and 2560 by 1080 (2.37) gets 720. In the last row the notch answer turns 2400 into
    /// 2320, which is 2.15, so the height is back at 768.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, "", 1f, 1334f, 768f)]
    [InlineData(2340, 1080, "", 1f, 1334f, 768f)]
    [InlineData(2400, 1080, "", 1f, 1334f, 748f)]
    [InlineData(2560, 1080, "", 1f, 1334f, 720f)]
    [InlineData(1280, 752, "", 1f, 1334f, 768f)]
    [InlineData(2048, 1536, "", 0f, 1280f, 768f)]
    [InlineData(2400, 1080, "0_0_2400_1080_2400_1080", 1f, 1334f, 748f)]
    [InlineData(2400, 1080, "0_0_2400_1080_2480_1080", 1f, 1334f, 768f)]
    public void The_screen_as_the_notch_corrects_it_picks_the_match_and_the_reference(
        int width, int height, string notch, float match, float referenceX, float referenceY)
    {
        NotchDevice.Offer();
        NotchDevice.Answer = notch;
        using var engine = Screen(width, height);
        var scaler = AdaptedRoot();

        engine.Frame();

        Assert.Equal((match, new Vector2(referenceX, referenceY)), (scaler.MatchWidthOrHeight, scaler.ReferenceResolution));
    }

    /// <summary>
    /// The answer's screen width exceeds the real one by 80, and that surplus comes off the real
    /// width: 2400 - 80 = 2320. The safe area still spans the full 2400. The warning is compared as
    /// a whole, so a change to its wording or number format fails here; its first two figures are
    /// 2320 / 1080 and 1334 / 768.
    /// </summary>
    [Fact]
    public void A_notch_resolution_of_2480_on_2400_is_taken_as_2320_and_the_adaptation_is_told_word_for_word()
    {
        NotchDevice.Offer();
        NotchDevice.Answer = "0_0_2400_1080_2480_1080";
        using var engine = Screen(2400, 1080);
        using var log = new LogCapture();
        AdaptedRoot();

        engine.Frame();

        Assert.Equal((2320, 1080), (ResolutionAdapter.ResolutionWidth, ResolutionAdapter.ResolutionHeight));
        Assert.Equal(new Rect(0, 0, 2400, 1080), ResolutionAdapter.SafeArea);
        Assert.Equal(
            "-----2.148148:1.7369791--(1.3942307)----安全区:2320:1080--原画布：2400：1080--------当前计算换算画布大小 width:1334----height:768---------",
            Assert.Single(log.OfKind(LogKind.Warning)).Text);
    }

    [Fact]
    public void A_notch_answer_that_is_no_numbers_is_logged_and_the_screen_is_taken_as_it_is()
    {
        NotchDevice.Offer();
        NotchDevice.Answer = "0_0_wide_1080_2480_1080";
        using var engine = Screen(2400, 1080);
        using var log = new LogCapture();
        var scaler = AdaptedRoot();

        // Two frames are run so that a second attempt would log a second error, which
        // Assert.Single would catch.
        engine.Frames(2);

        Assert.Contains("HUD", Assert.Single(log.OfKind(LogKind.Error)).Text);
        // 748 is the height for an uncorrected 2400 by 1080; a width of 2320 would have given 768.
        Assert.Equal(new Vector2(1334, 748), scaler.ReferenceResolution);
        Assert.Equal(2400, ResolutionAdapter.ResolutionWidth);
    }

    /// <summary>
    /// The screen is one for which a root gets 1280 by 768, so the inner scaler's 800 by 600 shows
    /// that its adapter did nothing, while the outer one changed in the same frame.
    /// </summary>
    [Fact]
    public void A_canvas_below_another_is_left_alone()
    {
        NotchDevice.Offer();
        NotchDevice.Answer = "";
        using var engine = Screen(2048, 1536);
        var outer = AdaptedRoot();
        var inner = new SceneObject("Inner").Add<RectTransform>();
        inner.SetParent(outer.Transform, keepWorldPose: false);
        inner.SceneObject.Add<Canvas>();
        var scaler = inner.SceneObject.Add<CanvasScaler>();
        inner.SceneObject.Add<ResolutionAdapter>();

        engine.Frame();

        Assert.Equal((0f, new Vector2(800, 600)), (scaler.MatchWidthOrHeight, scaler.ReferenceResolution));
        Assert.Equal(new Vector2(1280, 768), outer.ReferenceResolution);
    }

    [GraphicsFact]
    public void It_adapts_once_and_a_later_resize_leaves_the_choice()
    {
        NotchDevice.Offer();
        NotchDevice.Answer = "";
        using var scene = new RenderScene();
        var scaler = AdaptedRoot();
        scene.Host.RunFrame();
        Assert.Equal((0f, new Vector2(1280, 768)), (scaler.MatchWidthOrHeight, scaler.ReferenceResolution));

        // Four times as wide as high now: adapting again would follow the height.
        scene.Window.SetSize(4 * RenderScene.Height, RenderScene.Height);
        scene.Host.RunFrames(3);

        // Shows that the resize really reached the engine; without it an unchanged scaler would
        // prove nothing.
        Assert.Equal(4 * RenderScene.Height, Corvane.Engine.Hosting.Screen.Width);
        Assert.Equal((0f, new Vector2(1280, 768)), (scaler.MatchWidthOrHeight, scaler.ReferenceResolution));
    }

    /// <summary>
    /// The scale is the larger of the two ratios of container to texture, which is 1024 by 512. For
    /// 2048 by 768 that is max(2, 1.5) = 2, and for 1024 by 2048 it is max(1, 4) = 4. A 512 by 256
    /// container gives 0.5, which is raised to 1 unless is_limit_scale is set.
    /// </summary>
    [Theory]
    [InlineData(2048, 768, false, 2f)]
    [InlineData(512, 256, false, 1f)]
    [InlineData(512, 256, true, 0.5f)]
    [InlineData(1024, 2048, false, 4f)]
    public void A_picture_is_scaled_evenly_to_cover_its_container(int width, int height, bool limited, float scale)
    {
        using var engine = Screen(1280, 720);
        var json = """
            {"root": {"name": "Backdrop",
              "components": [{"type": "RectTransform", "fields": {"sizeDelta": [WIDTH, HEIGHT]}}],
              "children": [{"name": "Container",
                "components": [{"type": "RectTransform", "fields": {"sizeDelta": [20, 20]}},
                  {"type": "ResolutionImageAdapter", "fields": {"rawimage": {"ref": 7}, "is_limit_scale": LIMITED}}],
                "children": [{"name": "Picture",
                  "components": [{"type": "RectTransform", "fields": {"sizeDelta": [30, 30]}},
                    {"type": "RawImage", "id": 7, "fields": {"texture": {"asset": "picture"}}}]}]}]}}
            """.Replace("WIDTH", $"{width}").Replace("HEIGHT", $"{height}").Replace("LIMITED", limited ? "true" : "false");
        var picture = new Texture2D(1024, 512);
        var read = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "backdrop.prefab", new Picture(picture));
        Assert.Empty(read.Errors);
        var backdrop = read.Value!.Instantiate();
        backdrop.Transform.SetParent(UiParts.Overlay().Transform, keepWorldPose: false);
        var container = backdrop.Transform.Find("Container")!.SceneObject.Get<RectTransform>()!;
        var image = container.Transform.Find("Picture")!.SceneObject.Get<RawImage>()!;

        engine.Frames(2);

        // The authored sizes of 30 by 30 and 20 by 20 are gone: the picture has its texture's size
        // and the container its parent's, and only the local scale makes the picture cover.
        Assert.Equal(new Vector2(1024, 512), image.RectTransform.Rect.Size);
        Assert.Equal(new Vector2(width, height), container.Rect.Size);
        Assert.Equal(new Vector3(scale), image.Transform.LocalScale);
        Assert.Equal(new Vector2(0.5f, 0.5f), image.RectTransform.Pivot);
    }

    /// <summary>
    /// Answers the one asset path used in the template and ignores the requested type; any other
    /// path resolves to null.
    /// </summary>
    private sealed class Picture(Texture2D texture) : IAssetResolver
    {
        public EngineObject? Resolve(string path, Type type) => path == "picture" ? texture : null;
    }
}
