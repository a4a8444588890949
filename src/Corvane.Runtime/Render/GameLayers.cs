namespace Corvane.Runtime.Render;

/// <summary>
/// The one place that turns the project's layer names into layer indices. Each index is looked up by name on first
/// use and kept for the process; a name the project lacks gives -1, kept too.
/// </summary>
[Script("Corvane", AllMembers = true)]
public static class GameLayers
{
    private static int? walkable;
    private static int? clickable;
    private static int? mainRole;
    private static int? role;
    private static int? areaAtmosphere;
    private static int? water;
    private static int? bigBuilding;
    private static int? smallBuilding;
    private static int? ui3D;
    private static int? ui3DTerrain;
    private static int? ui3DEffect;
    private static int? uiScene;
    private static int? importantCulling2;
    private static int? receiveShadow;
    private static int? castShadow;
    private static int? uiEffect1;
    private static int? waterSurface;
    private static int? invisible;

    /// <summary>The engine's default layer: always 0.</summary>
    public static int Default => 0;

    public static int Walkable => walkable ??= Layers.NameToLayer("Walkable");

    public static int Clickable => clickable ??= Layers.NameToLayer("Clickable");

    public static int MainRole => mainRole ??= Layers.NameToLayer("MainRole");

    public static int Role => role ??= Layers.NameToLayer("Role");

    public static int AreaAtmosphere => areaAtmosphere ??= Layers.NameToLayer("AreaAtmosphere");

    public static int Water => water ??= Layers.NameToLayer("Water");

    public static int WaterSurface => waterSurface ??= Layers.NameToLayer("WaterSurface");

    public static int BigBuilding => bigBuilding ??= Layers.NameToLayer("BigBuilding");

    public static int SmallBuilding => smallBuilding ??= Layers.NameToLayer("SmallBuilding");

    public static int UI3D => ui3D ??= Layers.NameToLayer("UI3D");

    public static int UI3DEffect => ui3DEffect ??= Layers.NameToLayer("UI3DEffect");

    public static int UIEffect1 => uiEffect1 ??= Layers.NameToLayer("UIEffect1");

    public static int UI3DTerrain => ui3DTerrain ??= Layers.NameToLayer("UI3DTerrain");

    public static int UIScene => uiScene ??= Layers.NameToLayer("UIScene");

    public static int ImportantCulling2 => importantCulling2 ??= Layers.NameToLayer("ImportantCulling2");

    public static int ReceiveShadow => receiveShadow ??= Layers.NameToLayer("ReceiveShadow");

    public static int CastShadow => castShadow ??= Layers.NameToLayer("CastShadow");

    public static int Invisible => invisible ??= Layers.NameToLayer("Invisible");
}
