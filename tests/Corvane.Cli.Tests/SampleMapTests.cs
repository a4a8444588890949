/*
 * Runs a Lua start script that loads the map and questions it through its own functions and
 * events: progress, ground height, ways, open ground and reloading. The script's fail helper only
 * prints an error and lets the script go on, so the log collects every failed check of a run. The
 * test therefore needs two signs besides the exit code: the closing "map checked" line and no line
 * that starts with "error".
 */
using System.Diagnostics;

namespace Corvane.Cli.Tests;

/// <summary>
/// The sample game's map, seen by running the real executable on the sample's own content with a start script of
/// checks in place of the game's; a failed check is reported with print_error.
/// </summary>
public sealed class SampleMapTests : IDisposable
{
    private readonly SamplePackage sample = new("320x180");

    public void Dispose() => sample.Dispose();

    /// <summary>
    /// The points in the script belong to the sample's layout and must move with it. The shores at
    /// x = 1 and x = 17 lie on either side of the pond's middle at x = 9, so a way of a single leg
    /// between them would cross the water and is refused. Closed targets are not treated alike: the
    /// middle of the pond must give no way at all, while the cottage's middle must still give one,
    /// to the open ground nearest to it.
    /// </summary>
    [Fact]
    public void The_map_loads_with_rising_progress_finds_ways_round_obstacles_and_reloads_without_leftovers()
    {
        // The event handlers are set before map.load, or the first progress of 0 would be missed;
        // equal steps are allowed, falling ones are not. The list of spots begins with the spawn
        // point, so six entries mean at least five creature spots. A leg counts as dry when each
        // sample lies at -0.40 or higher, the water level of -0.45 plus 0.05; 16 units give 80
        // steps. The census turns a name such as "Rock 12" into "Rock #", so that remade objects
        // with new ids still compare equal, and an empty list of changes means that five reloads
        // left nothing behind or out.
        sample.WriteStartScript("""
            local events = require("game.events")
            local map = require("game.map")
            local SceneManager = Engine.SceneManager
            local WATER = -0.45

            local function fail(text) print_error("map check: " .. text) end

            -- How many objects of each name every loaded scene holds, scene names included. A number that ends a
            -- name is an object's id, which a remade object does not keep.
            local function census()
              local names = {}
              local function count(transform)
                local name = (transform.SceneObject.Name:gsub("%d+$", "#"))
                names[name] = (names[name] or 0) + 1
                for i = 0, transform.ChildCount - 1 do count(transform:GetChild(i)) end
              end
              for s = 0, SceneManager.SceneCount - 1 do
                local scene = SceneManager.GetSceneAt(s)
                names["scene " .. scene.Name] = 1
                local roots = scene:GetRootObjects()
                for i = 0, #roots - 1 do count(roots[i].Transform) end
              end
              return names
            end

            local function changes(before, after)
              local changed = {}
              for name, n in pairs(after) do
                if before[name] ~= n then changed[#changed + 1] = ("%s %d -> %d"):format(name, before[name] or 0, n) end
              end
              for name, n in pairs(before) do
                if after[name] == nil then changed[#changed + 1] = ("%s %d -> 0"):format(name, n) end
              end
              return table.concat(changed, ", ")
            end

            -- Whether a straight walk from a to b stays on dry ground, sampled every 20 cm.
            local function dry(a, b)
              local steps = math.ceil(Vector3.Distance(a, b) / 0.2)
              for i = 0, steps do
                local p = Vector3.Lerp(a, b, i / steps)
                local ground = map.ground_height(p.x, p.z)
                if ground == nil or ground < WATER + 0.05 then return false end
              end
              return true
            end

            coroutine.start(function()
              coroutine.waitFor(Corvane.ContentHost.WaitForManifest())
              local told, ready = {}, 0
              events.on("map_progress", function(fraction) told[#told + 1] = fraction end)
              events.on("map_ready", function() ready = ready + 1 end)
              map.load()
              if told[1] ~= 0 or told[#told] ~= 1 or ready ~= 1 then
                fail(("progress from %s to %s, ready told %d times"):format(told[1], told[#told], ready))
              end
              for i = 2, #told do
                if told[i] < told[i - 1] then fail("progress fell from " .. told[i - 1] .. " to " .. told[i]) end
              end

              local spots = { map.spawn_point }
              for _, spot in ipairs(map.creature_spots) do spots[#spots + 1] = spot end
              if #spots < 6 then fail("only " .. (#spots - 1) .. " creature spots") end
              for i, spot in ipairs(spots) do
                local ground = map.ground_height(spot.x, spot.z)
                if ground == nil or math.abs(ground - spot.y) > 0.3 then
                  fail(("spot %d at height %.2f stands off the ground at %s"):format(i, spot.y, tostring(ground)))
                end
                local way = i > 1 and map.find_path(map.spawn_point, spot)
                if i > 1 and (way == nil or Vector3.Distance(way[#way], spot) > 0.5) then
                  fail("no way from the spawn point to spot " .. i)
                end
              end

              -- Across the pond from shore to shore, the way goes round the water.
              local west, east = Vector3(1, 0, 3), Vector3(17, 0, 3)
              local way = map.find_path(west, east)
              if way == nil or #way < 2 then
                fail("no way round the pond")
              else
                local from = west
                for i, point in ipairs(way) do
                  if not dry(from, point) then fail(("leg %d of the way round the pond crosses water"):format(i)) end
                  from = point
                end
              end
              if map.find_path(west, Vector3(9, 0, 3)) ~= nil then fail("a way into the middle of the pond") end
              -- What the stick and the keys may walk on: the valley's floor, not the water, a wall or the map's edge.
              for _, case in ipairs({ { map.spawn_point, true, "the spawn point" }, { west, true, "the west shore" },
                { Vector3(9, 0, 3), false, "the pond" }, { Vector3(-15, 0, 11.5), false, "the cottage" },
                { Vector3(39.5, 0, 0), false, "the map's edge" }, { Vector3(60, 0, 0), false, "beyond the map" } }) do
                if map.is_open(case[1]) ~= case[2] then
                  fail("open ground at " .. case[3] .. ": " .. tostring(not case[2]))
                end
              end
              if map.find_path(west, Vector3(-15, 0, 11.5)) == nil then
                fail("no way to the open ground nearest the cottage's middle")
              end

              -- Counted once the map has drawn, when the pond has made its reflection camera.
              coroutine.step(2)
              local before = census()
              for _ = 1, 5 do
                map.reload()
                coroutine.step(2)
              end
              local left = changes(before, census())
              if left ~= "" then fail("five reloads changed the scenes: " .. left) end
              print_log("map checked")
            end)
            """);

        // The frames have to cover the first load, the five reloads and the two steps after each;
        // if they run out, the script is cut off before its last line.
        var (code, log) = sample.Run("--frames", "900");

        Assert.Equal(0, code);
        // An empty list of errors alone would prove little, since a script that stopped halfway
        // may have had no chance to report any.
        Assert.Contains(log, line => line.StartsWith("[lua] map checked", StringComparison.Ordinal));
        var errors = log.Where(line => line.StartsWith("error", StringComparison.Ordinal)).ToArray();
        // The joined lines become the failure message, so every failed check can be read at once.
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}
