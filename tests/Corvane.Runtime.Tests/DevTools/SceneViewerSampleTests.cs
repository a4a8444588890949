using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Packer;
using Corvane.Runtime.Content.Boot;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Runtime.Tests.Core.Host;

namespace Corvane.Runtime.Tests.DevTools;

/// <summary>
/// The sample game in a development build with the developer GUI on, against a developer server of its own content:
/// the login, then the toolbox's scene viewer entering the sample's valley from the server's bundle.
/// </summary>
public sealed class SceneViewerSampleTests : IDisposable
{
    private readonly ScriptedGame game = new();
    private readonly string server = Directory.CreateTempSubdirectory("corvane-sampleserver-").FullName;
    private readonly LoopbackServer http = new();

    public SceneViewerSampleTests()
    {
        SampleCopy.Into(game.Sources);
        var settings = Path.Combine(game.Sources, "settings.json");
        var developer = $$"""
            {
              "hotfix": { "developerQueryHost": "{{http.Url("")}}" },
              "devtools": { "assetServer": "{{http.Url("/Windows/AssetBundle")}}" },
            """;
        File.WriteAllText(settings, developer + File.ReadAllText(settings).TrimStart()[1..]);
        Directory.CreateDirectory(Path.Combine(server, "dev"));
        File.WriteAllText(Path.Combine(server, "dev", "query.php"), """{"update_url":"here","lua_version":"1"}""");
        var packed = SourcePacker.Pack(new PackOptions
        {
            Sources = game.Sources,
            Package = game.PackageFolder,
            Server = Path.Combine(server, "Windows", "AssetBundle"),
        });
        Assert.True(packed.Succeeded, string.Join("\n", packed.Errors));
        http.ServeFolder("/", server);
    }

    public void Dispose()
    {
        game.Dispose();
        Bundle.UnloadAll(unloadAllObjects: true);
        http.Dispose();
        Directory.Delete(server, recursive: true);
    }

    [Fact]
    public void After_the_login_the_scene_viewer_enters_the_samples_valley_from_its_bundle()
    {
        game.Boot(static () =>
        {
            RuntimeGUIMgr.Instance.ForceOpenGUI();

            // The content host boots once a process by itself; the sample waits for its manifest.
            ContentHost.Boot();
        }, development: true);
        var gui = RuntimeGUIMgr.Instance;
        Assert.True(gui.LoginView.IsOpening());
        Until(() => gui.LoginView.GetDownloadState() == DownloadState.FINISH, "the login's refresh");
        game.Engine!.Frames(5);
        Click(640, 361 + (gui.GetCurUseSVNTime().Length > 0 ? 19 : 0));
        Until(() => Logged("hud: ready"), "the sample's HUD");

        Click(690, 41);
        Assert.True(gui.ToolView.IsOpening());
        Click(469, 262);
        Assert.True(gui.SceneView.IsOpening());

        // The name field holds a name of its own: it is emptied key by key and the valley's name typed in.
        Click(500, 247);
        Assert.NotEqual(0, GuiUtility.KeyboardControl);
        for (var i = gui.SceneView.SceneName.Length; i > 0; i--)
            Tap(Key.Backspace);
        game.Engine.Feed(input => input.OnText("Valley_Main"));
        game.Engine.Frame();
        Assert.Equal("Valley_Main", gui.SceneView.SceneName);
        Click(946, 247);

        Assert.False(gui.SceneView.IsOpening());
        // The scene goes by its name in the bundle, which keeps names in lower case.
        Until(() => Logged("加载场景成功 "), "the scene's report");
        Assert.Contains("加载场景成功 valley_main 1", game.Log.Entries.Select(static e => e.Text));
        Assert.Equal("valley_main", SceneManager.ActiveScene?.Name);
        Assert.DoesNotContain(game.Errors(), static e => e.Contains("RuntimeGUIResMgr", StringComparison.Ordinal));
    }

    private bool Logged(string text) => game.Log.Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    private void Until(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(120), $"no {what}:\n"
                + string.Join("\n", game.Log.Entries.TakeLast(30).Select(static e => e.Text)));
            game.Engine!.Frame();
            Thread.Yield();
        }
    }

    private void Click(float x, float y)
    {
        foreach (var down in new[] { true, false })
        {
            game.Engine!.Feed(input =>
            {
                input.OnMouseMove(new Vector2(x, Screen.Height - y));
                input.OnMouseButton(MouseButton.Left, down);
            });
            game.Engine.Frame();
        }
    }

    private void Tap(Key key)
    {
        foreach (var down in new[] { true, false })
        {
            game.Engine!.Feed(input => input.OnKey(key, down));
            game.Engine.Frame();
        }
    }
}
