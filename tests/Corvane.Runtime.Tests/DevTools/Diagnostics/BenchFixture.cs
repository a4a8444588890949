using System.Text;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Input;

namespace Corvane.Runtime.Tests.DevTools.Diagnostics;

/// <summary>A diagnostics bench read from a scene file, as a scene carries it, and input fed to it.</summary>
internal static class BenchFixture
{
    /// <summary>The sample's bench: F12, a strip at the top right, the frame rate and memory docked at the top.</summary>
    public const string SampleFields = """
        "hotspot": {"hotKeys": ["F12"], "hotSpots": [[0.9, 0, 0.1, 0.05]]},
        "fpsProfiler": {"dockAnchor": "TopLeft"},
        "memoryProfiler": {"dockAnchor": "TopRight"}
        """;

    /// <summary>Builds a bench object with <paramref name="fields"/> in the active scene; it wakes as it is made.</summary>
    public static DiagnosticsSystem? Read(string fields = SampleFields)
    {
        var scene = "{\"objects\": [{\"name\": \"Diagnostics\", \"components\": [{\"type\": \"DiagnosticsSystem\", "
                    + "\"fields\": {" + fields + "}}]}]}";
        var errors = ContentFiles.ReadScene(Encoding.UTF8.GetBytes(scene), "bench.scene");
        Assert.Empty(errors);
        return EngineObject.FindAll<DiagnosticsSystem>().FirstOrDefault(b => !b.IsMissing);
    }

    /// <summary>A left click at (x, y) from the screen's top left: pressed in one frame, released in the next.</summary>
    public static void Click(TestEngine engine, float x, float y)
    {
        engine.Feed(input =>
        {
            input.OnMouseMove(new Vector2(x, Screen.Height - y));
            input.OnMouseButton(MouseButton.Left, true);
        });
        engine.Frame();
        engine.Feed(input => input.OnMouseButton(MouseButton.Left, false));
        engine.Frame();
    }

    public static void Tap(TestEngine engine, Key key)
    {
        engine.Feed(input => input.OnKey(key, true));
        engine.Frame();
        engine.Feed(input => input.OnKey(key, false));
        engine.Frame();
    }
}
