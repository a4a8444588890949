/*
 * Checks the creatures from outside, by what a Lua start script prints while the packed sample
 * runs. Each test writes its script first, because Run packs the sources as they stand, and then
 * compares chosen "[lua]" lines of the log, in order, with the expected ones. The scripts drive
 * the creatures themselves by calling their update from GameUpdate, and a closing "done" shows
 * that the script got to its end.
 */
using System.Diagnostics;

namespace Corvane.Cli.Tests;

/// <summary>
/// The sample game's creatures, run by the real executable on the sample's own content with a start script that
/// strikes them: the server's word on a hit holds while one answers, and when none does the game decides alone.
/// </summary>
public sealed class SampleCreaturesTests : IDisposable
{
    private readonly SamplePackage sample = new("64x64");

    public void Dispose() => sample.Dispose();

    [Fact]
    public void Hits_that_no_server_answers_are_decided_by_the_game_which_says_once_that_it_plays_offline()
    {
        // The script plays the server itself: while its handler listens, a hit of 30 is answered
        // with 100 - 30 = 70. Once the handler is off, the next hits go unanswered and the game
        // has to work out the health alone.
        sample.WriteStartScript("""
            local events = require("game.events")
            local creatures = require("game.creatures")

            events.on("creature_state", function(id, state, health)
              print_log(("state %d %s %d"):format(id, state, health))
            end)
            local function server(id, damage)
              events.emit("creature_state", id, "hurt", 100 - damage)
            end

            function GameUpdate() creatures.update() end

            coroutine.start(function()
              coroutine.waitFor(Corvane.ContentHost.WaitForManifest())
              creatures.start({ spawn_point = Vector3(0, 0, 0), creature_spots = { Vector3(0, 0, 4), Vector3(0, 0, 8) } })
              local beast = creatures.nearest(Vector3(0, 0, 0), Vector3(0, 0, 1), 20, 90)
              print_log("nearest " .. beast.id)

              events.on("creature_hit", server)
              creatures.hit(beast, 30)
              coroutine.wait(3)
              events.off("creature_hit", server)

              -- Two hits wait together for an answer that never comes.
              creatures.hit(beast, 30)
              creatures.hit(beast, 30)
              coroutine.wait(3)
              creatures.hit(beast, 50)
              creatures.hit(beast, 50)
              coroutine.wait(7)
              print_log("done")
            end)
            """);

        // The script's waits add up to 13 seconds, so the frames must outlast them or "done" is
        // missing.
        var (code, log) = sample.Run("--frames", "1000");

        Assert.Equal(0, code);
        // The two unanswered hits are settled together, 70 - 30 - 30 = 10, in one state line. Of
        // the two hits of 50 that follow, the first already kills, so there is one "dead 0", and
        // the creature is alive at 100 again before the last wait ends.
        string[] expected =
        [
            "[lua] nearest 1", "[lua] state 1 hurt 70", "[lua] creatures: no server answered; playing offline",
            "[lua] state 1 hurt 10", "[lua] state 1 dead 0", "[lua] state 1 alive 100", "[lua] done",
        ];
        // A line is kept each time it occurs, so a second offline notice or an unforeseen state
        // makes the list differ, while unrelated log lines don't matter.
        var told = log.Where(line => expected.Contains(line) || line.StartsWith("[lua] state", StringComparison.Ordinal));
        Assert.Equal(expected, told);
        Assert.DoesNotContain(log, line => line.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void Name_plates_keep_their_size_near_the_camera_shrink_farther_and_vanish_beyond_thirty_units()
    {
        // The beasts stand 4, 18 and 44 units along the view, one for each behaviour of the plate,
        // and the search reaches 60 units so that it also returns the one whose plate is gone.
        sample.WriteStartScript("""
            local creatures = require("game.creatures")

            function GameUpdate() creatures.update() end

            coroutine.start(function()
              coroutine.waitFor(Corvane.ContentHost.WaitForManifest())
              local eye = Engine.SceneObject("Eye")
              eye.Tag = "MainCamera"
              eye:Add(typeof(Engine.Camera))
              local spots = { Vector3(0, 0, 4), Vector3(0, 0, 18), Vector3(0, 0, 44) }
              creatures.start({ spawn_point = Vector3(0, 0, 0), creature_spots = spots })
              coroutine.wait(1)
              for _, beast in ipairs(creatures.within(Vector3(0, 0, 0), Vector3(0, 0, 1), 60, 90)) do
                local size = beast.label.Transform.LocalScale.x
                local word = size == 1 and "full" or size == 0 and "gone" or size > 0.3 and "shrunk" or "odd"
                print_log(("plate %s %s"):format(beast.body.Name, word))
              end
              print_log("done")
            end)
            """);

        var (code, log) = sample.Run("--frames", "150");

        Assert.Equal(0, code);
        string[] expected =
            ["[lua] plate Beast 1 full", "[lua] plate Beast 2 shrunk", "[lua] plate Beast 3 gone", "[lua] done"];
        // A size that fits no case is printed as "odd", which this filter keeps, so it fails the
        // comparison.
        Assert.Equal(expected, log.Where(line => line.StartsWith("[lua] plate", StringComparison.Ordinal)
                                                 || line == "[lua] done"));
        Assert.DoesNotContain(log, line => line.StartsWith("error", StringComparison.Ordinal));
    }
}
