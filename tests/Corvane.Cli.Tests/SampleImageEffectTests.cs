/*
 * Checks the blur and the wave on the main camera with a Lua start script that starts the HUD, the
 * map and the role, presses the settings button and then fells the role. The script reports a
 * failed check with print_error and mostly goes on, so one run can show several faults. The test
 * then reads the exit code and the log, where it needs both the absence of error lines and the
 * script's closing message.
 */
namespace Corvane.Cli.Tests;

/// <summary>
/// The sample's camera effects, run by the real executable on the sample's own content: the valley blurs while the
/// settings are open, and the screen ripples once as the wanderer falls.
/// </summary>
public sealed class SampleImageEffectTests : IDisposable
{
    private readonly SamplePackage sample = new("320x180");

    public void Dispose() => sample.Dispose();

    [Fact]
    public void The_settings_blur_the_valley_behind_them_and_a_fall_runs_the_wave_once_then_turns_it_off()
    {
        // The moment of each check matters. Both effects must be off before the button is pressed,
        // and the same button opens and closes the settings. Two steps after the deadly hurt the
        // wave must be on with a strength strictly between 0 and 1, so a longer pause there could
        // miss it; one second later it must be off and its strength back at, or arrived at,
        // exactly 1.
        sample.WriteStartScript("""
            local events = require("game.events")
            local hud = require("game.hud")
            local map = require("game.map")
            local role = require("game.role")
            local SceneObject, Camera = Engine.SceneObject, Engine.Camera

            local function fail(text) print_error("effects check: " .. text) end

            coroutine.start(function()
              coroutine.waitFor(Corvane.ContentHost.WaitForManifest())
              hud.start()
              map.load()
              role.spawn(map)
              events.emit("playing")
              coroutine.step(2)

              local camera = Camera.Main.SceneObject
              local blur = camera:Get(typeof(Corvane.GaussianBlur))
              local wave = camera:Get(typeof(Corvane.QvWaveEffect))
              if blur == nil or wave == nil then
                fail("the main camera has no blur or no wave")
                return
              end
              if blur.Enabled or wave.Enabled then fail("an effect is on before anything asked for it") end
              if blur.BlurRadius ~= 1 or blur.downSample ~= 1 or blur.iteration ~= 2 then
                fail(("the blur is %s, %s, %s"):format(blur.BlurRadius, blur.downSample, blur.iteration))
              end
              if blur._Material == nil then fail("the blur has no material") end

              local button = SceneObject.Find("Panel Buttons/Settings Button"):Get(typeof(Engine.Button))
              button.OnClick:Invoke()
              if not blur.Enabled then fail("the settings opened without the blur") end
              button.OnClick:Invoke()
              if blur.Enabled then fail("the settings closed and the blur stayed") end

              role.hurt(1000)
              coroutine.step(2)
              local seen = wave.waveStrength
              if not wave.Enabled or seen <= 0 or seen >= 1 then
                fail(("the wave is %s at %s just after the fall"):format(tostring(wave.Enabled), seen))
              end
              coroutine.wait(1)
              if wave.Enabled or wave.waveStrength ~= 1 then
                fail(("the wave is %s at %s after it ran"):format(tostring(wave.Enabled), wave.waveStrength))
              end
              print_log("effects checked")
            end)
            """);

        var (code, log) = sample.Run("--frames", "600");

        Assert.Equal(0, code);
        // A line about a missing shader counts as an error here even when it doesn't begin with
        // "error".
        var errors = log.Where(line => line.StartsWith("error", StringComparison.Ordinal)
                                       || line.Contains("no shader", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        // Without this line the script stopped early, for instance because the camera lacked an
        // effect or the frames ran out, and the later checks never ran.
        Assert.Contains(log, line => line.StartsWith("[lua] effects checked", StringComparison.Ordinal));
    }
}
