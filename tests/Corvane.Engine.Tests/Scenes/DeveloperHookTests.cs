/*
 * Checks when OnDrawOverlay and OnValidate reach a component as DeveloperMode.Enabled changes. The
 * tests add a DeveloperProbe, drive frames through TestEngine and compare the shared journal,
 * whose entries read "object.hook", with the exact expected order. The switch is static, so the
 * last test checks that it does not carry over from one engine to the next.
 */
namespace Corvane.Engine.Tests.Scenes;

/// <summary>The overlay and validation hooks, which run only while the developer switch is on.</summary>
public sealed class DeveloperHookTests : IDisposable
{
    private readonly TestEngine engine = new();
    /// <summary>
    /// One new list is both this field and the probes' static journal, so clearing either clears
    /// both and no entry of an earlier test remains.
    /// </summary>
    private readonly List<string> journal = DeveloperProbe.Journal = [];

    public void Dispose() => engine.Dispose();

    [Fact]
    public void With_the_switch_off_neither_hook_ever_runs()
    {
        var probe = Add("a");
        engine.Frames(3);
        // An explicit request is also ignored while the switch is off, as are the disable and
        // enable below.
        DeveloperMode.Validate(probe.SceneObject);
        probe.Enabled = false;
        probe.Enabled = true;
        Add("b");
        engine.Frames(2);

        Assert.False(DeveloperMode.Enabled);
        Assert.Equal(["a.create", "b.create"], journal);
    }

    [Fact]
    public void With_the_switch_on_overlays_run_every_frame_and_validation_at_creation_switching_and_on_request()
    {
        var a = Add("a");
        engine.Frame();

        journal.Clear();

        DeveloperMode.Enabled = true;
        // Turning the switch on validates the component that already exists at once, before a
        // frame runs.
        Assert.Equal(["a.validate"], journal);
        engine.Frames(2);
        // With the switch on, validation follows creation inside the add, so b.validate comes
        // before the requested a.validate.
        Add("b");
        DeveloperMode.Validate(a.SceneObject);
        engine.Frame();

        Assert.Equal(
            ["a.validate", "a.overlay", "a.overlay", "b.create", "b.validate", "a.validate", "a.overlay", "b.overlay"],
            journal);
    }

    [Fact]
    public void Overlays_skip_disabled_components_and_stop_when_the_switch_goes_off()
    {
        var a = Add("a");
        var b = Add("b");
        journal.Clear();
        DeveloperMode.Enabled = true;
        engine.Frame();
        // Only the overlay is lost: the second frame adds a.overlay alone, and switching b off
        // writes no validation.
        b.Enabled = false;
        engine.Frame();
        DeveloperMode.Enabled = false;
        engine.Frames(2);
        DeveloperMode.Validate(a.SceneObject);

        Assert.Equal(["a.validate", "b.validate", "a.overlay", "b.overlay", "a.overlay"], journal);
    }

    [Fact]
    public void A_new_engine_starts_with_the_switch_off()
    {
        DeveloperMode.Enabled = true;
        // The engine is disposed here and again by the test class's Dispose, so TestEngine must
        // bear a second call.
        engine.Dispose();
        using var next = new TestEngine();

        Assert.False(DeveloperMode.Enabled);
    }

    private DeveloperProbe Add(string name)
    {
        return new SceneObject(name).Add<DeveloperProbe>();
    }

    private sealed class DeveloperProbe : Component
    {
        /// <summary>Where every probe writes; tests run one at a time, so one journal serves.</summary>
        public static List<string> Journal { get; set; } = [];

        protected override void OnCreate() => Journal.Add($"{Name}.create");

        protected override void OnDrawOverlay() => Journal.Add($"{Name}.overlay");

        protected override void OnValidate() => Journal.Add($"{Name}.validate");
    }
}
