using System.Globalization;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.Wrappers;

namespace Corvane.Runtime.Render.Components;

/// <summary>Gives its object a private copy of a template material that draws its own main texture.</summary>
public sealed class BatchRenderer : Component
{
    /// <summary>The template material.</summary>
    [Stored] private Material? templateMaterial;

    /// <summary>The main texture.</summary>
    [Stored] private Texture? mainTexture;

    public Material? TemplateMaterial => templateMaterial;

    public Texture? MainTexture => mainTexture;

    /// <summary>Makes the copy and puts it on the wrapper, or else on the renderer; without both inputs, nothing.</summary>
    public void Refresh()
    {
        if (mainTexture.IsMissing || templateMaterial.IsMissing)
            return;
        var copy = new Material(templateMaterial!)
        {
            Name = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", templateMaterial!.Name, mainTexture),
            MainTexture = mainTexture,
            HideFlags = HideFlags.HideAndDontSave,
        };
        if (Get<CorvaneRenderer>() is { } wrapper)
            wrapper.Materials = [copy];
        else if (Get<Renderer>() is { } renderer)
            renderer.SharedMaterial = copy;
    }

    protected override void OnCreate() => Refresh();
}
