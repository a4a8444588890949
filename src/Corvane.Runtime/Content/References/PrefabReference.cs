using Corvane.Runtime.Content.Pools;

namespace Corvane.Runtime.Content.References;

/// <summary>The record that keeps an instance's template retained in <see cref="PrefabPool"/> while the instance lives.</summary>
public sealed class PrefabReference : AssetReference<SceneObject>
{
    public void SetPrefab(SceneObject? template) => Hold(template);

    protected override bool Retain(SceneObject held) => PrefabPool.Instance.Retain(held);

    protected override void Free(SceneObject held) => PrefabPool.Instance.Free(held, destroy: false);

    protected override void Queue(SceneObject held) => ReferenceDict.ReleasePrefab(held);
}
