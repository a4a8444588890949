/*
 * Builds a small game with a cutscene, runs it in a child process, and lets a Lua script inside
 * the game judge the result. WriteRig and the WriteSource calls lay down a model, two timelines,
 * two prefabs and a boot scene; StartScript plays them, compares bones, fog, colours and callback
 * counts with numbers that follow from those files, and logs "cutscene checked" only if nothing
 * failed. The C# side then needs only the exit code and the log. The files and the script depend
 * on each other, so a changed time, colour or name in one has to be followed in the other.
 */
using System.Text.Json.Nodes;

namespace Corvane.Cli.Tests;

/// <summary>
/// A cutscene played by the real executable on a small package: a role lent to the "Role" track of a 4-second
/// timeline, a camera that the "Shot" track switches on, a prop on the "Extra" track, the screen fade, and two players
/// chained by a held end. Its checks are in the start script, which reads the bones, the fog, the callbacks and the
/// drawn frame.
/// </summary>
public sealed class CutsceneRunTests : IDisposable
{
    /// <summary>
    /// Longer than in an ordinary run, since the game has to play through several cutscenes and
    /// read frames back.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(240);

    private readonly TestPackage sources =
        new("""{ "product": "Cutscene Test", "version": "1.0.0", "boot": { "scene": "scenes/boot.scene" } }""");

    public void Dispose() => sources.Dispose();

    [Fact]
    public void A_cutscene_poses_the_lent_role_shows_its_camera_fades_once_calls_back_once_and_chains_its_players()
    {
        // The timelines written below name the clip art/rig.gltf/lift.anim, and the script spawns
        // the model itself as the role.
        WriteRig();
        // Both cameras have a culling mask of 0 and draw no objects, so a frame's colour comes
        // from the clearing alone: blue from the Eye. The fade's camera, at depth 50, clears only
        // depth and leaves that colour standing. The fade time of 1 second is the number that the
        // script compares the start of the fade with.
        sources.WriteSource("scenes/boot.scene", """
            {"objects": [
              {"name": "Eye", "tag": "MainCamera", "components": [{"type": "Camera", "fields": {
                "clearFlags": "SolidColor", "backgroundColor": [0, 0, 1, 1], "cullingMask": 0}}]},
              {"name": "Screen Fade", "components": [
                {"type": "Camera", "fields": {"clearFlags": "Depth", "cullingMask": 0, "depth": 50}},
                {"type": "CameraFadeInAndOut", "fields": {"time": 1}}]}]}
            """);
        // The Role segment maps timeline time t to clip time (t - 1) * 2 + 0.5: at t = 2 the clip
        // stands at 2.5 s, and at the end, t = 4, at 6.5 s, still inside the 10-second clip. As
        // the bone's height equals the clip time, the script can work out the expected height for
        // any frame. It samples only from 1.02 to 3.98, clear of the segment's edges. Shot and
        // Extra cover the full 4 seconds.
        sources.WriteSource("art/cut.timeline", """
            {"duration": 4, "tracks": [
              {"name": "Role", "kind": "animation", "segments": [
                {"start": 1, "duration": 3, "clipIn": 0.5, "speed": 2, "clip": {"asset": "art/rig.gltf/lift.anim"}}]},
              {"name": "Shot", "kind": "activation", "segments": [{"start": 0, "duration": 4}]},
              {"name": "Extra", "kind": "animation", "segments": [
                {"start": 0, "duration": 4, "clip": {"asset": "art/rig.gltf/lift.anim"}}]}]}
            """);
        // No tracks are needed here: the chain only has to reach an end, and half a second keeps
        // that short.
        sources.WriteSource("art/short.timeline", """{"duration": 0.5, "tracks": []}""");
        // The director does not play on awake, so the script can lend the role and set its
        // callback before it calls Play. Shot Camera starts inactive and its clear colour is
        // magenta, so a magenta frame shows that the Shot track switched it on, and a blue one
        // after the end that it went off again. Its fog start of 1 differs from the 12.5 that the
        // script gives the scene, which tells the two fogs apart.
        sources.WriteSource("art/cut.prefab", """
            {"root": {"name": "Cut", "components": [{"type": "CGController"}], "children": [
              {"name": "Director", "components": [{"type": "TimelinePlayer", "fields": {
                "timeline": {"asset": "art/cut.timeline"}, "playOnAwake": false, "bindings": [
                  {"track": "Role", "target": {"ref": 10}}, {"track": "Shot", "target": {"ref": 20}},
                  {"track": "Extra", "target": {"ref": 30}}]}}]},
              {"name": "Stand-In", "id": 10},
              {"name": "Shot Camera", "id": 20, "active": false, "components": [
                {"type": "Camera", "fields": {"clearFlags": "SolidColor", "backgroundColor": [1, 0, 1, 1],
                  "cullingMask": 0, "depth": 5}},
                {"type": "CGCameraFog", "fields": {"color": [0.9, 0.8, 0.7, 1], "start": 1, "end": 9}}]},
              {"name": "Prop", "id": 30, "components": [{"type": "Animator"}], "children": [{"name": "Bone"}]}]}}
            """);
        // The numbers in "current" and "next" are the ids of the two TimelinePlayer components,
        // not of their objects. The script never calls Play on either: First starts by itself, and
        // Second has playOnAwake off, so only the chain can start it.
        sources.WriteSource("art/chain.prefab", """
            {"root": {"name": "Chain", "components": [{"type": "CGNext", "fields": {
               "current": {"ref": 2}, "next": {"ref": 4}}}], "children": [
              {"name": "First", "components": [{"type": "TimelinePlayer", "id": 2, "fields": {
                "timeline": {"asset": "art/short.timeline"}, "wrapMode": "Hold"}}]},
              {"name": "Second", "components": [{"type": "TimelinePlayer", "id": 4, "fields": {
                "timeline": {"asset": "art/short.timeline"}, "playOnAwake": false, "wrapMode": "Hold"}}]}]}}
            """);
        // The script looks at the end of each frame, when the pose and the picture of that frame
        // are done. The fade must start once no more than its 1 second is left of the 4, so the
        // time it was decided on must be at least 3 and the one before that less than 3, such as
        // 3.01 after 2.99. The script sees the fade one frame late and therefore takes the
        // second-last recorded time.
        sources.WriteSource("lua/lib/startup.lua", StartScript);
        // The script's three runs differ in how they end, and each sets its own callback: the
        // natural end and the skip must call back once, the stop not at all. The earlier counters
        // are checked again after the stop, so a late or repeated call also fails.
        var package = sources.PathOf("packed");
        using (var output = new StringWriter())
        using (var error = new StringWriter())
            Assert.Equal(ExitCode.Done, CorvaneCli.Invoke(["pack", "--quiet", sources.Folder, package], output, error));

        // The 600 frames have to cover all three runs, the fade and the chain. The script also
        // wants at least 100 frames in the 2.96 seconds where it follows the bone, so a frame step
        // much above 0.029 s would fail it.
        var (code, log, _) = GameProcess.Run(package, sources.DataFolder, "160x90", patience, "--frames", "600");

        Assert.Equal(0, code);
        // Error lines are checked before the success line, so that a broken run fails with its own
        // errors as the message.
        var errors = log.Where(static line => line.StartsWith("error", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        // This line is missing also when the script stops on an error or runs out of frames, so a
        // check that never ran cannot pass. Only its start is compared because the rest holds
        // measured numbers.
        Assert.Contains(log, static line => line.StartsWith("[lua] cutscene checked", StringComparison.Ordinal));
        // Exactly one such line may appear: the held end of First must start Second once, not
        // again on each frame that it is held.
        Assert.Single(log, static line => line == "Play: Second");
    }

    /// <summary>
    /// Checks each frame of the first run at its end, then mutes "Extra" and skips the second run, stops the third,
    /// and spawns the chain.
    /// </summary>
    private const string StartScript = """
        local AssetManager = Corvane.AssetManager
        local SceneObject, EngineObject = Engine.SceneObject, Engine.EngineObject
        local RenderSettings, ScreenCapture = Engine.RenderSettings, Engine.ScreenCapture
        local CGController, CameraFadeInAndOut = Corvane.CGController, Corvane.CameraFadeInAndOut

        local failed = false
        local function fail(text)
          failed = true
          print_error("cutscene check: " .. text)
        end

        local function spawn(path)
          local wait = AssetManager.LoadObject("art", path, typeof(SceneObject))
          coroutine.waitFor(wait)
          return EngineObject.Instantiate(wait:GetObject())
        end

        -- The colour in the middle of the frame just drawn.
        local function middle()
          local picture = ScreenCapture.CaptureScreenshotAsTexture()
          local c = picture:GetPixel(math.floor(picture.Width / 2), math.floor(picture.Height / 2))
          EngineObject.Destroy(picture)
          return c
        end

        local function fog_now()
          local c = RenderSettings.FogColor
          return { c.r, c.g, c.b, c.a, RenderSettings.FogMode, RenderSettings.FogStartDistance,
            RenderSettings.FogEndDistance }
        end

        local function same(a, b)
          for i = 1, #a do
            if a[i] ~= b[i] then return false end
          end
          return true
        end

        coroutine.start(function()
          coroutine.waitFor(Corvane.ContentHost.WaitForManifest())
          RenderSettings.FogColor = Color(0.1, 0.2, 0.3, 1)
          RenderSettings.FogMode = Engine.FogMode.ExponentialSquared
          RenderSettings.FogStartDistance = 12.5
          RenderSettings.FogEndDistance = 99.25
          local scene_fog = fog_now()

          local role = spawn("art/rig.gltf")
          local bone = role.Transform:Find("Bone")
          local cut = spawn("art/cut.prefab")
          local cg = cut:Get(typeof(CGController))
          local director = cg:GetPlayableDirector()
          local stand_in = cut.Transform:Find("Stand-In").SceneObject
          local prop = cut.Transform:Find("Prop/Bone")
          local fade = CameraFadeInAndOut.Instance
          local ends = 0
          cg:SetPlayEndCallback(function() ends = ends + 1 end)
          if not cg:AddActor(role, "Role") then fail("the role was not lent to its track") end
          cg.needFadeOut = true
          cg:Play()

          -- The first run, to its natural end.
          local times, followed, worst = {}, 0, 0
          local prop_moved, trigger = false, nil
          local during
          coroutine.waitForEndOfFrame()
          while director.IsPlaying do
            local t = director.Time
            times[#times + 1] = t
            if t >= 1.02 and t <= 3.98 then
              worst = math.max(worst, math.abs(bone.LocalPosition.y - ((t - 1) * 2 + 0.5)))
              followed = followed + 1
            end
            prop_moved = prop_moved or prop.LocalPosition.y > 0.5
            -- The controller decided on the time that the frame before this one ended with.
            if trigger == nil and fade.Enabled then
              trigger = { seen = times[#times - 1], before = times[#times - 2] }
            end
            if during == nil and t > 2 then
              during = { colour = middle(), hidden = not stand_in.ActiveSelf, fog = RenderSettings.FogStartDistance }
            end
            coroutine.waitForEndOfFrame()
          end
          -- The fade comes back in a second after the end.
          for _ = 1, 120 do
            if not fade.Enabled then break end
            coroutine.step(1)
          end
          coroutine.waitForEndOfFrame()
          local after = middle()

          if followed < 100 or worst > 1e-3 then
            fail(("the role's bone followed %d frames, off by up to %.5f"):format(followed, worst))
          end
          if not prop_moved then fail("the prop's track did not move it") end
          if trigger == nil then
            fail("the fade never started")
          elseif director.Duration - trigger.seen > fade.time or director.Duration - trigger.before <= fade.time then
            fail(("the fade started at %.4f s, after %.4f s"):format(trigger.seen, trigger.before))
          end
          if during == nil or not (during.colour.r > 0.9 and during.colour.g < 0.1 and during.colour.b > 0.9) then
            fail("the screen did not show the cutscene's camera")
          end
          if during == nil or not during.hidden then fail("the stand-in was not hidden") end
          if during == nil or during.fog ~= 1 then fail("the cutscene's fog did not show") end
          if not (after.r < 0.1 and after.b > 0.9) then fail("the main camera did not come back") end
          if not same(fog_now(), scene_fog) then fail("the scene's fog did not come back exactly") end
          if ends ~= 1 then fail(("the natural end called back %d times"):format(ends)) end

          -- The second run with "Extra" muted, skipped part way.
          local skipped, muted_worst = 0, 0
          cg:SetTrackMute("Extra", true)
          cg:SetPlayEndCallback(function() skipped = skipped + 1 end)
          cg:Play()
          for _ = 1, 20 do
            coroutine.waitForEndOfFrame()
            muted_worst = math.max(muted_worst, math.abs(prop.LocalPosition.y))
          end
          cg:Skip()
          coroutine.step(10)
          if muted_worst ~= 0 then fail(("the muted track moved the prop by %.4f"):format(muted_worst)) end
          if skipped ~= 1 then fail(("the skip called back %d times"):format(skipped)) end

          -- The third run, stopped.
          local stopped = 0
          cg:SetPlayEndCallback(function() stopped = stopped + 1 end)
          cg:Play()
          coroutine.step(5)
          cg:Stop()
          coroutine.step(10)
          if stopped ~= 0 or ends ~= 1 or skipped ~= 1 then
            fail(("callbacks after the stop: %d, %d, %d"):format(stopped, ends, skipped))
          end

          -- Two players chained by the held end of the first.
          local chain = spawn("art/chain.prefab")
          local first = chain.Transform:Find("First").SceneObject:Get(typeof(Engine.TimelinePlayer))
          local second = chain.Transform:Find("Second").SceneObject:Get(typeof(Engine.TimelinePlayer))
          for _ = 1, 100 do
            if second.IsPlaying then break end
            coroutine.step(1)
          end
          if first.IsPlaying or not second.IsPlaying then fail("the chain did not go on to the second player") end
          if not failed then
            print_log(("cutscene checked: the bone followed %d frames within %.6f, the fade started at %.4f s")
              :format(followed, worst, trigger.seen))
          end
        end)
        """;

    /// <summary>
    /// A model of one node, "Bone", and its clip "lift", which raises it from 0 to 10 over 10 seconds: its height is
    /// the clip's time.
    /// </summary>
    private void WriteRig()
    {
        // Eight floats of 4 bytes each: two key times, then two positions of three values.
        var bytes = new byte[32];
        // The keys are at 0 and 10 seconds, and the positions are (0, 0, 0) and (0, 10, 0). The
        // sampler below names no interpolation, which in glTF means linear, so at 2.5 s the bone
        // stands at 2.5.
        float[] values = [0, 10, 0, 0, 0, 0, 10, 0];
        // BlockCopy counts in bytes and not in elements, so the length is that of the byte array.
        Buffer.BlockCopy(values, 0, bytes, 0, bytes.Length);
        var folder = Path.Combine(sources.Folder, "art");
        // These files are written directly and before the other art sources, so the folder has to
        // be made here.
        Directory.CreateDirectory(folder);
        // The model's buffer names "rig.bin" as a relative address, so both files must lie in the
        // same folder.
        File.WriteAllBytes(Path.Combine(folder, "rig.bin"), bytes);
        // The parts refer to each other by index: the channel moves node 0 with sampler 0, the
        // sampler takes its times from accessor 0 and its positions from accessor 1, and each
        // accessor reads the buffer view of the same number. The views split the 32 bytes into 8
        // for the times and 24 for the positions. Component type 5126 is glTF's 32-bit float, and
        // glTF requires min and max on the times. JsonArray(0) is a list holding the index 0, not
        // an empty list.
        var model = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(new JsonObject { ["name"] = "Bone" }),
            ["animations"] = new JsonArray(new JsonObject
            {
                ["name"] = "lift",
                ["samplers"] = new JsonArray(new JsonObject { ["input"] = 0, ["output"] = 1 }),
                ["channels"] = new JsonArray(new JsonObject
                {
                    ["sampler"] = 0,
                    ["target"] = new JsonObject { ["node"] = 0, ["path"] = "translation" },
                }),
            }),
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = 32, ["uri"] = "rig.bin" }),
            ["bufferViews"] = new JsonArray(
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = 0, ["byteLength"] = 8 },
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = 8, ["byteLength"] = 24 }),
            ["accessors"] = new JsonArray(
                new JsonObject
                {
                    ["bufferView"] = 0,
                    ["componentType"] = 5126,
                    ["count"] = 2,
                    ["type"] = "SCALAR",
                    ["min"] = new JsonArray(0),
                    ["max"] = new JsonArray(10),
                },
                new JsonObject { ["bufferView"] = 1, ["componentType"] = 5126, ["count"] = 2, ["type"] = "VEC3" }),
        };
        File.WriteAllText(Path.Combine(folder, "rig.gltf"), model.ToJsonString());
    }
}
