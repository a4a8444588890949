/*
 * Checks the components that inset a panel by changing its offsets, either from the device's safe
 * area or from the size of the canvas root. The safe area adapter does its work in frames, so
 * those tests set the notch answer, build a panel and then run the engine. The other two adapters
 * have already acted when Add returns, so the root must have its final size beforehand. The notch
 * answer and the safe area callback are static and are set by the tests that depend on them.
 */
using Corvane.Engine.UI;
using Corvane.Runtime.UI.ScreenAreas;

namespace Corvane.Runtime.Tests.UI.ScreenAreas;

public sealed class ScreenAreaTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>A scaled overlay canvas with the reference resolution, and a panel that fills it, as content has them.</summary>
    private static RectTransform Panel(Vector2 reference, string name = "Panel")
    {
        NotchDevice.Offer();
        var canvas = new SceneObject("Root").Add<Canvas>();
        var scaler = canvas.SceneObject.Add<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = reference;
        var panel = new SceneObject(name).Add<RectTransform>();
        panel.SetParent(canvas.Transform, keepWorldPose: false);
        // Full stretch with no size delta makes both offsets zero, so a later offset is exactly
        // the inset that an adapter applied.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        return panel;
    }

    /// <summary>
    /// The expected values fit whole-number truncation in reference units: 80 * 1334 / 2340 = 45.6
    /// becomes 45, and 2180 * 1334 / 2340 = 1242.8 becomes 1242, which leaves 1334 - 45 - 1242 = 47
    /// on the right. The callback runs once over three frames, and one registered after the area
    /// was applied runs immediately.
    /// </summary>
    [Fact]
    public void A_safe_area_insets_the_panel_in_reference_units_and_tells_the_callback()
    {
        NotchDevice.Answer = "80_0_2180_1080_2340_1080";
        var told = 0;
        SafeAreaAdpater.SetSafeAreaChangeCallBack(() => told++);
        var panel = Panel(new Vector2(1334, 750));
        SafeAreaAdpater.Bind(panel.SceneObject);

        engine.Frames(3);

        Assert.Equal((new Vector2(45, 0), new Vector2(-47, 0)), (panel.OffsetMin, panel.OffsetMax));
        Assert.Equal((Vector2.Zero, Vector2.One), (panel.AnchorMin, panel.AnchorMax));
        Assert.Equal(1, told);
        var late = 0;
        SafeAreaAdpater.SetSafeAreaChangeCallBack(() => late++);
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_panel_that_content_gave_a_negative_left_offset_is_never_changed()
    {
        NotchDevice.Answer = "80_0_2180_1080_2340_1080";
        var panel = Panel(new Vector2(1334, 750));
        // Set before the adapter is added, as loaded content would have it; the device answer is
        // the one that does inset a panel starting at zero.
        panel.OffsetMin = new Vector2(-10, 5);
        panel.SceneObject.Add<SafeAreaAdpater>();

        engine.Frames(3);

        Assert.Equal(new Vector2(-10, 5), panel.OffsetMin);
    }

    [Fact]
    public void A_short_device_answer_applies_nothing_but_calls_back_every_frame()
    {
        NotchDevice.Answer = "0_0";
        var told = 0;
        SafeAreaAdpater.SetSafeAreaChangeCallBack(() => told++);
        var panel = Panel(new Vector2(1334, 750));
        panel.SceneObject.Add<SafeAreaAdpater>();
        var before = (panel.OffsetMin, panel.OffsetMax);

        engine.Frames(4);

        Assert.Equal(before, (panel.OffsetMin, panel.OffsetMax));
        Assert.Equal(4, told);
    }

    /// <summary>
    /// Which adapter counts as first is decided across canvases, since each panel has its own root,
    /// so the order of the two Add calls matters. No frame is run before the asserts.
    /// </summary>
    [Fact]
    public void The_first_dynamic_adapter_insets_by_half_the_difference_and_later_ones_are_left_alone()
    {
        var first = Panel(new Vector2(1334, 750), "First");
        first.SceneObject.Add<DynamicUIAreaAdpater>();
        var second = Panel(new Vector2(1334, 750), "Second");
        second.OffsetMin = new Vector2(3, 3);
        second.SceneObject.Add<DynamicUIAreaAdpater>();

        Assert.Equal((new Vector2(0, 15), new Vector2(0, -15)), (first.OffsetMin, first.OffsetMax));
        Assert.Equal(new Vector2(3, 3), second.OffsetMin);
    }

    [Fact]
    public void A_root_narrower_than_the_base_size_gets_no_horizontal_inset()
    {
        // The 1280 by 720 screen scaled to a reference of 1600 by 900 gives a root of that size.
        var root = Panel(new Vector2(1600, 900));
        // The scaler gives the root its size during a frame, and the adapter reads that size as
        // soon as it is added.
        engine.Frame();
        Assert.Equal(new Vector2(1600, 900), root.Transform.Parent!.SceneObject.Get<RectTransform>()!.Rect.Size);

        root.SceneObject.Add<UIRootAreaAdpater>();

        // The height of 900 loses 66 at each end, which leaves 768.
        Assert.Equal((new Vector2(0, 66), new Vector2(0, -66)), (root.OffsetMin, root.OffsetMax));
    }
}
