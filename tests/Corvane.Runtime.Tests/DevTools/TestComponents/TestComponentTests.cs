/*
 * Exercises the profiling text file QvFile, the on-screen buttons of CPPTest and FeatureTest, and
 * the screen capture of UtilTest. The first class runs a TestEngine over a temporary folder; its
 * button tests add a component to a scene object, run a frame and send mouse clicks at fixed
 * places through Click. The capture test has a class of its own because it needs real graphics,
 * and it builds a RenderScene instead of a TestEngine.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Runtime.DevTools.Profiling;
using Corvane.Runtime.DevTools.TestComponents;

namespace Corvane.Runtime.Tests.DevTools.TestComponents;

/// <summary>The profiling file and the test components' buttons.</summary>
public sealed class TestComponentTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("corvane-tools-").FullName;
    private readonly LogCapture log = new();
    private readonly TestEngine engine;

    public TestComponentTests()
    {
        // The profiling folder is expected beside this one: with the package at root/package, the
        // file "run" lies at root/Profiler/run.txt.
        Directory.CreateDirectory(Path.Combine(root, "package"));
        engine = new TestEngine(packageFolder: Path.Combine(root, "package"), dataFolder: Path.Combine(root, "data"));
    }

    public void Dispose()
    {
        // The engine stops while the log still captures, and the folder that holds its data goes
        // last.
        engine.Dispose();
        log.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_profiling_file_lies_beside_the_package_and_gives_the_first_field_of_each_line()
    {
        var file = new QvFile();
        file.Init("run");
        file.WriterLine("hero,12,3");
        file.WriterLine("map");
        // A second object of the same name has to read from the disk, so it shows that the lines
        // were really written. "hero,12,3" gives "hero", and "map", which has no comma, gives the
        // whole line.
        var again = new QvFile();
        again.Init("run");

        Assert.Equal(Path.Combine(root, "Profiler", "run.txt"), file.FilePath);
        Assert.Equal(["hero", "map"], again.ReaderFinishedSet().Order());
        File.Delete(file.FilePath);
        // A file that is gone reads as an empty set, not as an error.
        Assert.Empty(file.ReaderFinishedSet());
    }

    [Fact]
    public void A_profiling_files_errors_reach_the_caller()
    {
        var file = new QvFile();
        file.Init("run");
        // Init has already made this folder; taking it away afterwards makes the next write fail.
        Directory.Delete(Path.Combine(root, "Profiler"), recursive: true);

        Assert.Throws<DirectoryNotFoundException>(() => file.WriterLine("late"));
        Assert.Throws<ArgumentException>(() => new QvFile().Init("../../escaped"));
    }

    [Fact]
    public void Test_dll_without_the_library_fails_in_the_log_and_the_frame_goes_on()
    {
        new SceneObject("Cpp").Add<CPPTest>();
        engine.Frame();

        Click(60, 35);
        Click(60, 35);
        engine.Frame();

        Assert.Throws<DllNotFoundException>(() => CPPTest.dlltest());
        // Two clicks leave just one entry that names the library, so the button does not log its
        // failure again on the second click.
        Assert.Single(log.OfKind(LogKind.Exception).Concat(log.OfKind(LogKind.Error)),
            e => e.Text.Contains(CPPTest.LibraryName, StringComparison.Ordinal));
    }

    [Fact]
    public void The_feature_buttons_switch_the_clip_keyword_of_the_shared_material()
    {
        var material = new Material(Shader.Find("Corvane/Unlit")!);
        var obj = new SceneObject("Feature");
        obj.Add<MeshRenderer>().SharedMaterial = material;
        obj.Add<FeatureTest>();
        engine.Frame();

        Click(60, 35);
        // Read between the two clicks, because the second button clears the keyword again.
        var enabled = material.IsKeywordEnabled(FeatureTest.Keyword);
        Click(60, 95);

        Assert.Equal((true, false), (enabled, material.IsKeywordEnabled(FeatureTest.Keyword)));
    }

    private void Click(float x, float y)
    {
        // Press and release each get a frame of their own, so the GUI sees both halves of the
        // click.
        foreach (var down in new[] { true, false })
        {
            engine.Feed(input =>
            {
                // Callers count y from the top as the GUI does, while the input counts from the
                // bottom: on a screen 600 high, 35 is fed as 565.
                input.OnMouseMove(new Vector2(x, Screen.Height - y));
                input.OnMouseButton(MouseButton.Left, down);
            });
            engine.Frame();
        }
    }
}

/// <summary>The screen capture of the utility test component, as written.</summary>
public sealed class ScreenCaptureButtonTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-capture-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [GraphicsFact]
    public void Jietu_writes_test_png_upright()
    {
        using var log = new LogCapture();
        using var scene = new RenderScene(dataFolder: folder);
        // The white marker covers the top 8 rows and the left 16 columns. The pixel at (4, Height
        // - 3) falls inside it and the one at (4, 2) does not, so a picture written upside down
        // fails both checks.
        using var marker = GuiPasses.Add(() => GuiControls.DrawTexture(new Rect(0, 0, 16, 8), Texture2D.White));
        scene.Host.RunFrame();

        var capture = UtilTest.Capture();
        // Capture only asks for the picture; this further frame is what completes it.
        scene.Host.RunFrame();

        Assert.True(capture.IsDone && capture.Error is null, capture.Error);
        // The 2 by 2 size does not last: LoadImage takes the size of the picture it reads.
        var picture = new Texture2D(2, 2);
        Assert.True(picture.LoadImage(File.ReadAllBytes(Path.Combine(folder, UtilTest.FileName))));
        Assert.Equal((RenderScene.Width, RenderScene.Height), (picture.Width, picture.Height));
        // Row 0 of a texture is the bottom of the picture.
        Assert.Equal(255, picture.GetPixel32(4, RenderScene.Height - 3).G);
        Assert.NotEqual(255, picture.GetPixel32(4, 2).G);
        Assert.Contains(log.Entries, e => e.Text == "newPath is test.png");
    }
}
