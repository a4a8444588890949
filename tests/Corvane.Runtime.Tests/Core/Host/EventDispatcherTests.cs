/*
 * Checks that reports about scene objects are gathered into lists and handed to the Lua functions
 * of the start script when a frame runs. The constructor writes that script before any test boots
 * the game, and its functions note each call in the Lua table "calls". A test then boots, makes
 * reports, runs frames and compares the joined calls.
 */
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.Tests.Core.Host;

public sealed class EventDispatcherTests : IDisposable
{
    private readonly ScriptedGame game = new();

    /// <summary>
    /// The lists are indexed from 0 in Lua, and an item is noted by its name, or as itself if it is
    /// a number. DisableLoadRawImageEvent throws on its first call before it notes anything.
    /// </summary>
    public EventDispatcherTests() => game.Write("lua/lib/startup.lua", """
        calls = {}
        local function record(kind)
          return function(list)
            local ids = {}
            for i = 0, #list - 1 do
              local item = list[i]
              ids[#ids + 1] = type(item) == "number" and item or item.Name
            end
            calls[#calls + 1] = kind .. ":" .. table.concat(ids, ",")
          end
        end
        EnableGameObjAttachEvent = record("enable")
        DisableGameObjAttachEvent = record("disable")
        DestroyGameObjAttachEvent = record("destroy")
        EnableLoadRawImageEvent = record("rawEnable")
        failures = 0
        function DisableLoadRawImageEvent(list)
          failures = failures + 1
          if failures == 1 then error("raw images failed once") end
          record("rawDisable")(list)
        end
        """);

    public void Dispose() => game.Dispose();

    private EventDispatcher Dispatcher => EventDispatcher.Instance!;

    private string Calls() => game.Eval<string>("table.concat(calls, ' ')");

    [Fact]
    public void Reports_go_to_the_scripts_once_a_frame_in_a_fixed_order_of_lists()
    {
        game.Boot();
        var slot = new SceneObject("Slot").Add<Probe>();
        Dispatcher.OnGameObjAttachEnable(slot);
        Dispatcher.OnGameObjAttachDisable(slot);
        Dispatcher.OnGameObjAttachDestroyed(slot);

        // The first frame delivers disable before enable, although enable was reported first. The
        // second adds no calls, so delivered lists are not sent again.
        game.Engine!.Frame();
        game.Engine.Frame();

        Assert.Equal($"disable:Slot enable:Slot destroy:{slot.Id}", Calls());
    }

    [Fact]
    public void Reports_made_before_the_start_script_arrive_together_with_the_first_flush()
    {
        new SceneObject("Early");
        game.Boot();
        // With no function set, the next frame must keep "One" in its list instead of dropping it.
        Dispatcher.EnableGameObjAttachFunc = null;
        Dispatcher.OnGameObjAttachEnable(new SceneObject("One").Add<Probe>());
        game.Engine!.Frame();
        Dispatcher.OnGameObjAttachEnable(new SceneObject("Two").Add<Probe>());
        Dispatcher.TakeScriptFunctions(game.Lua);

        game.Engine.Frame();

        Assert.Equal("enable:One,Two", Calls());
    }

    [Fact]
    public void A_failing_function_keeps_its_list_and_the_ones_after_it_for_the_next_frame()
    {
        game.Boot();
        Dispatcher.OnLoadRawImageDisable(new SceneObject("Raw").Add<Probe>());
        Dispatcher.OnLoadRawImageEnable(new SceneObject("Later").Add<Probe>());

        game.Engine!.Frame();
        // The enable list comes after the failing one, so it is held back too and the order
        // survives the retry.
        Assert.Equal("", Calls());

        game.Engine.Frame();
        Assert.Equal("rawDisable:Raw rawEnable:Later", Calls());
        Assert.Contains(game.Errors(), e => e.Contains("raw images failed once"));
    }

    private sealed class Probe : Component;
}
