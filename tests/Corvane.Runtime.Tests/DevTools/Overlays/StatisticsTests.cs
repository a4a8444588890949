/*
 * Runs the overlay in a bare test engine with a fixed frame step and a real Lua state, and checks
 * its heap text, its frame rate and its collect button. The overlay does nothing until a test
 * assigns LuaState.
 */
using Corvane.Engine.Input;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.DevTools.Overlays;

/// <summary>The Lua heap and frame-rate overlay.</summary>
public sealed class StatisticsTests : IDisposable
{
    /// <summary>A step that sums exactly, so that ten frames of it make a whole rate.</summary>
    private const float Step = 1f / 32;

    private readonly TestEngine engine = new(step: Step);
    private readonly LuaState lua = new();
    private readonly Corvane.Statistics overlay;

    public StatisticsTests() => overlay = new SceneObject("Statistics").Add<Corvane.Statistics>();

    public void Dispose()
    {
        // The engine goes first, so the overlay living in it never outlasts the Lua state it was
        // given.
        engine.Dispose();
        lua.Dispose();
    }

    /// <summary>
    /// 1535 / 1024 is 1.499, which rounding would show as 1.5; the cut gives 1.49. Trailing zeros
    /// are dropped, as in 1MB.
    /// </summary>
    [Theory]
    [InlineData(1500, "lua: 1.46MB")]
    [InlineData(1024, "lua: 1MB")]
    [InlineData(1535, "lua: 1.49MB")]
    [InlineData(0, "lua: 0MB")]
    public void The_heap_is_shown_in_megabytes_cut_to_two_decimals(long kilobytes, string shown) =>
        Assert.Equal(shown, Corvane.Statistics.HeapLine(kilobytes));

    /// <summary>
    /// Ten frames of 1/32 s last 0.3125 s, and 10 / 0.3125 is 32. A time scale of 0 must give the
    /// same rate.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_rate_is_first_worked_out_after_the_tenth_frame_on_unscaled_time(float timeScale)
    {
        overlay.LuaState = lua;
        Time.Scale = timeScale;

        engine.Frames(9);
        var before = overlay.Fps;
        engine.Frame();

        Assert.Equal((0, 32), (before, overlay.Fps));
    }

    [Fact]
    public void Without_a_lua_state_nothing_is_drawn_or_counted_into_a_rate()
    {
        engine.Frames(20);

        Assert.Equal(0, overlay.Fps);
    }

    [Fact]
    public void The_gc_button_collects_the_heap()
    {
        overlay.LuaState = lua;
        // Collecting first gives a baseline, so the final check measures only the garbage made
        // here.
        lua.CollectGarbage();
        var clean = lua.HeapSize;
        lua.DoString("garbage = {} for i = 1, 20000 do garbage[i] = { i } end garbage = nil");
        engine.Frame();
        var before = lua.HeapSize;

        // The button sits at the bottom, one item's width from the left.
        var scale = Screen.Height / 768f;
        Click(scale * 180, Screen.Height - scale * 15);

        // Compares growth over the baseline and accepts up to a quarter of it, as the heap need
        // not return to the exact size.
        Assert.True(lua.HeapSize - clean < (before - clean) / 4, $"{clean} clean, {before} before, {lua.HeapSize} after");
    }

    private void Click(float x, float y)
    {
        foreach (var down in new[] { true, false })
        {
            engine.Feed(input =>
            {
                // Click takes y from the top, while the input wants it from the bottom, so the
                // value is flipped. Press and release each get a frame of their own.
                input.OnMouseMove(new Vector2(x, Screen.Height - y));
                input.OnMouseButton(MouseButton.Left, down);
            });
            engine.Frame();
        }
    }
}
