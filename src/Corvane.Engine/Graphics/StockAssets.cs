using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics;

/// <summary>
/// The assets the engine ships, by the paths content names them with: "stock/cube.mesh", "stock/sphere.mesh",
/// "stock/plane.mesh", "stock/quad.mesh", the materials "stock/lit.mat", "stock/unlit.mat", "stock/sky.mat" (the
/// gradient sky), "stock/water.mat" and "stock/projector-shadow.mat", and the textures "stock/white.png",
/// "stock/black.png" and "stock/grey.png", the UI's sprites "stock/ui-panel.sprite" and "stock/ui-button.sprite", and
/// its shared material "stock/ui-default.mat". Each is made once and shared.
/// </summary>
public sealed class StockAssets : IAssetResolver
{
    /// <summary>The folder that stock paths start with.</summary>
    public const string Folder = "stock/";

    /// <summary>The one that bundles fall back to.</summary>
    public static StockAssets Shared { get; } = new();

    private readonly Dictionary<string, EngineObject> made = new(StringComparer.Ordinal);

    /// <summary>Answers stock paths first and leaves every other path to <paramref name="next"/>.</summary>
    public StockAssets(IAssetResolver? next = null) => Next = next;

    public IAssetResolver? Next { get; }

    public EngineObject? Resolve(string path, Type type)
    {
        if (!path.StartsWith(Folder, StringComparison.Ordinal))
            return Next?.Resolve(path, type);
        if (made.TryGetValue(path, out var asset) && !asset.IsDestroyed)
            return asset;

        EngineObject? created = path[Folder.Length..] switch
        {
            "cube.mesh" => PrimitiveMeshes.Cube(),
            "sphere.mesh" => PrimitiveMeshes.Sphere(),
            "plane.mesh" => PrimitiveMeshes.Plane(),
            "quad.mesh" => PrimitiveMeshes.Quad(),
            "lit.mat" => Shader.Find("Corvane/Lit") is { } lit ? new Material(lit) : null,
            "unlit.mat" => Shader.Find("Corvane/Unlit") is { } unlit ? new Material(unlit) : null,
            "sky.mat" => Shader.Find("Corvane/Skybox/Gradient") is { } sky ? new Material(sky) : null,
            "water.mat" => Shader.Find("Corvane/Water") is { } water ? new Material(water) : null,
            "projector-shadow.mat" => Shader.Find("Corvane/Projector/Shadow") is { } shadow ? new Material(shadow) : null,
            "white.png" => Texture2D.White,
            "black.png" => Texture2D.Black,
            "grey.png" => Texture2D.Grey,
            "ui-panel.sprite" => UI.Graphics.StockSprites.Panel(),
            "ui-button.sprite" => UI.Graphics.StockSprites.Button(),
            "ui-default.mat" => UI.Graphics.Graphic.DefaultGraphicMaterial,
            _ => null,
        };
        if (created is null)
            return null;
        made[path] = created;
        return created;
    }

    public string? PathOf(EngineObject asset)
    {
        foreach (var (path, stock) in made)
        {
            if (stock == asset)
                return path;
        }

        return Next?.PathOf(asset);
    }
}
