using Corvane.Scripting;

namespace Corvane.Scripting.Tests;

/// <summary>Scripts drive the engine: scene objects, components by type, clocks, preferences and waits.</summary>
public sealed class EngineTests : ScriptTest
{
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("corvane-lua-data-");
    private readonly TestEngine engine;

    public EngineTests() => engine = new TestEngine(dataFolder: data.FullName);

    public override void Dispose()
    {
        base.Dispose();
        engine.Dispose();
        data.Delete(recursive: true);
    }

    [Fact]
    public void Scripts_make_move_find_and_destroy_scene_objects()
    {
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
    public void Scripts_record_command_buffers_and_attach_them_to_cameras_at_events()
    {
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
        Assert.Contains(Log.Entries, e => e.Kind == LogKind.Warning && e.Text == "from a script");
    }

    [Fact]
    public void Coroutines_wait_on_routines_of_the_host_component()
    {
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
        engine.Frames(10);
        Run("go = true");
        engine.Frames(2);
        // 0.1 s at 0.02 s a frame is due five frames on, or six where the sum of float steps falls just short.
        Assert.Matches("^start 0,stepped 2,waited [78],until 11$", Eval<string>("table.concat(steps, ',')"));
        Assert.Contains(Log.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("late failure")
                                          && e.Text.Contains("stack traceback:"));
    }

    [Fact]
    public void A_wait_outside_a_coroutine_or_without_a_host_is_an_error()
    {
        Run("""
            local ok, err = pcall(coroutine.wait, 1)
            assert(not ok and err:find("inside a coroutine", 1, true), err)
            local ok2, err2 = coroutine.resume(coroutine.create(function() coroutine.wait(1) end))
            assert(not ok2 and err2:find("no live component", 1, true), err2)
            """);
    }
}
