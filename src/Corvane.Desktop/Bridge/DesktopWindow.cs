using Corvane.Engine.Platform.Bridge;

namespace Corvane.Desktop.Bridge;

/// <summary>
/// The desktop's stand-in for the window of the platform activity: its attributes are read as a copy and take effect
/// only when they are written back. Of them, the desktop acts on the brightness override, which it hands to the main
/// thread for the screen: 0 to 1 scales the presented frame, and below 0 leaves it as drawn.
/// </summary>
internal sealed class DesktopWindow
{
    /// <summary>The window's class, as the game finds it.</summary>
    public const string ClassName = "com.corvane.desktop.GameWindow";

    private readonly Lock gate = new();
    private readonly Attributes applied = new();

    public static IEnumerable<BridgeClassDefinition> Define() =>
    [
        new BridgeClassDefinition(ClassName, typeof(DesktopWindow))
            .Method<DesktopWindow>("getAttributes", [], static (window, _) => window.Read())
            .Method<DesktopWindow>("setAttributes", [typeof(Attributes)], static (window, args) =>
                window.Write((Attributes)args[0]!)),
        new BridgeClassDefinition(Attributes.ClassName, typeof(Attributes))
            .Field<Attributes>(
                "screenBrightness",
                typeof(float),
                static attributes => attributes.ScreenBrightness,
                static (attributes, value) => attributes.ScreenBrightness = (float)value!),
    ];

    public override string ToString() => ClassName;

    private Attributes Read()
    {
        lock (gate)
            return new Attributes { ScreenBrightness = applied.ScreenBrightness };
    }

    /// <summary>Runs on the activity's UI thread, as on a phone; the screen belongs to the main thread.</summary>
    private void Write(Attributes attributes)
    {
        var brightness = attributes.ScreenBrightness;
        lock (gate)
            applied.ScreenBrightness = brightness;
        EngineHost.Current?.Post(() => Screen.Brightness = brightness);
    }

    /// <summary>The window's attributes, as a copy that the game changes and writes back.</summary>
    internal sealed class Attributes
    {
        public const string ClassName = "com.corvane.desktop.GameWindow$Attributes";

        /// <summary>The brightness override, 0 to 1; below 0 the system's own brightness holds.</summary>
        public float ScreenBrightness { get; set; } = -1f;

        public override string ToString() => ClassName;
    }
}
