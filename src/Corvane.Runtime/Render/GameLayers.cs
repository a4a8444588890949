using Corvane.Engine.Hosting;

namespace Corvane.Runtime.Render;

/// <summary>
/// The one place that turns the project's layer names into layer indices. Each index is looked up by name on first
/// use and kept for the running engine, whose settings name the layers; a name the project lacks gives -1, kept too.
/// </summary>
[Script("Corvane", AllMembers = true)]
public static class GameLayers
{
    /// <summary>The engine's default layer: always 0.</summary>
    public static int Default => 0;

    public static int Walkable => Now.Walkable ??= Layers.NameToLayer("Walkable");

    public static int Clickable => Now.Clickable ??= Layers.NameToLayer("Clickable");

    public static int MainRole => Now.MainRole ??= Layers.NameToLayer("MainRole");

    public static int Role => Now.Role ??= Layers.NameToLayer("Role");

    public static int AreaAtmosphere => Now.AreaAtmosphere ??= Layers.NameToLayer("AreaAtmosphere");

    public static int Water => Now.Water ??= Layers.NameToLayer("Water");

    public static int WaterSurface => Now.WaterSurface ??= Layers.NameToLayer("WaterSurface");

    public static int BigBuilding => Now.BigBuilding ??= Layers.NameToLayer("BigBuilding");

    public static int SmallBuilding => Now.SmallBuilding ??= Layers.NameToLayer("SmallBuilding");

    public static int UI3D => Now.Ui3D ??= Layers.NameToLayer("UI3D");

    public static int UI3DEffect => Now.Ui3DEffect ??= Layers.NameToLayer("UI3DEffect");

    public static int UIEffect1 => Now.UiEffect1 ??= Layers.NameToLayer("UIEffect1");

    public static int UI3DTerrain => Now.Ui3DTerrain ??= Layers.NameToLayer("UI3DTerrain");

    public static int UIScene => Now.UiScene ??= Layers.NameToLayer("UIScene");

    public static int ImportantCulling2 => Now.ImportantCulling2 ??= Layers.NameToLayer("ImportantCulling2");

    public static int ReceiveShadow => Now.ReceiveShadow ??= Layers.NameToLayer("ReceiveShadow");

    public static int CastShadow => Now.CastShadow ??= Layers.NameToLayer("CastShadow");

    public static int Invisible => Now.Invisible ??= Layers.NameToLayer("Invisible");

    private static Indices Now => EngineModules.Current.Get<Indices>();

    /// <summary>The running engine's indices, looked up once each: each engine has its own layer names.</summary>
    private sealed class Indices
    {
        public int? Walkable;
        public int? Clickable;
        public int? MainRole;
        public int? Role;
        public int? AreaAtmosphere;
        public int? Water;
        public int? BigBuilding;
        public int? SmallBuilding;
        public int? Ui3D;
        public int? Ui3DTerrain;
        public int? Ui3DEffect;
        public int? UiScene;
        public int? ImportantCulling2;
        public int? ReceiveShadow;
        public int? CastShadow;
        public int? UiEffect1;
        public int? WaterSurface;
        public int? Invisible;
    }
}
