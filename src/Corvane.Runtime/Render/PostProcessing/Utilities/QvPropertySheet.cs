using System.Globalization;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Render.PostProcessing.Utilities;

/// <summary>
/// One shader's material and per-draw values for one layer. Keywords live on the material, so every draw through the
/// sheet shares them; values go in <see cref="Properties"/>, which each draw takes with it.
/// </summary>
[Script("QvPostProcessing")]
public sealed class QvPropertySheet
{
    public QvPropertySheet(Material material) => this.Material = material;

    [Script(Name = "properties")] public MaterialPropertyBlock Properties { get; set; } = new();

    [Script(Name = "material")] public Material? Material { get; set; }

    [Script] public void ClearKeywords() => Material?.ShaderKeywords = [];

    [Script] public void EnableKeyword(string keyword) => Material?.EnableKeyword(keyword);

    [Script] public void DisableKeyword(string keyword) => Material?.DisableKeyword(keyword);

    [Script]
    public void Release()
    {
        QvRuntimeUtilities.Destroy(Material);
        Material = null;
    }
}

/// <summary>The sheets of one layer, one per shader, made on first use.</summary>
[Script("QvPostProcessing")]
public sealed class QvPropertySheetFactory
{
    private readonly Dictionary<Shader, QvPropertySheet> sheets = [];

    /// <summary>The sheet of a shader. A missing shader is an error that ends the caller's recording.</summary>
    [Script]
    public QvPropertySheet Get(Shader? shader)
    {
        if (shader.IsMissing)
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Invalid shader ({0})", shader?.Name ?? ""));
        if (sheets.TryGetValue(shader!, out var sheet))
            return sheet;

        var name = shader!.Name;
        var slash = name.LastIndexOf('/');
        var material = new Material(shader)
        {
            Name = "PostProcess - " + (slash >= 0 ? name[(slash + 1)..] : name),
            HideFlags = HideFlags.DontSave | HideFlags.DontUnloadUnusedAsset,
        };
        sheet = new QvPropertySheet(material);
        sheets.Add(shader, sheet);
        return sheet;
    }

    [Script]
    public void Release()
    {
        foreach (var sheet in sheets.Values)
            sheet.Release();
        sheets.Clear();
    }
}
