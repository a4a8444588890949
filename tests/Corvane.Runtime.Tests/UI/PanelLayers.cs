namespace Corvane.Runtime.Tests.UI;

/// <summary>
/// A layer table with the layers that 3D content inside panels moves to. The runtime looks layers up once a process,
/// so every test of that content runs with this one table.
/// </summary>
internal static class PanelLayers
{
    public static Settings Settings { get; } = Settings.Parse("""
        { "layers": ["Default", "", "", "", "", "UI", "", "", "", "", "", "", "UIEffect1", "UI3DEffect", "UI3D", "UI3DTerrain"] }
        """);
}
