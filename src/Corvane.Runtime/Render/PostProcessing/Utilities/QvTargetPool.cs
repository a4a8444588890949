using System.Globalization;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Render.PostProcessing.Utilities;

/// <summary>
/// Property ids for a layer's temporaries: id i names "_TargetPool" followed by i. The layer resets the pool each
/// frame, so the same few ids serve every frame.
/// </summary>
[Script("QvPostProcessing")]
public sealed class QvTargetPool
{
    private readonly List<int> pool = [];
    private int current;

    public QvTargetPool()
    {
        Get(0);
        current = 1;
    }

    /// <summary>How many ids the pool has made.</summary>
    [Script] public int Count => pool.Count;

    [Script] public int Get() => Get(current++);

    [Script]
    public int Get(int i)
    {
        while (pool.Count <= i)
            pool.Add(ShaderProperty.ToId("_TargetPool" + pool.Count.ToString(CultureInfo.InvariantCulture)));
        return pool[i];
    }

    [Script] public void Reset() => current = 0;
}
