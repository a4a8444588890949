/*
 * Lets scripts drive a test engine through the Engine table and checks the effects from Lua or
 * from the engine's C# side. The constructor builds a TestEngine over a temporary data folder, and
 * Dispose takes both down after the script state. Engine time stands still unless a test moves it,
 * with Frames, FramesUntil or Advance, so tests of clocks, waits, requests and tweens alternate
 * between running Lua and stepping the engine. Values a later chunk must read are kept as Lua
 * globals, since locals end with their chunk.
 */
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Tweens;
using Corvane.Engine.Web;
using Corvane.Scripting;

namespace Corvane.Scripting.Tests;

/// <summary>Scripts drive the engine: scene objects, components by type, clocks, preferences and waits.</summary>
public sealed class EngineTests : ScriptTest
{
    /// <summary>
    /// A folder made for each test instance, so that files written by one test are not found by
    /// another.
    /// </summary>
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("corvane-lua-data-");
    private readonly TestEngine engine;

    public EngineTests() => engine = new TestEngine(dataFolder: data.FullName);

    public override void Dispose()
    {
        // The base class goes first, while the engine its scripts refer to still exists. The
        // folder is deleted last, after the engine that was given it as its data folder is gone.
        base.Dispose();
        engine.Dispose();
        data.Delete(recursive: true);
    }

    [Fact]
    public void Scripts_make_move_find_and_destroy_scene_objects()
    {
        // The hero has no parent, so its local and world positions agree: (1, 2, 3) moved by (1,
        // 0, 0) gives (2, 2, 3). GetInChildren starts with the object itself, which is why it
        // returns the hero's own transform although a child exists. DestroyImmediate takes effect
        // within the same chunk, so the child count drops at once. Find passes over inactive
        // objects, so the hero can no longer be found by name after SetActive(false).
        Run("""
            local hero = Engine.SceneObject("Hero")
            hero.Transform.Position = Vector3(1, 2, 3)
            assert(hero.Transform.Position == Vector3(1, 2, 3))
            hero.Transform:Translate(Vector3(1, 0, 0))
            assert(hero.Transform.LocalPosition == Vector3(2, 2, 3))
            local counter = hero:Add(typeof(Game.Counter))
            counter:Tick()
            assert(hero:Get(typeof(Game.Counter)).Ticks == 1)
            assert(counter:Get(typeof(Engine.Transform)) == hero.Transform)
            assert(counter.SceneObject == hero and counter.Transform == hero.Transform)
            assert(Engine.SceneObject.Find("Hero") == hero)
            local child = Engine.SceneObject("Child")
            child.Transform:SetParent(hero.Transform)
            assert(hero.Transform.ChildCount == 1 and hero.Transform:GetChild(0) == child.Transform)
            assert(hero:GetInChildren(typeof(Engine.Transform)) == hero.Transform)
            Engine.SceneObject.DestroyImmediate(child)
            assert(IsMissing(child) and hero.Transform.ChildCount == 0)
            hero:SetActive(false)
            assert(not hero.ActiveSelf and Engine.SceneObject.Find("Hero") == nil)
            """);
    }

    [Fact]
    public void A_loop_that_reads_changes_and_writes_back_positions_compiles_whole()
    {
        var transforms = Enumerable.Range(0, 100).Select(i => new SceneObject($"Cube {i}").Transform).ToList();
        // The script sees this list with indexes from 0 and copies it into a Lua table that starts
        // at 1. The measured loop then reads plain table slots, and the positions are its only
        // traffic with the host.
        Lua.SetGlobal("cubes", transforms);

        // The position's read and write go through the class's index functions and the FFI, all of which compiled
        // code runs; what LuaJIT cannot compile there (a metamethod in C, a bytecode it does not record) would end
        // every trace recorded in the loop, which would then run interpreted, many times slower.
        Run("""
            local transforms = {}
            for i = 0, #cubes - 1 do
                transforms[i + 1] = cubes[i]
            end
            local function move(frame)
                for i = 1, #transforms do
                    local t = transforms[i]
                    local p = t.Position
                    p.y = math.sin(frame * 0.1 + i)
                    t.Position = p
                end
            end
            -- Traces that start in the loop must all compile. Others may start in the binding's functions that the
            -- loop calls and end where those return to the loop, which is how LuaJIT finds the loop's trace.
            local util = require("jit.util")
            local source = util.funcinfo(move).source
            local started, aborted, compiled = {}, {}, 0
            local function watch(what, trace, func, pc)
                local at = util.funcinfo(func, pc)
                if what == "start" then
                    started[trace] = at.source == source
                elseif what == "abort" and started[trace] then
                    aborted[#aborted + 1] = tostring(at.loc)
                elseif what == "stop" and started[trace] then
                    compiled = compiled + 1
                end
            end
            jit.attach(watch, "trace")
            for frame = 1, 20 do
                move(frame)
            end
            jit.attach(watch)
            assert(#aborted == 0, "the loop's traces stopped at " .. table.concat(aborted, ", "))
            assert(compiled > 0, "the loop was not compiled")
            """);

        // The last frame is 20, so the script computed sin(20 * 0.1 + i). Index 5 here is the
        // script's i = 6, because its table starts at 1, which gives sin(2 + 6). Checking one
        // value on the host shows that the compiled loop really wrote the positions back.
        Assert.Equal(MathF.Sin(2f + 6), transforms[5].Position.Y, 5);
    }

    [Fact]
    public void Scripts_play_stop_and_read_particle_systems_and_clear_trails()
    {
        // With the emission rate at 0, the particles come from the burst of 6 at time 0 and,
        // later, from Emit(2), hence 6 and then 8. Their lifetime of 2 to 3 seconds is well beyond
        // the half second simulated, so none has died by the count. Simulate leaves the system
        // paused, and Play has to set it going again. The renderer is fetched without ever being
        // added, so it must have come with the particle system.
        Run("""
            local fx = Engine.SceneObject("Sparks")
            local system = fx:Add(typeof(Engine.ParticleSystem))
            system:Stop(true, Engine.ParticleStopBehavior.StopEmittingAndClear)
            system.Main.Loop = false
            system.Main.StartLifetime = Engine.MinMaxCurve(2, 3)
            system.Emission.RateOverTime.Constant = 0
            system.Emission:SetBursts({ Engine.ParticleBurst(0, 6) })
            assert(system.Emission:GetBurst(0).Count.Constant == 6)
            system:Simulate(0.5, true, true)
            assert(system.ParticleCount == 6 and system.IsPaused and system:IsAlive(true))
            system:Play(true)
            assert(system.IsPlaying)
            system:Emit(2)
            assert(system.ParticleCount == 8)
            system:Stop(true, Engine.ParticleStopBehavior.StopEmittingAndClear)
            assert(system.ParticleCount == 0 and not system:IsAlive(true))
            local renderer = fx:Get(typeof(Engine.ParticleSystemRenderer))
            renderer.RenderMode = Engine.ParticleRenderMode.Stretch
            renderer.SortingOrder = 5
            assert(renderer.SortingOrder == 5)
            local trail = Engine.SceneObject("Streak"):Add(typeof(Engine.TrailRenderer))
            trail.Time = 0.5
            trail:Clear()
            assert(trail.PositionCount == 0)
            """);
    }

    [Fact]
    public void Scripts_cast_masked_rays_into_a_buffer_and_read_the_hits()
    {
        // The box is 1 high and centred at y = -0.5, so its top lies at y = 0, exactly 10000 below
        // the ray's origin. Near 10000 a float's steps are about 0.001, which is why the distance
        // is given a wider tolerance than the point. Raycast returns its success and then the hit
        // as a second result. The array from RaycastAll serves again as the buffer for
        // RaycastNonAlloc, which returns the number of hits. Moving the ground to layer 4 takes it
        // out of mask 1, so the last two casts find nothing.
        Run("""
            local ground = Engine.SceneObject("Ground")
            local box = ground:Add(typeof(Engine.BoxCollider))
            box.Size = Vector3(10, 1, 10)
            ground.Transform.Position = Vector3(0, -0.5, 0)
            local origin, down = Vector3(1, 10000, 2), Vector3(0, -1, 0)
            local found, hit = Engine.Physics.Raycast(origin, down)
            assert(found and hit.Collider == box, "no hit")
            assert(math.abs(hit.Point.y) < 1e-3 and math.abs(hit.Distance - 10000) < 1e-2)
            local hits = Engine.Physics.RaycastAll(origin, down, math.huge, 1)
            assert(#hits == 1 and hits[0].Collider == box)
            assert(Engine.Physics.RaycastNonAlloc(origin, down, hits, math.huge, 1) == 1)
            ground.Layer = 4
            assert(Engine.Physics.RaycastNonAlloc(origin, down, hits, math.huge, 1) == 0)
            assert(not Engine.Physics.Raycast(origin, down, math.huge, 1))
            """);
    }

    [Fact]
    public void Scripts_choose_how_fog_thickens_and_where_the_sky_light_comes_from()
    {
        Run("""
            Engine.RenderSettings.FogMode = Engine.FogMode.Linear
            Engine.RenderSettings.AmbientMode = Engine.AmbientMode.Trilight
            assert(Engine.RenderSettings.FogMode == Engine.FogMode.Linear)
            """);

        // The script reads back just the fog mode, so this is the check on the ambient mode, and
        // it shows that both settings reached the engine's own statics.
        Assert.Equal((FogMode.Linear, AmbientMode.Trilight), (RenderSettings.FogMode, RenderSettings.AmbientMode));
    }

    [Fact]
    public void Scripts_copy_objects_and_components_in_place_or_under_a_parent()
    {
        // Instantiate is called with an object or a component, and with or without a place and a
        // parent. Copying a component copies the object it sits on, so the new counter belongs to
        // a different scene object than the hero. A nil argument and a destroyed original must
        // both raise errors that say what went wrong, so the message is searched as well as the
        // failure caught.
        Run("""
            local hero = Engine.SceneObject("Hero")
            local original = hero:Add(typeof(Game.Counter))
            local copy = Engine.EngineObject.Instantiate(hero)
            assert(copy ~= hero and copy.Name == "Hero(Clone)", copy.Name)
            local copied = copy:Get(typeof(Game.Counter))
            assert(copied ~= nil and copied ~= original and copied.SceneObject == copy)
            local stand = Engine.SceneObject("Stand")
            local placed = Engine.EngineObject.Instantiate(hero, Vector3(4, 0, 0), Quaternion.identity, stand.Transform)
            assert(placed.Transform.Parent == stand.Transform and placed.Transform.Position == Vector3(4, 0, 0))
            local counter = Engine.EngineObject.Instantiate(original, stand.Transform)
            assert(counter ~= original and counter.SceneObject ~= hero and counter.Transform.Parent == stand.Transform)
            local ok, message = pcall(Engine.EngineObject.Instantiate, nil)
            assert(not ok and message:find("Instantiate", 1, true), message)
            Engine.SceneObject.DestroyImmediate(hero)
            ok, message = pcall(Engine.EngineObject.Instantiate, hero)
            assert(not ok and message:find("destroyed", 1, true), message)
            """);
    }

    [Fact]
    public void Scripts_record_command_buffers_and_attach_them_to_cameras_at_events()
    {
        // SizeInBytes serves as the sign that something was recorded: 0 for a new buffer, more
        // after the two globals are set, and 0 again after Clear. One global is addressed by the
        // id from PropertyToId and the other by its name, so both overloads are used. A buffer is
        // attached to a camera for a given event, and removing it names the same event.
        Run("""
            local camera = Engine.SceneObject("Eye"):Add(typeof(Engine.Camera))
            local buffer = Engine.CommandBuffer()
            buffer.Name = "Fog"
            assert(buffer.SizeInBytes == 0)
            local tint = Engine.Shader.PropertyToId("_Tint")
            buffer:SetGlobalFloat(tint, 0.5)
            buffer:SetGlobalVector("_Wind", Vector4(1, 0, 0, 0))
            assert(buffer.SizeInBytes > 0)
            camera:AddCommandBuffer(Engine.CameraEvent.BeforeForwardAlpha, buffer)
            assert(camera.CommandBufferCount == 1)
            assert(camera:GetCommandBuffers(Engine.CameraEvent.BeforeForwardAlpha)[0] == buffer)
            camera:RemoveCommandBuffer(Engine.CameraEvent.BeforeForwardAlpha, buffer)
            assert(camera.CommandBufferCount == 0)
            camera.DepthTextureMode = Engine.DepthTextureMode.Depth
            camera.AllowHdr = true
            camera:SetReplacementShader(Engine.Shader.Find("Corvane/Unlit"), "RenderType")
            buffer:Clear()
            assert(buffer.SizeInBytes == 0)
            """);
    }

    [Fact]
    public void Scripts_read_clocks_scenes_input_and_preferences()
    {
        // The three frames run before the script, so it must read a count of 3. Each frame lasts
        // 0.02 seconds, a figure the coroutine test also relies on.
        engine.Frames(3);
        Run("""
            assert(Engine.Time.FrameCount == 3, Engine.Time.FrameCount)
            assert(math.abs(Engine.Time.Delta - 0.02) < 1e-6)
            assert(Engine.SceneManager.ActiveScene ~= nil and Engine.SceneManager.SceneCount == 1)
            assert(not Engine.Keyboard.IsDown(Engine.Key.A) and not Engine.Mouse.IsDown(Engine.MouseButton.Left))
            Engine.Preferences.SetInt("level", 7)
            assert(Engine.Preferences.GetInt("level") == 7 and Engine.Preferences.HasKey("level"))
            assert(Engine.Preferences.GetString("missing", "none") == "none")
            Engine.Log.Warning("from a script")
            """);
        // The warning has to arrive in the host's log with its kind and its text unchanged.
        Assert.Contains(Log.Entries, e => e.Kind == LogKind.Warning && e.Text == "from a script");
    }

    [Fact]
    public void Scripts_read_the_fingers_on_the_screen()
    {
        // The touch is fed in as the platform would report it, with 7 as the system's id for the
        // finger. Scripts see it as finger 0, so the ids they get are the engine's own numbering.
        engine.Host.Input.OnTouch(7, Engine.Input.TouchPhase.Began, new Vector2(10, 20), 0);

        // The touch has only begun, so it has not moved and its delta is zero. Index 1 is one past
        // the single touch and must raise an error that names the method.
        Run("""
            assert(Engine.Touchscreen.Count == 1, Engine.Touchscreen.Count)
            local touch = Engine.Touchscreen.Get(0)
            assert(touch.FingerId == 0 and touch.Phase == Engine.TouchPhase.Began and touch.TapCount == 1)
            assert(touch.Position == Vector2(10, 20) and touch.Delta == Vector2(0, 0))
            local ok, err = pcall(Engine.Touchscreen.Get, 1)
            assert(not ok and err:find("Touchscreen.Get", 1, true), err)
            """);
    }

    [Fact]
    public void Scripts_open_bundles_and_fetch_from_the_web()
    {
        // The server runs inside the test and answers a single route, so the request needs no
        // outside network.
        using var server = new LoopbackServer();
        server.Route("/hello", response => LoopbackServer.Send(response, 200, "hi"u8.ToArray()));
        var writer = new BundleWriter("notes");
        writer.AddText("notes/a.txt", "alpha"u8);
        // The bundle is written to the test's data folder, so Dispose removes it with the rest.
        var file = Path.Combine(data.FullName, "notes.bundle");
        File.WriteAllBytes(file, writer.ToArray());
        Lua.SetGlobal("bundleFile", file);
        Lua.SetGlobal("url", server.Url("/hello"));

        // request and operation are deliberately left global, because the host looks at them again
        // in later chunks. A bundle file that does not exist gives nil and not an error.
        Run("""
            local bundle = Engine.Bundle.LoadFromFile(bundleFile)
            assert(bundle.Name == "notes" and bundle:Contains("notes/a.txt"))
            assert(bundle:LoadAsset("notes/a.txt", typeof(Engine.TextAsset)).Text == "alpha")
            bundle:Unload(true)
            assert(bundle.IsUnloaded and Engine.Bundle.LoadFromFile(bundleFile .. ".none") == nil)
            request = Engine.WebRequest.Get(url)
            operation = request:SendWebRequest()
            assert(Engine.WebForm():AddField("level", 3) ~= nil)
            """);
        // The reply arrives while frames run, so the engine is stepped until the request says it
        // is done. Reading the result straight after sending would look at an unfinished request.
        engine.FramesUntil(() => Eval<bool>("request.IsDone"), "the request");

        Assert.True(Eval<bool>("""
            request.Result == Engine.WebRequestResult.Success and request.ResponseCode == 200
              and request.Text == "hi" and operation.Request == request
            """));
    }

    [Fact]
    public void Scripts_find_fonts_by_name_and_request_their_glyphs()
    {
        // The built-in lookup answers with the family that stands in for the name asked for:
        // DejaVu Sans for Arial and WenQuanYi Micro Hei for SimHei. The requested text mixes Latin
        // and Chinese characters, so one font object has to cope with both.
        Run("""
            local font = Engine.Font.GetBuiltin("Arial")
            assert(font.FamilyName == "DejaVu Sans", font.FamilyName)
            assert(Engine.Font.GetBuiltin("SimHei").FamilyName == "WenQuanYi Micro Hei")
            local own = Engine.Font.CreateDynamicFontFromOSFont("Arial", 30)
            own:RequestCharactersInTexture("Hi 你好", 0, Engine.FontStyle.Bold)
            assert(own.FontSize == 30 and own.LineHeight > 30 and own.Texture.Width >= 256)
            """);
    }

    [Fact]
    public void Coroutines_wait_on_routines_of_the_host_component()
    {
        // Waits run as routines on this component. Without a live one they fail, as the next test
        // shows.
        Lua.RoutineHost = new SceneObject("Root").Add<Counter>();
        Run("""
            steps = {}
            coroutine.start(function()
                steps[#steps + 1] = "start " .. Engine.Time.FrameCount
                coroutine.step(2)
                steps[#steps + 1] = "stepped " .. Engine.Time.FrameCount
                coroutine.wait(0.1)
                steps[#steps + 1] = "waited " .. Engine.Time.FrameCount
                coroutine.waitUntil(function() return go end)
                steps[#steps + 1] = "until " .. Engine.Time.FrameCount
                error("late failure")
            end)
            """);
        // Ten frames take the coroutine past its step and its wait, and leave it in waitUntil,
        // because go is still nil.
        engine.Frames(10);
        Run("go = true");
        // go was set between frames 10 and 11, so the condition is first seen to be true on frame
        // 11. The error follows straight after that step.
        engine.Frames(2);
        // 0.1 s at 0.02 s a frame is due five frames on, or six where the sum of float steps falls just short.
        Assert.Matches("^start 0,stepped 2,waited [78],until 11$", Eval<string>("table.concat(steps, ',')"));
        var failure = Assert.Single(Log.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("late failure"));
        Assert.Equal("test:10: in function <test:2>", ErrorTests.FirstFrame(failure.Text));
    }

    [Fact]
    public void A_wait_outside_a_coroutine_or_without_a_host_is_an_error()
    {
        // Two different failures are told apart by message. The first wait is called outside any
        // coroutine; the second is inside one, but no RoutineHost has been set. resume reports the
        // error as false plus a message, so the second case needs no pcall.
        Run("""
            local ok, err = pcall(coroutine.wait, 1)
            assert(not ok and err:find("inside a coroutine", 1, true), err)
            local ok2, err2 = coroutine.resume(coroutine.create(function() coroutine.wait(1) end))
            assert(not ok2 and err2:find("no live component", 1, true), err2)
            """);
    }

    [Fact]
    public void Scripts_set_a_tweens_delay_ease_loops_and_completion_and_kill_it()
    {
        var value = 0f;
        // The callback copies the tween's value into a local, so the host can see where the tween
        // stands after each advance.
        Lua.SetGlobal("tween", Tweening.FromTo(0f, 1f, 0.2f, v => value = v));
        Lua.SetGlobal("other", Tweening.FromTo(0f, 1f, 0.2f, _ => { }));
        Run("""
            done = 0
            tween:WithDelay(0.1):WithEase(Engine.Ease.Linear):WithLoops(2, Engine.LoopKind.Yoyo)
            tween:OnDone(function() done = done + 1 end)
            assert(tween.Ease == Engine.Ease.Linear and tween.IsPlaying)
            other:Kill()
            assert(not other.IsPlaying)
            """);

        // Of these 0.2 seconds the delay takes 0.1. The other 0.1 is half of the 0.2-second loop,
        // and with linear easing that gives 0.5.
        engine.Advance(0.2f);
        Assert.Equal(0.5f, value, 1e-3f);
        // The whole course lasts 0.1 + 2 * 0.2 = 0.5 seconds, and this brings the time to 0.6. The
        // second loop runs backwards, so the tween ends at 0 and not at 1.
        engine.Advance(0.4f);

        Assert.Equal(0f, value);
        Assert.Equal(1, Eval<int>("done"));
        // The tween has already finished, so killing it now, even with true as the argument, must
        // not call the completion function a second time.
        Run("tween:Kill(true)");
        Assert.Equal(1, Eval<int>("done"));
    }
}
