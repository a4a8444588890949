using Corvane.Engine.Physics;
using Corvane.Runtime.Render;

namespace Corvane.Runtime.Tests.World;

/// <summary>The sample's layer table, and ground, buildings and actors to stand on it.</summary>
internal static class WorldScene
{
    /// <summary>The layers of a game package; the layer indices are kept for the process, so every test uses these.</summary>
    public static readonly Settings LayerTable = Settings.Parse("""
        { "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Walkable", "Clickable",
          "MainRole", "Role", "AreaAtmosphere", "WaterSurface", "BigBuilding", "SmallBuilding", "CastShadow",
          "Invisible"] }
        """);

    /// <summary>A slab whose top lies at <paramref name="top"/>, centred at (x, z).</summary>
    public static BoxCollider Slab(int layer, float top, float x = 0f, float z = 0f, float width = 40f,
        float depth = 40f, float thickness = 1f, string name = "Slab")
    {
        var slab = new SceneObject(name) { Layer = layer };
        slab.Transform.Position = new Vector3(x, top - thickness / 2f, z);
        var box = slab.Add<BoxCollider>();
        box.Size = new Vector3(width, thickness, depth);
        return box;
    }

    public static BoxCollider Ground(float top = 0f) => Slab(GameLayers.Walkable, top, name: "Ground");

    /// <summary>An actor of two units' height with its origin at its feet.</summary>
    public static T Actor<T>(Vector3 position) where T : Component, new()
    {
        var actor = new SceneObject("Actor") { Layer = GameLayers.MainRole };
        actor.Transform.Position = position;
        var capsule = actor.Add<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Height = 2f;
        capsule.Radius = 0.4f;
        return actor.Add<T>();
    }
}
