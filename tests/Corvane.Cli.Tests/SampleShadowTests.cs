/*
 * Measures shadows as differences in brightness between rendered frames. A Lua start script takes
 * the same four readings at quality level 0 (High) and level 1 (Low), then compares them within a
 * level and across the two, and the test reads the outcome from the log. Comparing readings with
 * one another, not with fixed colours, keeps the checks free of the scene's exact lighting. A
 * failed comparison is printed and the script goes on, except when it finds no sheltered spot,
 * where it returns early.
 */
namespace Corvane.Cli.Tests;

/// <summary>
/// The sample's shadows at its two quality levels, seen on rendered pixels: the real executable runs the sample's own
/// map, role and quality table under a start script that stands the role about the map, holds the camera and reads
/// the drawn frame. Every probe is placed from the sun's direction and the map itself, not from fixed pixels.
/// </summary>
public sealed class SampleShadowTests : IDisposable
{
    /// <summary>
    /// Each reading averages a patch of 5 x 5 pixels round a projected world point, so at this
    /// window size the camera must stay within a few units of its target for the patch to lie
    /// wholly on the ground or the role.
    /// </summary>
    private readonly SamplePackage sample = new("320x180");

    public void Dispose() => sample.Dispose();

    /// <summary>
    /// At High the role must darken the ground and be darkened by the cottage, with no "Role
    /// Shadow" object present. At Low the cottage must leave the role's brightness alone, and the
    /// ground is darkened by the "Role Shadow" object; switching that object off and reading again
    /// proves it, because the ground must then look as bright as with the role moved away. The
    /// terrain's lightmap index must be 0 at both levels.
    /// </summary>
    [Fact]
    public void High_shadows_the_ground_under_the_role_and_the_role_by_the_cottage_and_Low_leaves_it_to_stand_ins()
    {
        sample.WriteStartScript("""
            local assets = require("game.assets")
            local loading = require("game.loading")
            local map = require("game.map")
            local role = require("game.role")

            local QualityConfig, LayerMask = Corvane.QualityConfig, Corvane.LayerMask
            local SceneObject, Camera, Physics = Engine.SceneObject, Engine.Camera, Engine.Physics
            local ScreenCapture, EngineObject = Engine.ScreenCapture, Engine.EngineObject
            local HIGH, LOW = 0, 1
            local UP = Vector3(0, 1, 0)
            -- The layer of the cottage and the tower, by its place in settings.json.
            local BIG_BUILDINGS = 2 ^ 14

            local function fail(text) print_error("shadow check: " .. text) end

            local function facing(direction)
              local d = direction:Normalized()
              return Quaternion.Euler(math.deg(math.asin(-d.y)), math.deg(math.atan2(d.x, d.z)), 0)
            end

            local function ground(x, z) return Vector3(x, map.ground_height(x, z), z) end

            -- The mean brightness, 0 to 1, of a 5 x 5 patch round where the main camera sees `world`, once the
            -- frame is drawn.
            local function brightness(world)
              coroutine.step(3)
              coroutine.waitForEndOfFrame()
              local picture = ScreenCapture.CaptureScreenshotAsTexture()
              local at = Camera.Main:WorldToScreenPoint(world)
              local sum = 0
              for dy = -2, 2 do
                for dx = -2, 2 do
                  local c = picture:GetPixel(math.floor(at.x) + dx, math.floor(at.y) + dy)
                  sum = sum + (c.r + c.g + c.b) / 3
                end
              end
              EngineObject.Destroy(picture)
              return sum / 25
            end

            local function darker(what, a, b, by)
              if a > b * by then fail(("%s: %.3f is not below %.3f of %.3f"):format(what, a, by, b)) end
            end

            local function alike(what, a, b)
              if math.abs(a - b) > 0.05 * b then fail(("%s: %.3f and %.3f differ"):format(what, a, b)) end
            end

            coroutine.start(function()
              coroutine.waitFor(Corvane.ContentHost.WaitForManifest())
              assets.load("data", "data/quality.asset", QualityConfig)
              map.load()
              role.spawn(map)
              loading.show()
              loading.hide()
              local body = SceneObject.Find("Role")
              local mover = body:Get(typeof(Corvane.MoveableObject))
              SceneObject.Find("Camera Rig"):Get(typeof(Corvane.CameraFollow)).Enabled = false
              local eye = Camera.Main.Transform
              local terrain = SceneObject.Find("Terrain"):Get(typeof(Engine.Renderer))
              local sun = SceneObject.Find("Sun").Transform.Forward
              local across = Vector3(sun.x, 0, sun.z):Normalized()
              local side = Vector3(-across.z, 0, across.x)

              local function stand(spot, toward)
                body.Transform.Position = spot
                mover:SetPosition(spot)
                body.Transform.Rotation = facing(toward)
              end
              local function look(from, at)
                eye.Position = from
                eye.Rotation = facing(at - from)
              end

              -- The role in the open at the start, the middle of its shadow on the ground, and the spot as far
              -- beyond that middle, away from the sun, where the role leaves it lit.
              local open = map.spawn_point
              local _, hit = Physics.Raycast(open + UP * 0.9, sun, 20, LayerMask.Walkable)
              local shade = hit.Point
              local beyond = ground(2 * shade.x - open.x, 2 * shade.z - open.z)
              -- The first open spot from the cottage away from the sun where the cottage hides the sun from the
              -- role's knees and head, with open ground on the sun's side of it for the camera.
              local cottage = SceneObject.Find("Cottage").Transform.Position
              local sheltered
              for k = 3, 14, 0.5 do
                local spot = ground(cottage.x + across.x * k, cottage.z + across.z * k)
                if map.is_open(spot) and map.is_open(spot - across * 2.5)
                    and Physics.Raycast(spot + UP * 1.6, -sun, 60, BIG_BUILDINGS)
                    and Physics.Raycast(spot + UP * 0.8, -sun, 60, BIG_BUILDINGS) then
                  sheltered = spot
                  break
                end
              end
              if sheltered == nil then
                fail("no open spot in the cottage's shadow")
                return
              end

              -- Each probe at each level: the ground in the role's shadow and with the role moved across it, and
              -- the sunward side of the role's chest in the cottage's shadow and in the open.
              local function probe(level)
                QualityConfig.QualityLevel = level
                local s = { stand_in = SceneObject.Find("Role Shadow"), lightmap = terrain.LightmapIndex }
                look(shade + side * 4 + UP * 3, shade)
                stand(open, side)
                s.shaded = brightness(shade)
                stand(beyond, side)
                s.lit = brightness(shade)
                for _, at in ipairs({ { "sheltered", sheltered }, { "sunlit", open } }) do
                  stand(at[2], -across)
                  local chest = at[2] + UP * 1.2
                  look(chest - across * 2.5 + UP * 0.2, chest)
                  s[at[1]] = brightness(chest)
                end
                print_log(("level %d: ground %.3f shaded, %.3f lit; role %.3f sheltered, %.3f sunlit"):format(
                  level, s.shaded, s.lit, s.sheltered, s.sunlit))
                return s
              end

              local high = probe(HIGH)
              darker("High, the ground in the role's shadow against the role moved across",
                high.shaded, high.lit, 0.85)
              darker("High, the role in the cottage's shadow against the role in the sun",
                high.sheltered, high.sunlit, 0.85)
              if high.stand_in ~= nil or high.lightmap ~= 0 then
                fail("High keeps the role's projected shadow, or drops the terrain's baked light")
              end

              local low = probe(LOW)
              alike("Low, the role in the cottage's shadow and in the sun", low.sheltered, low.sunlit)
              darker("the role in the cottage's shadow at High against Low", high.sheltered, low.sheltered, 0.85)
              if low.stand_in == nil or low.lightmap ~= 0 then
                fail("Low lacks the role's projected shadow, or the terrain's baked light")
              else
                -- The role's shadow at Low is its projected one; without it nothing shadows the ground.
                darker("Low, the ground under the role's projected shadow", low.shaded, low.lit, 0.85)
                low.stand_in:SetActive(false)
                stand(open, side)
                look(shade + side * 4 + UP * 3, shade)
                local bare = brightness(shade)
                alike("Low, the ground in the role's shadow with no stand-in, against the role moved across",
                  bare, low.lit)
                darker("the ground in the role's shadow at High against Low with no stand-in", high.shaded, bare, 0.85)
              end
              print_log("shadows checked")
            end)
            """);

        var (code, log) = sample.Run("--frames", "900");

        Assert.Equal(0, code);
        // The script's measured values are logged as plain "level 0" and "level 1" lines, which
        // this filter passes over; they help to judge how narrowly a comparison failed.
        var errors = log.Where(line => line.StartsWith("error", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        // This also catches the early return and a run that ended before the Low level was probed.
        Assert.Contains(log, line => line.StartsWith("[lua] shadows checked", StringComparison.Ordinal));
    }
}
