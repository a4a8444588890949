using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics;

/// <summary>
/// The assets the engine ships, by the paths content names them with: "stock/cube.mesh", "stock/sphere.mesh",
/// "stock/plane.mesh", "stock/quad.mesh", the materials "stock/lit.mat", "stock/unlit.mat", "stock/sky.mat" (the
/// gradient sky), "stock/water.mat", "stock/projector-shadow.mat", "stock/particles-additive.mat" and
/// "stock/particles-blended.mat" (both drawing "stock/particle.png", a soft white spot), the textures
/// "stock/white.png", "stock/black.png" and "stock/grey.png", the UI's sprites "stock/ui-panel.sprite" and
/// "stock/ui-button.sprite", and its shared material "stock/ui-default.mat". Each is made once and shared, but for the
/// UI's material, which is the running engine's.
/// </summary>
public sealed class StockAssets : IAssetResolver
{
    /// <summary>The folder that stock paths start with.</summary>
    public const string Folder = "stock/";

    /// <summary>The one that bundles fall back to.</summary>
    public static StockAssets Shared { get; } = new();

    /// <summary>The UI's shared material, which belongs to the running engine and so is never kept here.</summary>
    private const string UiDefaultMaterial = Folder + "ui-default.mat";

    private readonly Dictionary<string, EngineObject> made = new(StringComparer.Ordinal);

    /// <summary>Answers stock paths first and leaves every other path to <paramref name="next"/>.</summary>
    public StockAssets(IAssetResolver? next = null) => Next = next;

    public IAssetResolver? Next { get; }

    public EngineObject? Resolve(string path, Type type)
    {
        if (!path.StartsWith(Folder, StringComparison.Ordinal))
            return Next?.Resolve(path, type);
        if (path == UiDefaultMaterial)
            return UI.Graphics.Graphic.DefaultGraphicMaterial;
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
            "particles-additive.mat" => Particles("Corvane/Particles/Additive"),
            "particles-blended.mat" => Particles("Corvane/Particles/Alpha Blended"),
            "particle.png" => SoftSpot(),
            "white.png" => Texture2D.White,
            "black.png" => Texture2D.Black,
            "grey.png" => Texture2D.Grey,
            "ui-panel.sprite" => UI.Graphics.StockSprites.Panel(),
            "ui-button.sprite" => UI.Graphics.StockSprites.Button(),
            _ => null,
        };
        if (created is null)
            return null;
        made[path] = created;
        return created;
    }

    /// <summary>The side of the stock particle texture, in pixels.</summary>
    private const int SpotSize = 64;

    public string? PathOf(EngineObject asset)
    {
        foreach (var (path, stock) in made)
        {
            if (stock == asset)
                return path;
        }

        return Next?.PathOf(asset);
    }

    private Material? Particles(string shaderName)
    {
        if (Shader.Find(shaderName) is not { } shader)
            return null;
        var material = new Material(shader);
        material.MainTexture = Resolve(Folder + "particle.png", typeof(Texture2D)) as Texture2D;
        return material;
    }

    /// <summary>White, opaque at the centre and fading smoothly to clear at the edge of the circle it fills.</summary>
    private static Texture2D SoftSpot()
    {
        var spot = new Texture2D(SpotSize, SpotSize) { Name = "particle" };
        var pixels = new Color32[SpotSize * SpotSize];
        for (var y = 0; y < SpotSize; y++)
        {
            for (var x = 0; x < SpotSize; x++)
            {
                var offset = new Vector2(x + 0.5f, y + 0.5f) / (SpotSize * 0.5f) - Vector2.One;
                var fade = Scalar.SmoothStep(1f, 0f, offset.Length());
                pixels[y * SpotSize + x] = new Color32(255, 255, 255, (byte)(fade * fade * 255f));
            }
        }

        spot.SetPixels32(pixels);
        spot.Apply();
        return spot;
    }
}
