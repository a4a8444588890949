using Corvane.Runtime.Render.Optimisation;

namespace Corvane.Runtime.Render.Instancing;

/// <summary>
/// Regroups the scene's repeated static scenery for instanced drawing when it starts: the groups go under
/// "Main/GInstancing", which follows their visibility from the main camera.
/// </summary>
public sealed class SceneOpt : Component
{
    public const string GroupRootName = "GInstancing";
    public const string NotBatchName = "NotBatch";

    protected override void OnStart()
    {
        if (SceneObject.Find(SceneOptimize.ModelsPath) is not { } models)
        {
            Log.Info("Main/Models 不存在");
            return;
        }

        var groupRoot = QvGInstancingPreProccess.GetGo(GroupRootName);
        QvGInstancingPreProccess.GetGo(NotBatchName);
        var prePass = new QvGInstancingPreProccess(models);
        prePass.Check(false);
        prePass.MoveTo(groupRoot);
        var spawn = groupRoot.Add<CullingGroupSpawn>();
        spawn.OnAwake(prePass.ListMesh, prePass.ListObjParent);
        spawn.StartCulling();
    }
}
