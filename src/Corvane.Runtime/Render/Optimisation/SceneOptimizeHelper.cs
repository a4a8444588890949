/*
 * Walks the object tree under "Main" and reports what it finds to the error log, changing nothing
 * in the scene. CheckScene is the way in: it stores the flag that the water check reads, then
 * hands the scene's name to each check for its messages. A check whose root object is not found
 * ends without a report. The particle and collider checks also raise a warning through GameRoot,
 * but only while an instance of it exists.
 */
using System.Globalization;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Particles;
using Corvane.Engine.Physics;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Render.Culling;
using Corvane.Runtime.World.Actors.Attach;

namespace Corvane.Runtime.Render.Optimisation;

/// <summary>
/// Authoring checks that report a badly built scene: effects not loaded through asset slots or not culled,
/// colliders among the static scenery, and water with the costly refracting shader.
/// </summary>
public sealed class SceneOptimizeHelper
{
    private const string RefractingWaterShader = "Water/RefractWaveWater";

    /// <summary>
    /// Overwritten by each CheckScene; true skips the water check and leaves the other two running.
    /// </summary>
    public bool isAllowHighPerformance;

    /// <summary>Runs the checks in the order effects, components, water.</summary>
    public void CheckScene(bool allowHighPerformance)
    {
        isAllowHighPerformance = allowHighPerformance;
        var sceneName = SceneManager.ActiveScene?.Name ?? "";
        CheckEffects(sceneName);
        CheckComponents(sceneName);
        CheckWater(sceneName);
    }

    private static void CheckEffects(string sceneName)
    {
        if (SceneObject.Find(SceneOptimize.RootName) is not { } main)
            return;
        foreach (var system in main.GetAllInChildren<ParticleSystem>())
        {
            // An attach on an inactive ancestor counts too. Each system without one is reported
            // separately, so three loose systems give three errors.
            if (system.GetInParent<GameObjectAttach>(includeInactive: true) is not null)
                continue;
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "场景中的粒子特效请严格使用GameObjectAttach来加载，通知特效处理, {0},   {1}", system.Name, sceneName));
            if (GameRoot.Instance is not null)
                GameRoot.AddLuaWarning("场景中的特效请严格使用GameObjectAttach来加载，通知特效处理", "Normal");
        }

        foreach (var component in main.GetAllInChildren<GameObjectAttach>())
        {
            if (!component.IsActiveAndEnabled
                || component.SceneObject.GetInParent<CameraCullObj>() is not null)
                continue;
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "场景中的粒子特效没用使用CullObj，通知特效处理, {0},   {1}", component.SceneObject.Name, sceneName));
        }
    }

    private static void CheckComponents(string sceneName)
    {
        // A missing models root and a root without colliders both give null here. One collider is
        // enough, so the scene is reported once however many it has.
        if (SceneObject.Find(SceneOptimize.ModelsPath)?.GetInChildren<Collider>() is null)
            return;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "场景中存在非法组件，请通知地编 进行一健优化{0}", sceneName));
        if (GameRoot.Instance is not null)
            GameRoot.AddLuaWarning("场景中存在非法组件，请通知美术进行一健优化", "Normal");
    }

    private void CheckWater(string sceneName)
    {
        if (isAllowHighPerformance || SceneObject.Find(SceneOptimize.WatersPath) is not { } waters)
            return;
        foreach (var renderer in waters.GetAllInChildren<Renderer>())
        {
            // Reads the shared material, so the check gives no renderer its own copy. The pattern
            // rules out a null or destroyed material before its shader is read.
            if (renderer.SharedMaterial is { IsDestroyed: false } material && material.Shader.Name == RefractingWaterShader)
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "场景中的水请不要再使用RefractWaveWater, {0},   {1}", renderer.Name, sceneName));
        }
    }
}
