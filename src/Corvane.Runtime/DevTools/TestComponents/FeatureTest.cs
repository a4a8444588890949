using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Gui;

namespace Corvane.Runtime.DevTools.TestComponents;

/// <summary>Two buttons that switch the clip-rectangle keyword of its renderer's shared material on and off.</summary>
public sealed class FeatureTest : Component
{
    public const string Keyword = "ENABLE_CLIP_RECT";

    private Material? material;
    private IDisposable? guiPass;

    protected override void OnCreate() => material = SceneObject.Get<Renderer>()?.SharedMaterial;

    protected override void OnEnable() => guiPass ??= GuiPasses.Add(OnGui);

    protected override void OnDisable()
    {
        guiPass?.Dispose();
        guiPass = null;
    }

    private void OnGui()
    {
        if (GuiControls.Button(new Rect(10, 10, 100, 50), "Enable"))
            material?.EnableKeyword(Keyword);
        if (GuiControls.Button(new Rect(10, 70, 100, 50), "DisEnable"))
            material?.DisableKeyword(Keyword);
    }
}
