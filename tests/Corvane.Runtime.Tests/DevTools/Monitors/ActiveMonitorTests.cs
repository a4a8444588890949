/*
 * Feeds the activation monitor histories of an object being switched on and off, and checks which
 * of them it logs as flicker. Record only stores a change; Statistics judges the stored histories
 * and logs the warnings, so it has to run before Warnings reads the game's errors.
 */
using Corvane.Runtime.DevTools.Monitors;
using Corvane.Runtime.Tests.Core.Host;

namespace Corvane.Runtime.Tests.DevTools.Monitors;

/// <summary>The activation monitor: which histories of switching an object on and off it reports.</summary>
public sealed class ActiveMonitorTests : IDisposable
{
    /// <summary>
    /// The text says that something keeps switching between active and hidden; Warnings uses it to
    /// pick the monitor's errors from the rest.
    /// </summary>
    private const string Warning = "激活和隐藏之间来回切换";

    private readonly ScriptedGame game = new();

    public ActiveMonitorTests() =>
        game.Write("lua/lib/startup.lua", "function GetDebugTrackback() return 'at the hud' end").Boot();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// E is a switch on and D a switch off, in order. The reason sets how much is tolerated: ED is
    /// enough for Toggle, UIEffect takes EDE and GameObjectAttach EDED. The starting state counts
    /// too, since DE passes under Toggle while DED is reported.
    /// </summary>
    [Theory]
    [InlineData("Toggle", "ED", true)]
    [InlineData("Toggle", "DE", false)]
    [InlineData("Toggle", "DED", true)]
    [InlineData("Toggle", "E", false)]
    [InlineData("Toggle", "EDE", true)]
    [InlineData("Toggle", "EDED", true)]
    [InlineData("Toggle", "EEE", true)]
    [InlineData("Toggle", "EDD", false)]
    [InlineData("GameObjectAttach", "EDE", false)]
    [InlineData("GameObjectAttach", "EDED", true)]
    [InlineData("UIEffect", "ED", false)]
    [InlineData("UIEffect", "EDE", true)]
    public void Reports_an_object_switched_back_and_forth(string reason, string changes, bool reported)
    {
        var parent = new SceneObject("Hud");
        var badge = new SceneObject("Badge");
        badge.Transform.SetParent(parent.Transform);
        foreach (var change in changes)
            ActiveMonitor.Record(badge, change == 'E', reason);

        ActiveMonitor.Statistics();

        var warnings = Warnings();
        if (!reported)
        {
            Assert.Empty(warnings);
            return;
        }

        var warning = Assert.Single(warnings);
        Assert.StartsWith($"[{reason}]{Warning}", warning);
        var first = changes[0] == 'E' ? "Enable" : "Disable";
        // The message gives the number of changes, the path from the root and the first change:
        // EDE gives 3, Hud/Badge and Enable.
        Assert.Contains($"次数：{changes.Length} ，路径:Hud/Badge \n {first} ", warning);
        Assert.EndsWith("at the hud", warning);
    }

    [Fact]
    public void A_report_forgets_every_history_and_skips_destroyed_objects()
    {
        var kept = new SceneObject("Kept");
        var gone = new SceneObject("Gone");
        foreach (var obj in new[] { kept, gone })
        {
            // Both objects get the history ED, which is reported under Toggle, so only its
            // destruction can keep Gone out of the log.
            ActiveMonitor.Record(obj, true, "Toggle");
            ActiveMonitor.Record(obj, false, "Toggle");
        }

        EngineObject.Destroy(gone);
        game.Engine!.Frame();
        ActiveMonitor.Statistics();
        // A second report would repeat the warning for Kept if the first had not cleared the
        // histories.
        ActiveMonitor.Statistics();

        Assert.Contains("路径:Kept ", Assert.Single(Warnings()));
    }

    [Fact]
    public void The_activation_hooks_record_nothing()
    {
        var obj = new SceneObject("Hooked");

        // The same on and off pair is reported when it goes through Record.
        ActiveMonitor.OnEnableObj(obj, "Toggle");
        ActiveMonitor.OnDisableObj(obj, "Toggle");
        ActiveMonitor.Statistics();

        Assert.Empty(Warnings());
    }

    private string[] Warnings() => [.. game.Errors().Where(e => e.Contains(Warning, StringComparison.Ordinal))];
}
