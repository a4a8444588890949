/*
 * Drives the game root through whole boots: a test writes a start script, boots the game, runs
 * frames or calls the root, and then looks at Lua globals, preferences and logged errors. Boot
 * already runs one frame, so counts kept by a script are one higher than the frames a test asks
 * for. A restart replaces the Lua state, so tests that cross one keep their counts in Preferences.
 * The managers, hooks and scheduler reached through static members are shared within the process,
 * which is why some tests compare before and after.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Hosting;
using Corvane.Engine.Input;
using Corvane.Engine.Input.Gestures;
using Corvane.Engine.Platform;
using Corvane.Engine.Tweens;
using Corvane.Runtime.Content.Boot;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Render.Culling;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.UI.Buttons;
using Corvane.Runtime.UI.Ordering;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.Core.Host;

public sealed class GameRootTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so every case has its own game,
    /// and nothing is booted until the test has written its files.
    /// </summary>
    private readonly ScriptedGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_start_script_sees_the_modules_and_flags_but_not_the_registration_call()
    {
        // The checks run inside the start script because they concern what is visible at that
        // moment, such as AddLuaBundle already being nil. The pcall lines show that a wrong
        // argument type and an exception thrown in C# both arrive as Lua errors that name the
        // method.
        game.Write("lua/lib/startup.lua", """
            seen = {
              add = AddLuaBundle == nil,
              cjson = require("cjson").encode({1}) == "[1]",
              safe = require("cjson.safe").decode("{") == nil,
              socket = package.preload["socket.core"] ~= nil and type(require("socket.core").gettime()) == "number",
              mime = package.preload["mime.core"] ~= nil and require("mime.core").b64("ab") == "YWI=",
              flag = GAME_ASSETBUNDLE == true,
              root = GameRoot.Instance ~= nil and GameRoot.IsUseAndroid64(),
              exists = GameRoot.IsLuaFileExist("lib/startup") and not GameRoot.IsLuaFileExist("lib/none"),
            }
            local ok, err = pcall(StringUtil.Substring, "abc", {}, 1)
            seen.wrong = not ok and err:find("Substring") ~= nil
            ok, err = pcall(MD5.GetMD5FromFile, "/no/such/file")
            seen.thrown = not ok and err:find("GetMD5FromFile fail:", 1, true) ~= nil
            seen.digest = MD52.GetMD5("") == "d41d8cd98f00b204e9800998ecf8427e"
            """).Boot();

        string[] keys = ["add", "cjson", "safe", "socket", "mime", "flag", "root", "exists", "wrong", "thrown", "digest"];
        // The key is passed as the message, so a failure tells which of the script's checks was
        // not true.
        foreach (var key in keys)
            Assert.True(game.Eval<bool>("seen." + key), key);
        Assert.True(LuaConst.OpenLuaSocket);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void An_error_in_game_update_or_a_beat_is_logged_and_the_next_frame_runs_with_the_stack_as_it_was()
    {
        // The beat throws a table instead of a string, so the logging must also cope with an error
        // value that has no message text.
        game.Write("lua/lib/startup.lua", """
            frames, beats = 0, 0
            function GameUpdate()
              frames = frames + 1
              if frames == 2 then error("update failed on purpose") end
            end
            UpdateBeat:Add(function()
              beats = beats + 1
              if beats == 3 then error({ "not a string" }) end
            end)
            """).Boot();
        // Taken after the boot and compared after both failures: an error path that left a value
        // on the Lua stack would make it grow frame by frame.
        var stack = game.Lua.StackSize;

        game.Engine!.Frames(5);

        // The boot frame ran too, and the frame whose beat failed skipped "GameUpdate".
        Assert.Equal((5, 6), (game.Eval<int>("frames"), game.Eval<int>("beats")));
        Assert.Equal(stack, game.Lua.StackSize);
        var errors = game.Errors();
        Assert.Contains(errors, e => e.Contains("update failed on purpose") && e.Contains("lib/startup.lua:4"));
        Assert.Equal(2, errors.Length);
    }

    [Fact]
    public void A_start_script_that_fails_is_logged_with_its_place_and_leaves_the_looper_running()
    {
        // The fourth line indexes nil and ends the script. The beat added before it stays
        // registered, while GameFocus below it never gets defined.
        game.Write("lua/lib/startup.lua", """
            ticks = 0
            UpdateBeat:Add(function() ticks = ticks + 1 end)
            local missing = nil
            missing.field = 1
            function GameFocus() focused = true end
            """).Boot();

        game.Engine!.Frames(2);
        // No focus function exists at this point, so the call must pass quietly.
        game.Root.OnApplicationFocusChanged(true);

        Assert.Contains(game.Errors(), e => e.Contains("lib/startup.lua:4"));
        // One tick from the boot frame and two from the frames above.
        Assert.Equal(3, game.Eval<int>("ticks"));
        Assert.False(game.Eval<bool>("focused == true"));
        Assert.Equal(0, game.Root.GetMainRoleLevel());
    }

    /// <summary>
    /// The first script runs to its end, so its PlayAudio gets the click. The second defines
    /// PlayAudio too but then fails, so the hook set earlier must still answer.
    /// </summary>
    [Theory]
    [InlineData("function PlayAudio(bundle, asset) heard = bundle .. \":\" .. asset end", "ui:click")]
    [InlineData("function PlayAudio() heard = \"too early\" end error(\"stops here\")", "earlier hook")]
    public void Clicks_reach_play_audio_only_once_the_start_script_has_run(string script, string heard)
    {
        var earlier = "";
        // The callback given to Boot sets the earlier hook before the start script's outcome is
        // known. In the first case that hook is replaced, and "earlier" stays empty.
        game.Write("lua/lib/startup.lua", script).Boot(() => ClickSound.OnClick = (_, _) => earlier = "earlier hook");

        ClickSound.OnClick?.Invoke("ui", "click");

        Assert.Equal(heard, earlier.Length > 0 ? earlier : game.Eval<string>("heard"));
    }

    [Fact]
    public void A_missing_beat_table_removes_the_looper_with_the_tables_name()
    {
        // The script removes one of the tables that the looper needs. The looper then reports it
        // by name and is destroyed, instead of failing again on each frame.
        game.Write("lua/lib/startup.lua", "LateUpdateBeat = nil").Boot();

        game.Engine!.Frames(2);

        Assert.Contains(game.Errors(), e => e.Contains("Lua table LateUpdateBeat not exists"));
        Assert.True(game.Root.Looper.IsMissing);
    }

    [Fact]
    public void A_restart_from_a_script_reaches_a_second_start_with_one_loading_screen()
    {
        // Each run writes its own number under the keys, so the values show which run acted last.
        // The delay is started only in the first run and must die with it. GameUpdate restarts on
        // its second call, which is the first frame after the boot frame.
        game.Write("lua/lib/startup.lua", """
            local starts = Engine.Preferences.GetInt("starts", 0) + 1
            Engine.Preferences.SetInt("starts", starts)
            if starts == 1 then
              Corvane.Scheduler.Delay(function() Engine.Preferences.SetInt("late", 1) end, 0.5)
            end
            Corvane.Scheduler.AddFrameListener(function() Engine.Preferences.SetInt("listened", starts) end)
            function GameStop() Engine.Preferences.SetInt("stopped", starts) end
            function GameFocus() Engine.Preferences.SetInt("focused", starts) end
            local frames = 0
            function GameUpdate()
              frames = frames + 1
              if starts == 1 and frames == 2 then GameRoot.Instance:Restart() end
            end
            """).Boot();
        var first = game.Root;
        game.Engine!.Frame();
        // The restart has begun by now, so this focus change must not reach the old scripts, and
        // "focused" keeps its default 0.
        first.OnApplicationFocusChanged(true);

        game.Engine.Frames(40);

        Assert.NotSame(first, game.Root);
        Assert.Equal(2, Preferences.GetInt("starts"));
        Assert.Equal(1, Preferences.GetInt("stopped"));
        Assert.Equal(0, Preferences.GetInt("focused"));
        Assert.Equal(0, Preferences.GetInt("late"));
        // The listener writes on each frame it runs, so a final 2 shows that the second run's
        // listener works after the restart.
        Assert.Equal(2, Preferences.GetInt("listened"));
        // The scene's root objects are counted because a restart could leave a second loading
        // screen or an old root beside the new one.
        var kept = game.Root.SceneObject.Scene!.GetRootObjects();
        Assert.Single(kept, o => o.Name == "Loading");
        Assert.Single(kept, o => o.Name == "GameRoot");
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void An_asset_and_a_pooled_instance_loaded_before_a_restart_load_again_after_it()
    {
        game.Write("data/note.json", """{ "text": "kept" }""");
        game.Write("templates/box.prefab", """{"root": {"name": "Box"}}""");
        // Each start saves its result under its own key, "loaded1" or "loaded2". A failed load
        // saves its error text instead, so the assertions below show the cause. The restart comes
        // only after the first result is stored.
        game.Write("lua/lib/startup.lua", """
            local prefs = Engine.Preferences
            local starts = prefs.GetInt("starts", 0) + 1
            prefs.SetInt("starts", starts)
            coroutine.start(function()
              coroutine.waitFor(Corvane.ContentHost.WaitForManifest())
              local wait = Corvane.AssetManager.LoadObject("data", "data/note.json", typeof(Engine.TextAsset))
              coroutine.waitFor(wait)
              local asset = wait:GetObject()
              local spawn = Corvane.GameObjectPool.Instance:SpawnAsset("templates", "templates/box.prefab")
              coroutine.waitFor(spawn)
              local box = spawn.Instance
              prefs.SetString("loaded" .. starts, (asset ~= nil and asset.Text or tostring(wait.Error)) .. " "
                .. (box ~= nil and box.Name or tostring(spawn.Error)))
              if starts == 1 then GameRoot.Instance:Restart() end
            end)
            """).Boot();

        // The content host boots once a process, after the first scene of the first engine; this may be a later one.
        ContentHost.Boot();

        // Bundles are read on other threads, so frames run until the second start has its loads.
        game.Engine!.FramesUntil(() => Preferences.HasKey("loaded2"), "the second start's loads");

        Assert.Equal(2, Preferences.GetInt("starts"));
        // The asset's text is the whole JSON file, so the pattern lets its closing characters
        // stand between "kept" and the instance's name.
        Assert.Matches("kept.* Box", Preferences.GetString("loaded1"));
        Assert.Matches("kept.* Box", Preferences.GetString("loaded2"));
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void A_restart_makes_the_scheduler_host_that_its_second_half_runs_on()
    {
        game.Write("lua/lib/startup.lua", """
            local starts = Engine.Preferences.GetInt("starts", 0) + 1
            Engine.Preferences.SetInt("starts", starts)
            """).Boot();
        // With its host object destroyed, the scheduler cannot carry the rest of the restart
        // unless the restart makes a new one.
        EngineObject.DestroyImmediate(Scheduler.Instance!.SceneObject);

        // A second call in the same frame finds no state and only repeats the stops.
        game.Root.Restart();
        game.Root.Restart();
        game.Engine!.Frames(3);

        // Two starts, not three: the repeated call did not begin another restart.
        Assert.Equal(2, Preferences.GetInt("starts"));
    }

    [Fact]
    public void The_root_object_hosts_the_gesture_events()
    {
        game.Write("lua/lib/startup.lua", "").Boot();
        var taps = new List<Vector2>();
        void OnTap(Gesture gesture) => taps.Add(gesture.Position);
        GestureEvents.Tap += OnTap;
        // The touch begins and ends at the same point 0.1 seconds apart. Each phase gets its own
        // frame so that the recogniser sees the press before the release.
        game.Engine!.Feed(input => input.OnTouch(1, TouchPhase.Began, new Vector2(30, 40), 0));
        game.Engine.Frame();
        game.Engine.Feed(input => input.OnTouch(1, TouchPhase.Ended, new Vector2(30, 40), 0.1));
        game.Engine.Frame();

        Assert.NotNull(SceneObject.Find("GameRoot/" + BootScene.GesturesChild)?.Get<GestureHost>());
        Assert.Equal([new Vector2(30, 40)], taps);
    }

    [Fact]
    public void A_restart_kills_every_running_tween_without_completing_it()
    {
        game.Write("lua/lib/startup.lua", "").Boot();
        var value = 0f;
        var completions = 0;
        var running = Tweening.FromTo(0f, 1f, 1f, v => value = v).WithEase(Ease.Linear).OnDone(() => completions++);
        // This tween's setter also raises the counter, so any step it takes counts, not just its
        // completion.
        var waiting = Tweening.FromTo(0f, 1f, 1f, _ => completions++).WithDelay(5f).OnDone(() => completions++);
        // Half of a linear one-second run brings the value to 0.5, while the other tween is still
        // in its five-second delay.
        game.Engine!.Advance(0.5f);

        game.Root.Restart();
        // A surviving tween would reach 1 in this second and call its completion. The value must
        // still be 0.5 instead.
        game.Engine.Advance(1f);

        Assert.False(running.IsPlaying || waiting.IsPlaying);
        Assert.Equal(0.5f, value, 1e-3f);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_restart_makes_the_managers_of_one_run_forget_what_the_run_registered()
    {
        game.Write("lua/lib/startup.lua", "").Boot();
        var marked = new SceneObject("Lantern");
        marked.Add<CameraCullObj>();
        var cloned = new SceneObject("Actor").Add<MeshRenderer>();
        cloned.SharedMaterials = [new Material(Shader.Find("Corvane/Unlit")!)];
        MaterialMgr.Instance.GetClonedMaterials(cloned);
        // Gives the sorting order that a new object of this name receives from the instancing
        // group, which shows how far the group's numbering has got.
        int Band(string name)
        {
            var renderer = new SceneObject(name).Add<MeshRenderer>();
            GPUInstancingOrderGroup.RefreshRenderOrder(renderer.SceneObject, [renderer]);
            return renderer.SortingOrder;
        }

        // Earlier tests may have left entries of their own, so only what the restart leaves is exact.
        game.Engine!.Frame();
        // The tuple is evaluated from left to right, so the sheep takes its order before the wolf,
        // and the wolf's cannot be 0.
        var before = (CameraCullObjMgr.Instance.Count, MaterialMgr.Instance.RememberedCount,
            Band("Restart Sheep"), Band("Restart Wolf"));
        game.Root.Restart();

        // This proves that there was something to forget, without which the zeros below would say
        // nothing. After the restart a new name gets order 0 again, so the numbering has begun
        // afresh.
        Assert.True(before is ( >= 1, >= 1, _, not 0), before.ToString());
        Assert.Equal((0, 0, 0), (CameraCullObjMgr.Instance.Count, MaterialMgr.Instance.RememberedCount,
            Band("Restart Boar")));
    }

    [Fact]
    public void Low_memory_reports_memory_and_the_scene_log_at_most_once_a_minute_and_only_while_switched_on()
    {
        // Counts only the "collect" option, so other uses of the function do not disturb the
        // number.
        game.Write("lua/lib/startup.lua", """
            collected = 0
            function Collectgarbage(option) if option == "collect" then collected = collected + 1 end return 0 end
            """).Boot();
        var events = (IWindowEvents)game.Engine!.Host;
        var folder = Path.Combine(game.DataFolder, "ChangeSceneMemoryInfo");
        int Reports() => Directory.Exists(folder) ? Directory.GetFiles(folder, "SceneMemoryLog_*.txt").Length : 0;
        GameRoot.SetIsChangeSceneColllect(true, 3);
        GameRoot.SetIsLowMemColllect(true);
        // This notice comes within the first minute of the game and must collect garbage but write
        // no report.
        events.LowMemory();
        var inFirstMinute = Reports();
        game.Engine.Advance(61);
        GameRoot.SetIsLowMemColllect(false);
        events.LowMemory();
        var switchedOff = Reports();
        GameRoot.SetIsLowMemColllect(true);
        // The first notice that is both past the minute and switched on, so it writes the one
        // report. The next comes 30 seconds later and is held back.
        events.LowMemory();
        game.Engine.Advance(30);
        events.LowMemory();

        Assert.Equal((0, 0, 1), (inFirstMinute, switchedOff, Reports()));
        // Four notices have arrived so far and each one collected, including the one sent while
        // reporting was switched off.
        Assert.Equal(4, game.Eval<int>("collected"));
        Assert.Single(game.Errors(), e => e.StartsWith("ChangeSceneMemoryLog:", StringComparison.Ordinal));
        // The memory file is looked for only after another 1.1 seconds, as it is not expected at
        // once with the notice.
        game.Engine.Advance(1.1f);
        Assert.Single(Directory.GetFiles(Path.Combine(game.DataFolder, "MemoryInfo"), "LowMemory_*.txt"));

        // A restart has set the state aside, but the notice still reports.
        game.Engine.Advance(31);
        game.Root.Restart();
        events.LowMemory();
        // 30, 1.1 and 31 seconds add up to 62.1 since the last report, so the minute is over and a
        // second one is due.
        Assert.Equal(2, game.Errors().Count(e => e.StartsWith("ChangeSceneMemoryLog:", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_diagnostic_forwards_give_neutral_values_for_what_the_scripts_leave_undefined()
    {
        game.Write("lua/lib/startup.lua", "").Boot();
        var root = game.Root;

        // With an empty start script none of the Lua functions behind these calls exist, and a
        // missing one must give a default instead of an error.
        Assert.Equal((0, 0d, "", ""), (root.GetMainRoleLevel(), root.Collectgarbage("count"),
            root.GetResTraceBack(7), root.GetDebugTrackback()));
        Assert.Empty(root.GetAllResources());
        Assert.Empty(root.GetAllGameObject());
        // The leak list is null when undefined, unlike the two lists above, which are empty;
        // callers have to tell these apart.
        Assert.Null(root.GetAssetBundleLeak());
    }

    [Fact]
    public void The_diagnostic_forwards_return_what_the_scripts_give()
    {
        // GetResTraceBack reaches a script function under another name, GetResLoaderTraceBack.
        game.Write("lua/lib/startup.lua", """
            function GetMainRoleLevel() return 42 end
            function Collectgarbage(option) return option == "count" and 2048 or 0 end
            function GetResLoaderTraceBack(id) return "loaded " .. id end
            function GetDebugTrackback() return "in the shop" end
            function GetAllResources() return { 3, 4 } end
            function GetAssetBundleLeak() return { "ui/shop" } end
            """).Boot();
        var root = game.Root;

        Assert.Equal((42, 2048d, "loaded 7"), (root.GetMainRoleLevel(), root.Collectgarbage("count"),
            root.GetResTraceBack(7)));
        // The root puts a number and three spaces before the script's text. The pattern allows a
        // fraction and an exponent, since the number changes from run to run.
        Assert.Matches(@"^\d+(\.\d+)?(E[-+]?\d+)?   in the shop$", root.GetDebugTrackback());
        Assert.Equal([3, 4], root.GetAllResources());
        Assert.Equal(["ui/shop"], root.GetAssetBundleLeak()!);
    }

    [Fact]
    public void A_second_root_added_by_the_start_script_removes_itself_and_the_first_stays_in_charge()
    {
        game.Write("lua/lib/startup.lua", """
            starts = (starts or 0) + 1
            first = GameRoot.Instance
            second = Engine.SceneObject("Second root"):Add(typeof(GameRoot))
            updates = 0
            function GameUpdate() updates = updates + 1 end
            """).Boot();
        // Kept to show that the second root did not replace the Lua state of the first.
        var state = game.Lua;

        game.Engine!.Frames(3);

        // A second root that got as far as starting would run the start script again and raise
        // this to 2.
        Assert.Equal(1, game.Eval<int>("starts"));
        Assert.True(game.Eval<bool>("IsMissing(second) and GameRoot.Instance == first"));
        Assert.Same(state, game.Root.LuaState);
        // The boot frame and three more give 4; a second root that also updated would give a
        // higher count.
        Assert.Equal(4, game.Eval<int>("updates"));
        var error = Assert.Single(game.Errors());
        Assert.Contains("A second GameRoot was added on Second root", error);
    }

    [Fact]
    public void The_root_keeps_one_frame_rate_sampler_whose_reports_reach_the_scripts()
    {
        game.Write("lua/lib/startup.lua", """
            rates = {}
            local sampler = GameRoot.Instance:GetFPSSampler()
            same = sampler == GameRoot.Instance:GetFPSSampler()
            sampler.FPSEvent:Add(function(fps) rates[#rates + 1] = fps end)
            """).Boot();

        // Just over a minute of game time yields exactly one report, whose value is the rounded
        // frame rate of the fixed test step.
        game.Engine!.Advance(61);

        Assert.True(game.Eval<bool>("same"));
        Assert.Equal((int)MathF.Round(1 / TestEngine.DefaultStep), game.Eval<int>("rates[1]"));
        Assert.Equal(1, game.Eval<int>("#rates"));
    }

    /// <summary>
    /// Only the shorter side is limited: 2560x1440 is scaled by 1080/1440 = 0.75 to 1920x1080, and
    /// the portrait case mirrors it. 2400x1080 stays as it is despite its long side, and 1000x1000
    /// is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 2400, 1080)]
    [InlineData(2560, 1440, 1920, 1080)]
    [InlineData(1440, 2560, 1080, 1920)]
    [InlineData(1000, 1000, 1000, 1000)]
    public void The_screen_is_capped_to_a_short_side_of_1080(int width, int height, int cappedWidth, int cappedHeight)
    {
        Assert.Equal((cappedWidth, cappedHeight), GameRoot.LimitedResolution(width, height, 1080));
    }
}
