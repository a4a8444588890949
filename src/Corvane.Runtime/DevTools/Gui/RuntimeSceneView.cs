namespace Corvane.Runtime.DevTools.Gui;

/// <summary>The scene viewer: loads a map scene or an object template from the developer asset server.</summary>
public sealed class RuntimeSceneView() : RuntimeBaseView(RuntimeViewName.SCENE_EDIT);
