using System.Globalization;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Render.PostProcessing.Utilities;

/// <summary>
/// One shader's material and per-draw values for one layer. Keywords live on the material, so every draw through the
/// sheet shares them; values go in <see cref="properties"/>, which each draw takes with it.
/// </summary>
[Script("QvPostProcessing")]
public sealed class QvPropertySheet
{
    public QvPropertySheet(Material material) => this.material = material;

    [Script] public MaterialPropertyBlock properties { get; set; } = new();

    [Script] public Material? material { get; set; }

    [Script] public void ClearKeywords() => material?.ShaderKeywords = [];

    [Script] public void EnableKeyword(string keyword) => material?.EnableKeyword(keyword);

    [Script] public void DisableKeyword(string keyword) => material?.DisableKeyword(keyword);

    [Script]
    public void Release()
    {
        QvRuntimeUtilities.Destroy(material);
        material = null;
    }
}

/// <summary>The sheets of one layer, one per shader, made on first use.</summary>
[Script("QvPostProcessing")]
public sealed class QvPropertySheetFactory
{
    private readonly Dictionary<Shader, QvPropertySheet> m_Sheets = [];

    /// <summary>The sheet of a shader. A missing shader is an error that ends the caller's recording.</summary>
    [Script]
    public QvPropertySheet Get(Shader? shader)
    {
        if (shader.IsMissing)
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Invalid shader ({0})", shader?.Name ?? ""));
        if (m_Sheets.TryGetValue(shader!, out var sheet))
            return sheet;

        var name = shader!.Name;
        var slash = name.LastIndexOf('/');
        var material = new Material(shader)
        {
            Name = "PostProcess - " + (slash >= 0 ? name[(slash + 1)..] : name),
            HideFlags = HideFlags.DontSave | HideFlags.DontUnloadUnusedAsset,
        };
        sheet = new QvPropertySheet(material);
        m_Sheets.Add(shader, sheet);
        return sheet;
    }

    [Script]
    public void Release()
    {
        foreach (var sheet in m_Sheets.Values)
            sheet.Release();
        m_Sheets.Clear();
    }
}
